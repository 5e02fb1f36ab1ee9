/*
 * Computes two sprites pixel by pixel on the CPU, a planet backdrop and the game's name, with row
 * 0 as the bottom row of the picture. Backdrop fills its array with sky and planet first, then
 * blends stars over that result. Wordmark turns the name into line segments in glyph units, and
 * colours a pixel by its distance to the nearest one. Both end in Upload, which makes a new
 * texture per call, so a caller should keep the sprite rather than ask again.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Art;

/// <summary>
/// The loading screen's pictures drawn in code, for as long as it has no image files: a starfield over a planet's
/// glowing rim, and the game's name in angular capitals.
/// </summary>
public static class LoadingArt
{
    public const int BackdropWidth = 960;
    public const int BackdropHeight = 540;
    public const int WordmarkHeight = 160;
    public const string Name = "Kelvaris";

    // The same stars on every run.
    private const int StarSeed = 1207;
    /// <summary>
    /// Counts attempts, not visible stars: a position on or close to the planet is dropped without
    /// a replacement.
    /// </summary>
    private const int StarCount = 420;

    /// <summary>
    /// These four are in glyph units, not pixels. Margin must stay larger than StrokeHalfWidth,
    /// because their difference divides the glow's falloff in WordmarkPixel.
    /// </summary>
    private const float StrokeHalfWidth = 0.52f;
    private const float LetterGap = 1.35f;
    private const float GlyphHeight = 6f;
    private const float Margin = 1.6f;

    private static readonly Color SkyTop = Rgb(0x07, 0x0a, 0x16);
    private static readonly Color SkyBottom = Rgb(0x12, 0x1c, 0x36);
    private static readonly Color Nebula = Rgb(0x2a, 0x6f, 0x8f);
    private static readonly Color PlanetDark = Rgb(0x0c, 0x0e, 0x18);
    private static readonly Color PlanetLit = Rgb(0x3a, 0x22, 0x1a);
    private static readonly Color Rim = Rgb(0xff, 0xc2, 0x4d);
    private static readonly Color LetterTop = Rgb(0xff, 0xff, 0xff);
    private static readonly Color LetterBottom = Rgb(0x9f, 0xe4, 0xff);
    private static readonly Color Glow = Rgb(0x4f, 0xc3, 0xf7);

    /// <summary>The backdrop, 960 × 540, to be drawn covering the screen.</summary>
    public static Sprite Backdrop()
    {
        const int w = BackdropWidth, h = BackdropHeight;
        var pixels = new Color[w * h];
        // The planet: a huge circle whose top rises into the lower third of the picture.
        var centre = new Vector2(w * 0.5f, -h * 1.55f);
        // The top of the circle lies at 1.85h - 1.55h = 0.3h, so at row 162 of 540; at the side
        // edges the rim has dropped to about row 39.
        var radius = h * 1.85f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
                pixels[y * w + x] = BackdropPixel(new Vector2(x, y), w, h, centre, radius);
        }
        // Has to follow the fill, since stars are blended into the colours already there and the
        // loop would overwrite them.
        AddStars(pixels, w, h, centre, radius);
        return Upload(w, h, pixels, "loading-art");
    }

    /// <summary>The game's name, white over ice blue with a soft glow, on a transparent ground; pivot at its centre.</summary>
    public static Sprite Wordmark()
    {
        var strokes = Layout(out var widthUnits);
        // Pixels per glyph unit: 160 / (6 + 3.2) is about 17.4. The name is 35.85 units wide, so
        // the picture comes out 680 pixels wide.
        var scale = WordmarkHeight / (GlyphHeight + 2 * Margin);
        var w = (int)MathF.Ceiling((widthUnits + 2 * Margin) * scale);
        var h = WordmarkHeight;
        var pixels = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x / scale - Margin, y / scale - Margin);
                pixels[y * w + x] = WordmarkPixel(strokes, p, scale);
            }
        }
        return Upload(w, h, pixels, "loading-wordmark");
    }

    /// <summary>
    /// Signed distance d to the planet's edge picks the branch: above 0 is sky with haze, otherwise
    /// ground. Haze starts at 55% rim colour and fades over about 19 pixels; inside, the rim colour
    /// starts at full strength and falls to about 37% after 2.2 pixels.
    /// </summary>
    private static Color BackdropPixel(Vector2 p, int w, int h, Vector2 centre, float radius)
    {
        var v = p.Y / (h - 1);
        var sky = Color.Lerp(SkyBottom, SkyTop, v);
        // A faint nebula band across the upper sky.
        var band = MathF.Exp(-MathF.Pow((p.Y - h * 0.72f + (p.X - w * 0.5f) * 0.18f) / (h * 0.16f), 2));
        sky = Color.Lerp(sky, Nebula, 0.22f * band);
        var d = Vector2.Distance(p, centre) - radius;
        if (d > 0)
        {
            // Atmosphere: the rim's light fades into the sky above it.
            var haze = MathF.Exp(-d / (h * 0.035f));
            return Color.Lerp(sky, Rim, 0.55f * haze);
        }
        var depth = -d / (h * 0.22f);
        var ground = Color.Lerp(PlanetLit, PlanetDark, Math.Clamp(depth, 0f, 1f));
        var edge = MathF.Exp(d / 2.2f);
        return Color.Lerp(ground, Rim, edge);
    }

    private static void AddStars(Color[] pixels, int w, int h, Vector2 centre, float radius)
    {
        // The draws share one sequence, and a skipped star doesn't draw a brightness. Changing the
        // skip test, the picture size or the order of calls therefore moves the stars that follow.
        var random = new Random(StarSeed);
        for (var i = 0; i < StarCount; i++)
        {
            var x = random.Next(w);
            var y = random.Next(h);
            if (Vector2.Distance(new Vector2(x, y), centre) < radius + 6)
                continue;
            // Cubing keeps most stars faint: a draw of 0.5 gives 0.25 + 0.75 × 0.125, about 0.34.
            // Only draws above roughly 0.9 pass the halo threshold.
            var brightness = 0.25f + 0.75f * MathF.Pow((float)random.NextDouble(), 3);
            var index = y * w + x;
            pixels[index] = Color.Lerp(pixels[index], Color.White, brightness);
            if (brightness > 0.8f)
                Halo(pixels, w, h, x, y, brightness * 0.35f);
        }
    }

    private static void Halo(Color[] pixels, int w, int h, int x, int y, float amount)
    {
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var (nx, ny) = (x + dx, y + dy);
            // Stars may sit on the border, where a missing check would index outside the array or
            // wrap into the neighbouring row.
            if (nx >= 0 && nx < w && ny >= 0 && ny < h)
                pixels[ny * w + nx] = Color.Lerp(pixels[ny * w + nx], Color.White, amount);
        }
    }

    private static Color WordmarkPixel(List<(Vector2 A, Vector2 B)> strokes, Vector2 p, float scale)
    {
        var d = float.MaxValue;
        foreach (var (a, b) in strokes)
            d = MathF.Min(d, SegmentDistance(p, a, b));
        // Back in pixels, negative inside the stroke, so that cover softens the edge over exactly
        // one pixel whatever the scale.
        var outside = (d - StrokeHalfWidth) * scale;
        var cover = Math.Clamp(0.5f - outside, 0f, 1f);
        // The glow fades out completely before the picture's edge, so no box shows around the name.
        var reach = 1f - Math.Clamp(MathF.Max(0f, outside) / ((Margin - StrokeHalfWidth) * scale * 0.9f), 0f, 1f);
        var glow = 0.5f * reach * reach * reach;
        var fill = Color.Lerp(LetterBottom, LetterTop, Math.Clamp(p.Y / GlyphHeight, 0f, 1f));
        // Letter laid over glow. On the stroke's edge cover is 0.5 and glow 0.5, giving alpha 0.75
        // with the letter colour weighing two thirds. The early return below also keeps alpha from
        // being zero in that division.
        var alpha = cover + (1f - cover) * glow;
        if (alpha <= 0.004f)
            return Color.Clear;
        var rgb = Color.Lerp(Glow, fill, cover / alpha);
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t to the segment gives strokes round ends. The two points must differ, or the
        // division yields NaN.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The strokes of the name laid out from x = 0, on a grid six units tall; the total width comes out.</summary>
    private static List<(Vector2, Vector2)> Layout(out float width)
    {
        var strokes = new List<(Vector2, Vector2)>();
        var x = 0f;
        foreach (var letter in Name.ToUpperInvariant())
        {
            var (glyph, advance) = Glyph(letter);
            foreach (var line in glyph)
            {
                for (var i = 0; i + 1 < line.Length; i++)
                    strokes.Add((line[i] + new Vector2(x, 0), line[i + 1] + new Vector2(x, 0)));
            }
            x += advance + LetterGap;
        }
        // Takes back the gap added after the last letter, so the name is centred between equal
        // margins.
        width = x - LetterGap;
        return strokes;
    }

    /// <summary>
    /// Points run from the baseline at y = 0 up to 6, and a line of n points yields n - 1 strokes.
    /// 'I' has no width, so it advances by the gap alone; a letter without an entry leaves a blank
    /// 2 units wide.
    /// </summary>
    private static (Vector2[][] Lines, float Width) Glyph(char letter) => letter switch
    {
        'K' => ([P((0, 0), (0, 6)), P((3.6f, 6), (0.2f, 2.6f)), P((1.5f, 3.7f), (3.8f, 0))], 3.8f),
        'E' => ([P((3.6f, 6), (0, 6), (0, 0), (3.6f, 0)), P((0, 3), (2.7f, 3))], 3.6f),
        'L' => ([P((0, 6), (0, 0), (3.4f, 0))], 3.4f),
        'V' => ([P((0, 6), (2, 0), (4, 6))], 4f),
        'A' => ([P((0, 0), (2, 6), (4, 0)), P((1.05f, 2.2f), (2.95f, 2.2f))], 4f),
        'R' => ([P((0, 0), (0, 6), (3, 6), (3.8f, 5.2f), (3.8f, 3.8f), (3, 3), (0, 3)), P((1.9f, 3), (3.8f, 0))], 3.8f),
        'I' => ([P((0, 0), (0, 6))], 0f),
        'S' => ([P((3.8f, 6), (0.8f, 6), (0, 5.2f), (0, 3.8f), (0.8f, 3), (3, 3), (3.8f, 2.2f), (3.8f, 0.8f), (3, 0), (0, 0))], 3.8f),
        _ => ([], 2f),
    };

    private static Vector2[] P(params (float X, float Y)[] points) => points.Select(p => new Vector2(p.X, p.Y)).ToArray();

    /// <summary>
    /// Expects w × h colours, row by row from the bottom.
    /// </summary>
    private static Sprite Upload(int w, int h, Color[] pixels, string name)
    {
        var texture = PlaceholderArt.NewTexture(w, h);
        texture.Name = name;
        texture.SetPixels(pixels);
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), PlaceholderArt.PixelsPerUnit, name);
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
