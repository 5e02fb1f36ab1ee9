/*
 * Builds the hub from positioned shapes handed to a Drawing3D. Body sizes the pad, rings and tower
 * from the level and adds further parts at level thresholds, while Lights adds a brighter ring
 * over the large one. Parts stacked on the tower repeat its height term, so a changed offset must
 * be carried into those above it.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The drone hub: a wide landing pad with a violet ring and a slim control tower; hangars come with levels.</summary>
public sealed class DroneHubModel : BuildingModel
{
    public override Rgb Accent => Palette.HubViolet;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        d.Add(new Cylinder(V(1.25f, 1.25f, 0.1f), 0.14f, 1.0f, 0.95f, Palette.Gunmetal) { TopColour = Palette.Dark.Mix(Palette.Gunmetal, 0.4f), Bands = [(0.07f, trim)] });
        // The pad's top is at 0.1 + 0.14 = 0.24, so both rings lie 0.01 above it, and the bias
        // sorts them nearer the viewer.
        d.Add(Decal.Circle(V(1.25f, 1.25f, 0.25f), 0.72f, Accent, 3f, emissive: true, bias: 0.3f));
        d.Add(Decal.Circle(V(1.25f, 1.25f, 0.25f), 0.3f, Accent.Scale(0.7f), 2f, emissive: true, bias: 0.3f));
        float tower = 0.8f + (0.9f * t);
        d.Add(Solid.Frustum(V(2.1f, 2.1f, 0.1f), V(2.7f, 2.7f, 0.1f + tower), 0.08f, Palette.Hull, Palette.HullLight));
        d.Add(Solid.Box(V(2.05f, 2.05f, 0.1f + tower), V(2.75f, 2.75f, 0.32f + tower), Accent.Mix(Palette.Dark, 0.45f), trim));
        d.Add(Decal.Panel(V(2.05f, 2.2f, 0.16f + tower), V(0, 0.4f, 0), V(0, 0, 0.1f), V(-1, 0, 0), Accent, emissive: true));
        d.Add(new Cylinder(V(2.4f, 2.4f, 0.32f + tower), 0.35f + (0.3f * t), 0.03f, 0.015f, Palette.HullLight));
        // The mast ends at 0.67 + tower + 0.3t, which leaves this lamp 0.03 above its tip.
        d.Add(new Glow(V(2.4f, 2.4f, 0.7f + tower + (0.3f * t)), 0.04f, Accent));
        if (level >= 3)
            d.Add(Solid.Gable(V(0.2f, 2.3f, 0.1f), V(1.5f, 2.85f, 0.75f + (0.15f * t)), 0.5f + (0.1f * t), Palette.Gunmetal, Palette.Hull));
        if (level >= 5)
            d.Add(Solid.Gable(V(2.3f, 0.2f, 0.1f), V(2.85f, 1.5f, 0.7f + (0.15f * t)), 0.45f + (0.1f * t), Palette.Gunmetal, Palette.Hull));
        if (level >= 7)
            d.Add(new Sphere(V(1.25f, 1.25f, 0.24f), 0.2f, Accent.Mix(Palette.White, 0.3f)) { Dome = true });
        LevelLamps(d, n, level);
    }

    public override void Lights(Drawing3D d, int n)
    {
        base.Lights(d, n);
        // Shares centre and radius with Body's ring; layer 2 is painted after layer 1, so this
        // wider stroke covers it.
        d.Add(Decal.Circle(V(1.25f, 1.25f, 0.25f), 0.72f, Accent.Mix(Palette.White, 0.3f), 5f, emissive: true, layer: 2));
    }
}
