/*
 * Carries colour through shading as floats and converts to bytes at the end. The arithmetic
 * doesn't clamp, so sums may exceed 1 until Sk is read.
 */
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>A colour in 0..1 channels, for shading arithmetic before it becomes a Skia colour.</summary>
public readonly record struct Rgb(float R, float G, float B, float A = 1f)
{
    public static Rgb Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Rgb Scale(float k) => new(R * k, G * k, B * k, A);

    /// <summary>
    /// Keeps this colour's alpha and ignores the other's, as Plus does; Mix blends both.
    /// </summary>
    public Rgb Times(Rgb o) => new(R * o.R, G * o.G, B * o.B, A);

    public Rgb Plus(Rgb o) => new(R + o.R, G + o.G, B + o.B, A);

    public Rgb Mix(Rgb o, float t) => new(R + ((o.R - R) * t), G + ((o.G - G) * t), B + ((o.B - B) * t), A + ((o.A - A) * t));

    public Rgb WithAlpha(float a) => new(R, G, B, a);

    public SKColor Sk => new(Byte(R), Byte(G), Byte(B), Byte(A));

    /// <summary>
    /// Overbright channels saturate: 1.12 rounds to 286 and becomes 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
