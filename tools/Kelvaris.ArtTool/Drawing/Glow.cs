/*
 * Paints a light as two strokes or discs of different size: a blurred, translucent halo and, over
 * it, a smaller core mixed towards white. A single point becomes filled circles, several points an
 * open line with round ends. Both sizes derive from radius through the camera's scale, so the
 * light grows with the picture.
 */
using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>A light: a soft halo with a bright core at a point, or along a line of points (a strip light, a beam).</summary>
public sealed class Glow(Vector3[] points, float radius, Rgb colour) : Shape
{
    public Glow(Vector3 point, float radius, Rgb colour)
        : this([point], radius, colour)
    {
    }

    /// <summary>Halo size relative to the core.</summary>
    public float Halo { get; init; } = 2.6f;

    /// <summary>
    /// Sorts by the average of the points, so the array must not be empty.
    /// </summary>
    public override float Depth => IsoCamera.Depth(points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Length) - DepthBias;

    public override void Draw(SKCanvas canvas, IsoCamera camera)
    {
        float core = radius * camera.PixelsPerUnit;
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Color = colour.WithAlpha(0.55f).Sk,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, core * Halo * 0.5f),
            StrokeCap = SKStrokeCap.Round,
            StrokeWidth = core * Halo,
        };
        using var bright = new SKPaint { IsAntialias = true, Color = colour.Mix(Palette.White, 0.55f).Sk, StrokeCap = SKStrokeCap.Round, StrokeWidth = core * 1.2f };
        if (points.Length == 1)
        {
            var p = camera.Project(points[0]);
            // With the default Halo this disc's radius is 1.56 times core, against 0.6 for the
            // bright one.
            canvas.DrawCircle(p, core * Halo * 0.6f, halo);
            canvas.DrawCircle(p, core * 0.6f, bright);
            return;
        }

        // Set after the single-point case because its circles rely on the paints' default fill
        // style.
        halo.Style = SKPaintStyle.Stroke;
        bright.Style = SKPaintStyle.Stroke;
        using var line = Paths.Polygon(points.Select(camera.Project), close: false);
        canvas.DrawPath(line, halo);
        canvas.DrawPath(line, bright);
    }
}
