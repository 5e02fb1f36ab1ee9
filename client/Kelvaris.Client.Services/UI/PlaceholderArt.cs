using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Art;

/// <summary>
/// Simple sprites drawn in code where art is missing: circles, isometric diamonds and boxes. Every call makes a new
/// texture; a caller that reuses a sprite keeps it. Pixels outside a shape are fully transparent.
/// </summary>
public static class PlaceholderArt
{
    public const float PixelsPerUnit = 256f;
    public const float CirclePixelsPerUnit = 100f;
    public const string TextureName = "PlaceholderArt";

    // The rim of an iso box's top face and its side edges, in pixels.
    private const float BoxRim = 2f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A filled circle with an outline of <paramref name="outlinePx"/> pixels, pivot at its centre, 100 pixels per unit.</summary>
    public static Sprite CreateCircle(int size, Color fill, Color outline, float outlinePx)
    {
        float c = (size - 1) / 2f;
        // Halves as a real number, so an odd size keeps its last half pixel.
        float radius = size / 2f - 1f;
        var pixels = Fill(size, size, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            if (d > radius)
                return Color.Clear;
            return d > radius - outlinePx ? outline : fill;
        });
        return Upload(size, size, pixels, Centre, CirclePixelsPerUnit);
    }

    /// <summary>An isometric diamond filling a w × h texture, with an outline about <paramref name="outlinePx"/> pixels thick.</summary>
    public static Sprite CreateIsoDiamond(int w, int h, Color fill, Color outline, float outlinePx)
    {
        float cx = (w - 1) / 2f, cy = (h - 1) / 2f, hw = w / 2f, hh = h / 2f;
        var pixels = Fill(w, h, (x, y) =>
        {
            float s = MathF.Abs(x - cx) / hw + MathF.Abs(y - cy) / hh;
            if (s > 1f)
                return Color.Clear;
            return hh * (1f - s) < outlinePx ? outline : fill;
        });
        return Upload(w, h, pixels, Centre, PixelsPerUnit);
    }

    /// <summary>
    /// An isometric box: a diamond top face of width w over two side faces <paramref name="depth"/> pixels tall, each
    /// outlined; the pivot sits at the middle of its footprint.
    /// </summary>
    public static Sprite CreateIsoBox(int w, int depth, Color top, Color left, Color right, Color outline)
    {
        int half = w / 2;
        int height = depth + half;
        float q = half / 2f, cx = (w - 1) / 2f, cy = depth + (half - 1) / 2f, hw = w / 2f;
        var pixels = Fill(w, height, (x, y) =>
        {
            float dx = MathF.Abs(x - cx);
            float sum = dx / hw + MathF.Abs(y - cy) / q;
            if (sum <= 1f)
                return q * (1f - sum) < BoxRim ? outline : top;
            float edge = cy - q * (1f - dx / hw);
            if (dx > hw || y < edge - depth || y >= edge)
                return Color.Clear;
            if (y > edge - BoxRim || dx < 1.5f || y < edge - depth + BoxRim)
                return outline;
            return x < cx ? left : right;
        });
        return Upload(w, height, pixels, new Vector2(0.5f, q / height), PixelsPerUnit);
    }

    /// <summary>The shared texture factory: RGBA, 8 bits a channel, no mipmaps, bilinear, clamped.</summary>
    public static Texture NewTexture(int w, int h) =>
        new(w, h, TextureName) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };

    /// <summary>Fills a w × h colour array row by row from the bottom row up, each row from the left.</summary>
    private static Color[] Fill(int w, int h, Func<int, int, Color> shade)
    {
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = shade(x, y);
        }
        return pixels;
    }

    private static Sprite Upload(int w, int h, Color[] pixels, Vector2 pivot, float pixelsPerUnit)
    {
        var texture = NewTexture(w, h);
        texture.SetPixels(pixels);
        return Sprite.Create(texture, pivot, pixelsPerUnit, TextureName);
    }
}
