/*
 * Places one to three domed tanks through the shared Tank helper, with the side tanks' heights set
 * as fractions of the main one. Level thresholds add the tanks and finally a pipe between two of
 * them. That pipe repeats the tanks' positions and heights, so they must be changed together.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The regolith silo: round domed tanks, taller and more of them with every level.</summary>
public sealed class SiloModel : BuildingModel
{
    public override Rgb Accent => Palette.StorageSand;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        float h = 0.7f + (0.9f * t);
        Tank(d, 1.12f, 1.12f, level >= 3 ? 0.55f : 0.62f, h, trim);
        if (level >= 3)
            Tank(d, 0.5f, 1.45f, 0.32f, h * 0.6f, trim);
        if (level >= 6)
            Tank(d, 1.45f, 0.5f, 0.32f, h * 0.7f, trim);
        // The pipe ends 0.45 and 0.28 above the tank walls, less than the dome radii of about 0.54
        // and 0.31, so both ends sink into the domes.
        if (level >= 9)
            d.Strut(V(1.12f, 1.12f, 0.1f + h + 0.45f), V(1.45f, 0.5f, 0.1f + (h * 0.7f) + 0.28f), 0.05f, trim);
        LevelLamps(d, n, level);
    }

    private void Tank(Drawing3D d, float x, float y, float r, float h, Rgb trim)
    {
        // Band heights count from the tank's base, not from the ground, so they scale with h.
        d.Add(new Cylinder(V(x, y, 0.1f), h, r, r, Palette.StorageSand.Mix(Palette.Hull, 0.35f))
        {
            Bands = [(h * 0.25f, Palette.Rust), (h * 0.5f, Palette.Rust), (h * 0.75f, Palette.Rust), (h - 0.02f, trim)],
        });
        d.Add(new Sphere(V(x, y, 0.1f + h), r * 0.98f, Palette.StorageSand.Mix(Palette.White, 0.2f)) { Dome = true });
        d.Add(new Glow(V(x, y, 0.1f + h + (r * 0.95f)), 0.03f, Palette.EconomyAmber));
    }
}
