using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The regolith extractor: a works block with a smoking stack and a hopper heaped with orange ore.</summary>
public sealed class ExtractorModel : BuildingModel
{
    /// <summary>Height of the main stack's mouth above the ground, the same at every level.</summary>
    public const float StackTop = 1.7f;

    public override Rgb Accent => Palette.EconomyAmber;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        float h = 0.42f + (0.3f * t);
        d.Add(Solid.Box(V(0.85f, 0.75f, 0.1f), V(1.75f, 1.7f, 0.1f + h), Palette.Rust.Mix(Palette.Gunmetal, 0.5f), Palette.Concrete));
        d.Add(Solid.Box(V(0.85f, 0.75f, 0.1f + h), V(1.75f, 1.7f, 0.16f + h), trim));
        d.Add(Decal.Panel(V(0.85f, 0.95f, 0.18f), V(0, 0.5f, 0), V(0, 0, h * 0.45f), V(-1, 0, 0), Accent.Scale(0.9f), emissive: true));
        // The stack's top stays put at every level: the work animation's smoke rises from it.
        float stack = StackTop - 0.16f - h;
        d.Add(new Cylinder(V(1.35f, 1.35f, 0.16f + h), stack, 0.16f, 0.12f, Palette.Gunmetal) { TopColour = Palette.Dark, Bands = [(stack * 0.8f, trim)] });
        if (level >= 6)
            d.Add(new Cylinder(V(1.55f, 1.0f, 0.16f + h), stack * 0.7f, 0.12f, 0.1f, Palette.Gunmetal) { TopColour = Palette.Dark, Bands = [(stack * 0.55f, trim)] });
        Hopper(d, 0.2f, 0.2f, 0.38f + (0.12f * t));
        if (level >= 4)
            Hopper(d, 0.25f, 1.05f, 0.3f + (0.1f * t));
        d.Strut(V(0.55f, 0.55f, 0.5f + (0.12f * t)), V(0.95f, 0.85f, 0.1f + h), 0.08f, Palette.Hazard);
        if (level >= 8)
            d.Add(new Glow([V(0.9f, 0.72f, 0.2f + h), V(1.75f, 0.72f, 0.2f + h)], 0.02f, Accent));
        LevelLamps(d, n, level);
    }

    private static void Hopper(Drawing3D d, float x, float y, float h)
    {
        d.Add(Solid.Frustum(V(x + 0.1f, y + 0.1f, 0.1f), V(x + 0.6f, y + 0.6f, 0.1f + h), -0.08f, Palette.Gunmetal, Palette.Regolith));
        d.Add(new Sphere(V(x + 0.35f, y + 0.35f, 0.1f + h - 0.08f), 0.24f, Palette.Regolith) { Dome = true, DepthBias = 0.05f });
    }
}
