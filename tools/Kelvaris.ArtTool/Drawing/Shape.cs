using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>
/// One solid or light of a drawing. Shapes are painted far to near: by <see cref="Layer"/> first (ground plates
/// under everything standing on them), then by the depth of their reference point.
/// </summary>
public abstract class Shape
{
    public int Layer { get; init; } = 1;

    /// <summary>Pulls a shape in front of others at the same depth (markings on a face).</summary>
    public float DepthBias { get; init; }

    public abstract float Depth { get; }

    /// <summary>Points of the shape's surface whose shadow, cast along the sun, darkens the ground under it.</summary>
    public virtual IEnumerable<System.Numerics.Vector3> ShadowPoints => [];

    public abstract void Draw(SKCanvas canvas, IsoCamera camera);

    protected static SKPaint Fill(Rgb colour) => new() { Color = colour.Sk, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>A stroke in the fill's own colour closes the hairline seams that anti-aliasing leaves between faces.</summary>
    protected static SKPaint Seam(Rgb colour) => new() { Color = colour.Sk, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.9f, StrokeJoin = SKStrokeJoin.Round };

    protected static SKPaint Edge(Rgb colour, float width = 1.1f) =>
        new() { Color = colour.Sk, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
}
