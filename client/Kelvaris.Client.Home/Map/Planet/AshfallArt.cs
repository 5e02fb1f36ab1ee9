/*
 * Paints a planet's textures and sprites pixel by pixel and gathers them in a PlanetLook. Look is
 * the entry point: it calls the painters with fixed seeds and adds the tints and densities. A
 * painter sets up its noise or outline first, then hands a per-pixel colour function to Tile, for
 * textures that repeat, or to Picture, for sprites with a pivot. Shapes are worked out in
 * fractions of the picture with y pointing up, and Coverage turns a signed distance into alpha for
 * soft outlines. Nothing is cached or shared between calls.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Map;

/// <summary>
/// The "Ashfall" planet look, drawn in code: dark basalt ground, slow lava, basalt cliffs, glowing rim crystals,
/// rocks, scorch decals and boulders. Every picture comes from fixed seeds, so the planet looks the same on every run.
/// </summary>
public static class AshfallArt
{
    /// <summary>
    /// At this scale a 192-pixel cliff is 3 units wide and a 64-pixel boulder 1 unit. PlanetSurface
    /// divides by the sprite's own size when it places cliffs and rocks, so their final size there
    /// does not depend on this number.
    /// </summary>
    private const float PropPixelsPerUnit = 64f;

    /// <summary>
    /// Paints every texture and sprite anew on each call, so keep the result instead of calling
    /// again. Values not set here, such as the lava flow, fog and rim glow, stay at PlanetLook's
    /// defaults.
    /// </summary>
    public static PlanetLook Look() => new()
    {
        displayName = "Ashfall",
        ground = Ground(),
        cellsPerTexture = 6f,
        groundTint = Color.White,
        lava = Lava(),
        decals = [Scorch(11), Scorch(12), Scorch(13)],
        decalDensity = 0.05f,
        props = [Boulder(21, 0.9f), Boulder(22, 1.1f), Vent(23)],
        propDensity = 0.06f,
        cliffs = [Cliff(31), Cliff(32), Cliff(33)],
        rimCrystals = [Crystal(41, new Color(0.45f, 0.9f, 1f)), Crystal(42, new Color(0.75f, 0.55f, 1f)), Crystal(43, new Color(0.5f, 1f, 0.85f))],
        lavaRocks = [Boulder(51, 0.8f), Boulder(52, 1.2f), Boulder(53, 1f)],
        lavaRockDensity = 0.014f,
        cameraBackground = new Color(0.09f, 0.05f, 0.06f, 1f),
    };

    /// <summary>Tileable basalt ash: greys warmed by the lava light, with faint glowing cracks.</summary>
    public static Texture Ground()
    {
        var body = new ValueNoise(101, [4, 8, 16, 32], [0.45f, 0.28f, 0.17f, 0.1f]);
        var cracks = new ValueNoise(102, [6, 12], [0.7f, 0.3f]);
        return Tile(128, "AshfallGround", (v, u) =>
        {
            float q = body.Sample(v, u);
            // Noise of 0.25 or less gives the darkest rock and about 0.81 or more the lightest;
            // 0.5 lands at 0.45 of the way.
            var rock = Color.Lerp(new Color(0.2f, 0.16f, 0.16f), new Color(0.37f, 0.3f, 0.27f), Math.Clamp((q - 0.25f) * 1.8f, 0f, 1f));
            // A crack follows the contour where the noise crosses 0.5, which makes thin winding
            // lines instead of blobs. It fades to nothing at 0.475 and 0.525, so a larger divisor
            // widens the cracks.
            float crack = 1f - Math.Clamp(MathF.Abs(cracks.Sample(v, u) - 0.5f) / 0.025f, 0f, 1f);
            return Color.Lerp(rock, new Color(0.55f, 0.22f, 0.1f), crack * 0.3f);
        });
    }

    /// <summary>Tileable lava: a dark crust broken by bright orange and yellow veins.</summary>
    public static Texture Lava()
    {
        var flow = new ValueNoise(201, [4, 8, 16], [0.55f, 0.3f, 0.15f]);
        var veins = new ValueNoise(202, [5, 10, 20], [0.6f, 0.3f, 0.1f]);
        return Tile(128, "AshfallLava", (v, u) =>
        {
            float heat = 1f - Math.Clamp(MathF.Abs(veins.Sample(v, u) - 0.5f) / 0.16f, 0f, 1f);
            // Away from a vein the first two terms vanish and only the last, faint one is left,
            // which keeps the crust dark. Swapping u and v reuses the same noise as a second
            // pattern. With both flow samples at 0.5, a vein's centre gets 0.55 + 0.225 + 0.125 =
            // 0.9 and bare crust 0.125.
            heat = (0.55f * heat) + (0.45f * flow.Sample(v, u) * heat) + (0.25f * flow.Sample(u, v));
            return Ramp(heat,
                (0f, new Color(0.16f, 0.04f, 0.03f)),
                (0.35f, new Color(0.52f, 0.09f, 0.02f)),
                (0.6f, new Color(0.95f, 0.36f, 0.05f)),
                (0.85f, new Color(1f, 0.72f, 0.2f)),
                (1f, new Color(1f, 0.93f, 0.6f)));
        });
    }

    /// <summary>
    /// A basalt cliff face hanging from a plateau edge that runs down to the right on screen (mirrored for the other
    /// front edge): its top follows the edge's slope, then strata, and the glow of the lava at its foot.
    /// </summary>
    public static Sprite Cliff(int seed)
    {
        var edge = new ValueNoise(seed, [8, 16], [0.7f, 0.3f]);
        var grain = new ValueNoise(seed + 1, [8, 32], [0.6f, 0.4f]);
        const int w = 192, h = 192;
        return Picture(w, h, new Vector2(0.5f, 1f), PropPixelsPerUnit, "cliff", (x, y) =>
        {
            float fx = x / (float)w, fy = y / (float)h;
            // An iso edge falls half a unit for every unit across: half the sprite's width over its height.
            float slope = 0.5f * w / h;
            // Fixing the first noise coordinate turns the noise into a curve along the width. The
            // top uses row 0.1 and the bottom row 0.6, so the two outlines differ. Before the
            // noise, the top falls from 0.98 at the left to 0.48 at the right.
            float top = 0.98f - (slope * fx) - (0.03f * edge.Sample(0.1f, fx));
            float bottom = top - 0.42f - (0.12f * edge.Sample(0.6f, fx));
            float side = MathF.Min(fx, 1f - fx) / 0.05f;
            // Top, bottom and side fades are multiplied, so any one of them can hide a pixel. The
            // sides fade over 5% of the width, which softens the seams where PlanetSurface
            // overlaps neighbouring cliffs.
            float cover = Coverage(top - fy, 1.5f / h) * Coverage(fy - bottom, 2f / h) * Math.Clamp(side, 0f, 1f);
            if (cover <= 0f)
                return Color.Clear;
            // Depth is 0 at the top outline and 1 at the bottom one, so the bands, lip and glow
            // below follow the slope instead of lying level.
            float depth = (top - fy) / MathF.Max(top - bottom, 0.01f);
            // 22 radians make about three and a half bands down the face, and the grain shifts
            // their phase so that they waver.
            float strata = 0.5f + (0.5f * MathF.Sin((depth * 22f) + (3f * grain.Sample(fy, fx))));
            var stone = Color.Lerp(new Color(0.3f, 0.25f, 0.23f), new Color(0.13f, 0.1f, 0.1f), Math.Clamp(depth + (0.12f * strata), 0f, 1f));
            float lip = 1f - Math.Clamp(depth / 0.08f, 0f, 1f);
            stone = Color.Lerp(stone, new Color(0.48f, 0.4f, 0.36f), lip * 0.8f);
            // The glow starts at 60% of the depth and is squared to come in gently: at depth 0.8
            // it mixes in 0.25 * 0.75, about 19%, and at the foot 75%.
            float glow = Math.Clamp((depth - 0.6f) / 0.4f, 0f, 1f);
            stone = Color.Lerp(stone, new Color(0.95f, 0.38f, 0.1f), glow * glow * 0.75f);
            return stone with { A = cover };
        });
    }

    /// <summary>A glowing crystal shard, lit from the upper left.</summary>
    public static Sprite Crystal(int seed, Color tint)
    {
        var random = new Random(seed);
        // The lean runs from -0.15 to just under 0.15, which puts the first corner's x between
        // 0.35 and 0.65.
        float lean = ((float)random.NextDouble() - 0.5f) * 0.3f;
        const int w = 48, h = 96;
        Vector2[] shard = [new(0.5f + lean, 0.98f), new(0.82f, 0.55f), new(0.7f, 0.06f), new(0.3f, 0.06f), new(0.18f, 0.55f)];
        return Picture(w, h, new Vector2(0.5f, 0.06f), PropPixelsPerUnit, "crystal", (x, y) =>
        {
            var p = new Vector2(x / (float)w, y / (float)h);
            float cover = Coverage(InsideDistance(shard, p), 1.2f / w);
            if (cover <= 0f)
                return Color.Clear;
            bool litSide = p.X < 0.5f + (lean * p.Y);
            var body = litSide ? Color.Lerp(tint, Color.White, 0.35f) : Color.Lerp(tint, new Color(0.1f, 0.1f, 0.25f), 0.35f);
            float core = MathF.Max(0f, 1f - (MathF.Abs(p.X - 0.5f - (lean * p.Y)) / 0.12f));
            body = Color.Lerp(body, Color.White, core * 0.4f * p.Y);
            return body with { A = cover };
        });
    }

    /// <summary>A dark rounded boulder with a lit top and a warm rim at its foot.</summary>
    public static Sprite Boulder(int seed, float squash)
    {
        var bumps = new ValueNoise(seed, [6, 12], [0.7f, 0.3f]);
        const int w = 64, h = 48;
        return Picture(w, h, new Vector2(0.5f, 0.2f), PropPixelsPerUnit, "rock", (x, y) =>
        {
            float fx = (x / (float)w) - 0.5f, fy = (y / (float)h) - 0.42f;
            float angle = MathF.Atan2(fy, fx) / (2f * MathF.PI);
            // The angle is a fraction of a full turn from -0.5 to 0.5. Adding 1 to the negative
            // half gives one run from 0 to 1, so the outline meets itself at the right-hand side
            // if the noise tiles.
            float radius = 0.42f + (0.08f * bumps.Sample(0.3f, angle < 0f ? angle + 1f : angle));
            // A larger squash makes vertical distance count for more and so flattens the rock: at
            // radius 0.42 the half height is about 0.30 of the picture for 0.9 and 0.26 for 1.2.
            float d = MathF.Sqrt((fx * fx) + (fy * fy * squash * 2.2f));
            float cover = Coverage(radius - d, 1.2f / w);
            if (cover <= 0f)
                return Color.Clear;
            float light = Math.Clamp(0.5f + (fy * 1.6f) - (fx * 0.8f), 0f, 1f);
            var stone = Color.Lerp(new Color(0.22f, 0.18f, 0.17f), new Color(0.62f, 0.54f, 0.5f), light);
            float warm = Math.Clamp(-fy * 3f, 0f, 1f);
            return Color.Lerp(stone, new Color(0.7f, 0.26f, 0.08f), warm * 0.45f) with { A = cover };
        });
    }

    /// <summary>A small smoking vent: a dark cone with a glowing mouth.</summary>
    public static Sprite Vent(int seed)
    {
        _ = seed;
        const int w = 64, h = 56;
        Vector2[] cone = [new(0.06f, 0.12f), new(0.94f, 0.12f), new(0.62f, 0.78f), new(0.38f, 0.78f)];
        return Picture(w, h, new Vector2(0.5f, 0.15f), PropPixelsPerUnit, "vent", (x, y) =>
        {
            var p = new Vector2(x / (float)w, y / (float)h);
            // Stretching y by 2.4 turns the circle into a flat ellipse, 0.14 wide and 0.058 high
            // from its centre at y = 0.79. That is just above the cone's top at 0.78, so the
            // cone's alpha cuts it off and the lower part shows.
            float mouth = Coverage(0.14f - Vector2.Distance(new Vector2(p.X, 0.5f + ((p.Y - 0.5f) * 2.4f)), new Vector2(0.5f, 1.2f)), 1.5f / w);
            float cover = Coverage(InsideDistance(cone, p), 1.2f / w);
            if (cover <= 0f)
                return Color.Clear;
            float light = Math.Clamp(0.6f - p.X + (0.3f * p.Y), 0f, 1f);
            var stone = Color.Lerp(new Color(0.13f, 0.1f, 0.1f), new Color(0.38f, 0.31f, 0.29f), light);
            return Color.Lerp(stone, new Color(1f, 0.6f, 0.15f), mouth) with { A = cover };
        });
    }

    /// <summary>A soft scorch mark of ash, laid flat on the ground.</summary>
    public static Sprite Scorch(int seed)
    {
        var edge = new ValueNoise(seed, [5, 10], [0.7f, 0.3f]);
        const int w = 128, h = 64;
        return Picture(w, h, new Vector2(0.5f, 0.5f), PropPixelsPerUnit, "scorch", (x, y) =>
        {
            float fx = (x / (float)w) - 0.5f, fy = (y / (float)h) - 0.5f;
            // Both axes are fractions of a picture twice as wide as high, so this circle comes out
            // as a 2:1 ellipse that touches the middle of each side at d = 1.
            float d = MathF.Sqrt((fx * fx) + (fy * fy)) * 2f;
            float n = edge.Sample(fy + 0.5f, fx + 0.5f);
            // Noise scales the falloff, which makes the border ragged, yet beyond d = 1 the result
            // stays 0. With noise at 0.5 the alpha is 0.5 in the centre and 0.125 at d = 0.5.
            float a = Math.Clamp((1f - d) * (0.6f + (0.8f * n)), 0f, 1f);
            return new Color(0.08f, 0.06f, 0.06f, 0.5f * a * a);
        });
    }

    /// <summary>
    /// The colour function takes the row (v) first and the column (u) second. Both stop one step
    /// short of 1, so the last texel leads on to the first without a doubled line when the texture
    /// repeats.
    /// </summary>
    private static Texture Tile(int size, string name, Func<float, float, Color> colour)
    {
        var texture = new Texture(size, size, name) { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Bilinear };
        var pixels = new Color[size * size];
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
                pixels[(i * size) + j] = colour((float)i / size, (float)j / size);
        }
        texture.SetPixels(pixels);
        return texture;
    }

    /// <summary>
    /// Unlike Tile, this passes whole pixel indices, x first, with row 0 at the bottom. Clamping
    /// stops filtering from pulling in colour from the opposite border.
    /// </summary>
    private static Sprite Picture(int w, int h, Vector2 pivot, float pixelsPerUnit, string name, Func<int, int, Color> colour)
    {
        var texture = new Texture(w, h, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                pixels[(y * w) + x] = colour(x, y);
        }
        texture.SetPixels(pixels);
        return Sprite.Create(texture, pivot, pixelsPerUnit, name);
    }

    // 0 outside, 1 inside, a smooth ramp over one pixel's width across the edge.
    private static float Coverage(float signedDistance, float pixel) => Math.Clamp((signedDistance / pixel) + 0.5f, 0f, 1f);

    // Distance to the nearest edge of a convex polygon, positive inside.
    private static float InsideDistance(Vector2[] polygon, Vector2 p)
    {
        // The smallest signed distance decides, so being outside a single edge is enough to make
        // the result negative.
        float nearest = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var edge = b - a;
            // This is the edge turned a quarter turn anticlockwise, so it points inward when the
            // corners run anticlockwise with y up. The vent's base, running left to right, gets
            // (0, 1). Two equal neighbouring corners would have no direction to normalise.
            var normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            nearest = MathF.Min(nearest, Vector2.Dot(p - a, normal));
        }
        return nearest;
    }

    /// <summary>
    /// Stops must ascend and start at 0, because t is clamped to 0..1 and a value below the first
    /// stop would give a negative mix. A heat of 0.5 falls between 0.35 and 0.6 and mixes 0.15 /
    /// 0.25 = 0.6 of the way.
    /// </summary>
    private static Color Ramp(float t, params (float At, Color Colour)[] stops)
    {
        t = Math.Clamp(t, 0f, 1f);
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
                return Color.Lerp(stops[i - 1].Colour, stops[i].Colour, (t - stops[i - 1].At) / (stops[i].At - stops[i - 1].At));
        }
        return stops[^1].Colour;
    }
}
