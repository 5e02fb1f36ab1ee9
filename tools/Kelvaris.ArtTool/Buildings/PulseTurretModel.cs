/*
 * Assembles the turret upwards from the ground: base, neck, barrels, then the domed head. The base
 * height feeds headZ, and the head radius r feeds the barrels and the front lamp, so these parts
 * move together as the level changes. Levels 4 and 6 add buttresses and a third barrel.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The pulse turret: a squat armoured bunker under a round head with glowing twin barrels.</summary>
public sealed class PulseTurretModel : BuildingModel
{
    public override Rgb Accent => Palette.DefenceRed;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        float baseH = 0.25f + (0.25f * t);
        d.Add(new Cylinder(V(1f, 1f, 0.1f), baseH, 0.78f, 0.68f, Palette.Gunmetal) { TopColour = Palette.Concrete, Bands = [(baseH * 0.5f, Accent)] });
        if (level >= 4)
        {
            foreach (var (x, y) in new[] { (0.35f, 1f), (1f, 0.35f) })
                d.Add(Solid.Frustum(V(x - 0.18f, y - 0.18f, 0.1f), V(x + 0.18f, y + 0.18f, 0.2f + baseH), 0.05f, Palette.Gunmetal, trim));
        }

        d.Add(new Cylinder(V(1f, 1f, 0.1f + baseH), 0.12f, 0.3f, 0.3f, Palette.Dark));
        // Top of the neck: 0.1 ground offset + baseH + 0.12 neck height.
        float headZ = 0.22f + baseH;
        float r = 0.42f + (0.1f * t);
        int barrels = level >= 6 ? 3 : 2;
        float length = 0.6f + (0.25f * t);
        for (var i = 0; i < barrels; i++)
        {
            // Centres the barrels on the head: two give offsets -0.08 and 0.08, three give -0.16,
            // 0 and 0.16.
            float side = (i - ((barrels - 1) / 2f)) * 0.16f;
            var from = V(1f, 1f + side, headZ + (r * 0.4f));
            // Including r in the reach leaves length as the part beyond the head, measured along
            // x; the quarter share in y slants the barrel.
            var to = V(1f - r - length, 1f + side - (0.25f * (r + length)), headZ + (r * 0.55f));
            d.Strut(from, to, 0.08f, Palette.HullLight);
            d.Add(new Glow(to, 0.035f, Palette.Helion) { DepthBias = 0.5f });
        }

        d.Add(new Sphere(V(1f, 1f, headZ), r, Palette.DefenceRed.Mix(Palette.Gunmetal, 0.45f)) { Dome = true });
        d.Add(new Cylinder(V(1f, 1f, headZ - 0.02f), 0.06f, r + 0.02f, r + 0.02f, trim));
        // This point is about 0.93r from the head's centre, inside its radius, so the bias is
        // needed to sort the lamp forward.
        d.Add(new Glow(V(1f - (r * 0.5f), 1f - (r * 0.5f), headZ + (r * 0.6f)), 0.04f, Accent) { DepthBias = 0.4f });
        LevelLamps(d, n, level);
    }
}
