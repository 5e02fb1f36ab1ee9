/*
 * Stacks the command station around the footprint's centre: ring hull, tower, collar, dome and
 * spire, each starting from the height of the part below. Progress through the levels stretches
 * the stack, while pylons and dishes are added at fixed levels. Changing one height therefore
 * moves what stands above it.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The core: a domed tower on a ring hull, its cyan heart glowing; pylons, dishes and a spire come with levels.</summary>
public sealed class CommandStationModel : BuildingModel
{
    public override Rgb Accent => Palette.CoreCyan;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        float c = n / 2f;
        var trim = Trim(level, maxLevel);
        d.Add(new Cylinder(V(c, c, 0.1f), 0.3f + (0.1f * t), 1.55f, 1.45f, Palette.Gunmetal) { TopColour = Palette.Concrete, Bands = [(0.12f, Accent.Scale(0.8f))] });
        // Must equal the ring hull's top, 0.1 + 0.3 + 0.1t, or the tower would float or sink.
        float towerBase = 0.4f + (0.1f * t);
        float towerHeight = 0.55f + (0.9f * t);
        d.Add(new Cylinder(V(c, c, towerBase), towerHeight, 0.95f, 0.82f, Palette.Hull.Mix(Palette.CoreCyan, 0.15f))
        {
            TopColour = Palette.HullLight,
            Bands = [(towerHeight * 0.35f, Accent), (towerHeight * 0.7f, trim)],
        });
        // Runs from 0.95 at the first level to 1.95 at the last.
        float domeBase = towerBase + towerHeight;
        d.Add(new Cylinder(V(c, c, domeBase), 0.06f, 0.86f, 0.86f, trim));
        d.Add(new Sphere(V(c, c, domeBase + 0.06f), 0.72f, Palette.CoreCyan.Mix(Palette.HullLight, 0.55f)) { Dome = true });
        d.Add(new Glow(V(c, c, domeBase + 0.62f), 0.09f, Accent) { DepthBias = 5f });
        float spire = 0.35f + (0.9f * t);
        // The spire is rooted 0.6 above the dome's base, inside the dome, whose top is at 0.78;
        // even the shortest, 0.35 long, reaches 0.95 and shows.
        d.Add(new Cylinder(V(c, c, domeBase + 0.6f), spire, 0.06f, 0.02f, Palette.HullLight));
        d.Add(new Glow(V(c, c, domeBase + 0.6f + spire), 0.05f, Accent) { DepthBias = 5f });
        // Level 7 only enlarges the pylons' lamps; their height follows progress.
        if (level >= 3)
            Pylons(d, n, 0.35f + (0.55f * t), trim, level >= 7);
        if (level >= 5)
            Dish(d, c + 1.05f, c - 1.05f, 0.45f + (0.3f * t));
        // The second dish mirrors the first across the centre, at a fixed height.
        if (level >= 9)
            Dish(d, c - 1.05f, c + 1.05f, 0.7f);
        LevelLamps(d, n, level);
    }

    private void Pylons(Drawing3D d, int n, float height, Rgb trim, bool tall)
    {
        // With centres 0.45 from the edges and a half width of 0.2, the pylons stay 0.25 inside
        // the footprint.
        foreach (var (x, y) in new[] { (0.45f, 0.45f), (n - 0.45f, 0.45f), (0.45f, n - 0.45f), (n - 0.45f, n - 0.45f) })
        {
            d.Add(Solid.Frustum(V(x - 0.2f, y - 0.2f, 0.1f), V(x + 0.2f, y + 0.2f, 0.1f + height), 0.05f, Palette.Gunmetal, trim));
            d.Add(new Glow(V(x, y, 0.12f + height), tall ? 0.05f : 0.035f, Accent));
        }
    }

    private static void Dish(Drawing3D d, float x, float y, float height)
    {
        d.Add(new Cylinder(V(x, y, 0.1f), height, 0.08f, 0.06f, Palette.Gunmetal));
        d.Add(new Sphere(V(x, y, 0.1f + height + 0.12f), 0.22f, Palette.HullLight) { Dome = true });
    }
}
