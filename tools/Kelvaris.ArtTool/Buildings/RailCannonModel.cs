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
        d.Add(Solid.Frustum(V(0.45f, 0.45f, 0.1f), V(n - 0.45f, n - 0.45f, 0.1f + plinth), 0.2f, Palette.Gunmetal, Palette.Concrete));
        float z = 0.1f + plinth;
        d.Add(new Cylinder(V(c, c, z), 0.18f, 0.75f, 0.7f, Palette.Hull) { TopColour = Palette.HullLight, Bands = [(0.09f, trim)] });
        z += 0.18f;
        d.Add(Solid.Box(V(c - 0.1f, c - 0.1f, z), V(c + 0.6f, c + 0.6f, z + 0.45f), Palette.Gunmetal, trim));
        float length = 1.3f + (0.5f * t);
        var dir = System.Numerics.Vector3.Normalize(V(-1f, -0.3f, 0.32f));
        var start = V(c + 0.2f, c + 0.2f, z + 0.3f);
        foreach (float side in new[] { -0.13f, 0.13f })
        {
            var offset = V(side * 0.3f, side, 0f);
            d.Strut(start + offset, start + offset + (dir * length), 0.07f, Palette.HullLight);
        }

        int coils = 2 + (level / 2);
        for (var i = 0; i < coils; i++)
        {
            var p = start + (dir * (length * (0.25f + (0.7f * i / coils))));
            d.Add(new Glow([p + V(-0.05f, -0.2f, 0f), p + V(0.05f, 0.2f, 0f)], 0.025f, Accent) { DepthBias = 0.3f });
        }

        d.Add(new Glow(start + (dir * length), 0.05f, Accent) { DepthBias = 0.3f });
        d.Add(new Sphere(V(c + 0.25f, c + 0.25f, z + 0.45f), 0.28f, Palette.RailMagenta.Mix(Palette.Gunmetal, 0.6f)) { Dome = true });
        LevelLamps(d, n, level);
    }
}
