/*
 * Draws the drill as a four-legged derrick over a lit bore, with a machine house and, from set
 * levels, two tanks. The derrick is centred on the footprint and grows with progress; house and
 * tanks have fixed places. Lights adds the bore to the shared trim lights at the same centre, so
 * one glow mask fits the bore at every level.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The deep drill: a tall derrick over a glowing bore, its machine house beside it.</summary>
public sealed class DeepDrillModel : BuildingModel
{
    public override Rgb Accent => Palette.Lava;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        float c = n / 2f;
        // The biases order the flat layers: dark pit at 30, lava at 31, and the mask's glow at 32
        // in Lights.
        d.Add(Decal.Circle(V(c, c, 0.1f), 0.42f, Palette.Dark, layer: 0, bias: 30f));
        d.Add(Decal.Circle(V(c, c, 0.1f), 0.28f, Palette.Lava, emissive: true, layer: 0, bias: 31f));
        float top = 1.5f + (1.3f * t);
        float half = 0.85f;
        var apex = V(c, c, 0.1f + top);
        // Corners go round the square in order; the ring loop joins each to the next and relies on
        // this.
        var legs = new[] { V(c - half, c - half, 0.1f), V(c + half, c - half, 0.1f), V(c + half, c + half, 0.1f), V(c - half, c + half, 0.1f) };
        foreach (var leg in legs)
            d.Strut(leg, apex, 0.09f, Palette.Hazard.Mix(Palette.Rust, 0.25f));
        // Cross-brace rings, evenly spaced up the legs. Integer division adds one every three
        // levels: level 1 has two, at 1/3 and 2/3, and level 9 has five, at 1/6 to 5/6. The
        // fraction stays below 1, so no ring collapses onto the apex.
        for (var k = 1; k <= 2 + (level / 3); k++)
        {
            float f = k / (3f + (level / 3));
            // The remainder joins the fourth leg back to the first and closes the ring.
            for (var i = 0; i < 4; i++)
                d.Strut(Lerp(legs[i], apex, f), Lerp(legs[(i + 1) % 4], apex, f), 0.045f, Palette.Gunmetal);
        }

        d.Add(new Cylinder(V(c, c, 0.1f), top * 0.8f, 0.1f, 0.08f, Palette.HullLight) { Bands = [(top * 0.3f, trim), (top * 0.6f, trim)] });
        d.Add(new Glow(apex + V(0, 0, 0.05f), 0.05f, Accent));
        d.Add(Solid.Box(V(0.2f, 1.95f, 0.1f), V(0.95f, 2.75f, 0.55f + (0.25f * t)), Palette.Gunmetal, Palette.Concrete));
        d.Add(Decal.Panel(V(0.2f, 2.1f, 0.2f), V(0, 0.45f, 0), V(0, 0, 0.2f), V(-1, 0, 0), Palette.EconomyAmber, emissive: true));
        if (level >= 4)
            d.Add(new Cylinder(V(2.45f, 0.6f, 0.1f), 0.5f + (0.3f * t), 0.3f, 0.3f, Palette.Sand) { TopColour = trim, Bands = [(0.2f, Palette.Rust)] });
        if (level >= 7)
            d.Add(new Cylinder(V(2.45f, 1.35f, 0.1f), 0.45f + (0.3f * t), 0.26f, 0.26f, Palette.Sand) { TopColour = trim, Bands = [(0.2f, Palette.Rust)] });
        LevelLamps(d, n, level);
    }

    public override void Lights(Drawing3D d, int n)
    {
        base.Lights(d, n);
        d.Add(new Glow(V(n / 2f, n / 2f, 0.1f), 0.22f, Palette.Lava) { Layer = 0, DepthBias = 32f, Halo = 1.8f });
    }

    private static System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float f) => a + ((b - a) * f);
}
