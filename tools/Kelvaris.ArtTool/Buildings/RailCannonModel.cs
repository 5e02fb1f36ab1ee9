/*
 * Stacks a plinth, turntable and gun housing with a running height z, then lays the gun along one
 * direction vector. Rails, coils and muzzle light are all measured from breech along dir, so
 * turning or moving the gun means changing those two values. The plinth follows the footprint n,
 * while the gun keeps its own length.
 */
using System.Numerics;
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The rail cannon: a long twin-rail gun on a heavy plinth, magenta coils glowing along its rails.</summary>
public sealed class RailCannonModel : BuildingModel
{
    public override Rgb Accent => Palette.RailMagenta;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        float c = n / 2f;
        float plinth = 0.3f + (0.25f * t);
        d.Add(Solid.Frustum(V(0.4f, 0.4f, 0.1f), V(n - 0.4f, n - 0.4f, 0.1f + plinth), 0.22f, Palette.Gunmetal, Palette.Concrete));
        float z = 0.1f + plinth;
        d.Add(new Cylinder(V(c, c, z), 0.16f, 0.85f, 0.8f, Palette.Hull) { TopColour = Palette.HullLight, Bands = [(0.08f, trim)] });
        z += 0.16f;
        d.Add(Solid.Frustum(V(c - 0.45f, c - 0.4f, z), V(c + 0.5f, c + 0.4f, z + 0.42f + (0.1f * t)), 0.06f, Palette.RailMagenta.Mix(Palette.Gunmetal, 0.7f), trim));
        float length = 1.7f + (0.6f * t);
        var dir = Vector3.Normalize(V(-1f, -0.3f, 0.3f));
        var breech = V(c - 0.1f, c + 0.05f, z + 0.4f);
        // Horizontal and at right angles to the barrel; the rails sit at plus and minus this
        // offset, 0.28 apart.
        var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitZ)) * 0.14f;
        foreach (float s in new[] { -1f, 1f })
            d.Strut(breech + (side * s), breech + (side * s) + (dir * length), 0.11f, Palette.HullLight.Mix(Palette.Gunmetal, 0.2f));
        // Integer division adds a coil at every even level: level 5 gives 4, level 6 gives 5.
        int coils = 2 + (level / 2);
        for (var i = 0; i < coils; i++)
        {
            // Four coils fall at 0.18, 0.3675, 0.555 and 0.7425 of the length; dividing by coils
            // keeps the last one below 0.93, short of the muzzle.
            var p = breech + (dir * (length * (0.18f + (0.75f * i / coils)))) + V(0f, 0f, 0.05f);
            d.Add(new Glow([p - (side * 1.5f), p + (side * 1.5f)], 0.028f, Accent) { DepthBias = 0.4f });
        }

        d.Add(new Glow(breech + (dir * (length + 0.05f)), 0.06f, Accent) { DepthBias = 0.4f });
        d.Add(new Sphere(V(c + 0.25f, c, z + 0.5f + (0.1f * t)), 0.26f, Palette.RailMagenta.Mix(Palette.Gunmetal, 0.45f)) { Dome = true });
        if (level >= 4)
            d.Add(Solid.Box(V(c + 0.55f, c - 0.3f, z), V(c + 0.85f, c + 0.3f, z + 0.3f), Palette.Gunmetal, trim));
        LevelLamps(d, n, level);
    }
}
