/*
 * Computes the map's ground and the star pixel by pixel, and gets the marker boxes, dots and
 * diamonds from PlaceholderArt. Background samples three seeded noises through Ground once per
 * pixel, and Star fills the pixels that Inside finds within its polygon. Nothing is cached here,
 * so each call repeats the work, which for Background means 1,024,000 pixels.
 */
using System.Numerics;
using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;

namespace Kelvaris.World;

/// <summary>
/// The world map's pictures drawn in code from fixed seeds: the sector's ground seen from orbit, and the stand-ins for
/// the markers of outposts, fortresses and home and for the HUD's small icons when their pictures are not packaged.
/// </summary>
public static class WorldMapArt
{
    public const int BackgroundWidth = 1280;
    public const int BackgroundHeight = 800;
    public const float BackgroundPixelsPerUnit = 100f;

    private static readonly Color Outline = new(0.09f, 0.08f, 0.12f, 1f);

    /// <summary>Ash plains with dark basalt fields, faint survey lines and a vignette toward the sector's edge.</summary>
    public static Sprite Background()
    {
        // The seeds fix the picture: changing a seed, a cell count or a weight redraws the whole
        // ground. Each weight list sums to 1.
        var plains = new ValueNoise(301, [4, 8, 16, 32], [0.45f, 0.28f, 0.17f, 0.1f]);
        var fields = new ValueNoise(302, [3, 6], [0.7f, 0.3f]);
        var cracks = new ValueNoise(303, [8, 16], [0.7f, 0.3f]);
        var pixels = new Color[BackgroundWidth * BackgroundHeight];
        for (int y = 0; y < BackgroundHeight; y++)
        {
            for (int x = 0; x < BackgroundWidth; x++)
                pixels[(y * BackgroundWidth) + x] = Ground(x, y, plains, fields, cracks);
        }
        var texture = PlaceholderArt.NewTexture(BackgroundWidth, BackgroundHeight);
        texture.SetPixels(pixels);
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), BackgroundPixelsPerUnit, "WorldMapGround");
    }

    public static Sprite Outpost() => Box(118, 40, new Color(0.93f, 0.55f, 0.3f));

    public static Sprite Fortress() => Box(140, 96, new Color(0.88f, 0.38f, 0.32f));

    public static Sprite Home() => Box(150, 70, new Color(0.36f, 0.78f, 0.92f));

    /// <summary>A five-pointed star filling the square.</summary>
    public static Sprite Star(Color fill)
    {
        // Points alternate between radius 31 and 13 in steps of 36 degrees from straight up,
        // around 31.5, the middle of pixel indexes 0 to 63. The first point is therefore (31.5,
        // 62.5), which stays within the texture.
        const int size = 64;
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            float r = i % 2 == 0 ? 31f : 13f;
            points[i] = new Vector2(31.5f + (r * MathF.Cos(angle)), 31.5f + (r * MathF.Sin(angle)));
        }
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                pixels[(y * size) + x] = Inside(points, new Vector2(x, y)) ? fill : Color.Clear;
        }
        var texture = PlaceholderArt.NewTexture(size, size);
        texture.SetPixels(pixels);
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), PlaceholderArt.CirclePixelsPerUnit, "Star");
    }

    public static Sprite Dot(Color fill) => PlaceholderArt.CreateCircle(48, fill, Outline, 4f);

    public static Sprite Diamond(Color fill) => PlaceholderArt.CreateIsoDiamond(48, 48, fill, Outline, 3f);

    // The picture is the box alone: the map stands its bottom on the marker's foot.
    private static Sprite Box(int width, int depth, Color top) =>
        PlaceholderArt.CreateIsoBox(width, depth, top, Shade(top, 0.72f), Shade(top, 0.52f), Outline);

    private static Color Ground(int x, int y, ValueNoise plains, ValueNoise fields, ValueNoise cracks)
    {
        float u = (float)x / BackgroundWidth, v = (float)y / BackgroundHeight;
        float q = plains.Sample(v, u);
        // Noise up to 0.2 gives the dark ash and from about 0.79 the light one; 0.5 blends them at
        // 0.51.
        var ash = Color.Lerp(new Color(0.17f, 0.13f, 0.14f), new Color(0.34f, 0.26f, 0.23f), Math.Clamp((q - 0.2f) * 1.7f, 0f, 1f));
        // Basalt starts at noise 0.55 and is full at 0.75, where it still lets 30% of the ash
        // through.
        float basalt = Math.Clamp((fields.Sample(v, u) - 0.55f) * 5f, 0f, 1f);
        var ground = Color.Lerp(ash, new Color(0.11f, 0.1f, 0.13f), basalt * 0.7f);
        // Cracks follow the contour where the noise crosses 0.5 and fade out 0.02 to either side:
        // 0.51 gives half a crack, a tint of 0.175.
        float crack = 1f - Math.Clamp(MathF.Abs(cracks.Sample(v, u) - 0.5f) / 0.02f, 0f, 1f);
        ground = Color.Lerp(ground, new Color(0.62f, 0.24f, 0.1f), crack * 0.35f);
        bool line = x % 80 == 0 || y % 80 == 0;
        if (line)
            ground = Color.Lerp(ground, new Color(0.55f, 0.75f, 0.85f), 0.1f);
        float dx = (u - 0.5f) * 1.6f, dy = (v - 0.5f) * 1.6f;
        // Blended last, so it darkens cracks and survey lines too. The middle of a side lies 0.8
        // from the centre and gets 0.455; a corner, at 1.13, is capped at 0.75.
        float edge = Math.Clamp((MathF.Sqrt((dx * dx) + (dy * dy)) - 0.45f) * 1.3f, 0f, 0.75f);
        return Color.Lerp(ground, new Color(0.04f, 0.03f, 0.05f), edge);
    }

    /// <summary>
    /// Even-odd test: each edge crossed to the right of the point flips the result. Starting j at
    /// the last point closes the polygon.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first condition skips horizontal edges, so the division never has a zero
            // divisor, and it counts a vertex shared by a rising pair of edges only once.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
