using Kelvaris.ArtTool.Drawing;
using SkiaSharp;

namespace Kelvaris.ArtTool.Icons;

/// <summary>
/// The one hand that draws every icon: filled shapes lit from the upper left (lighter there, darker at the lower
/// right) with the same dark outline width everywhere.
/// </summary>
public sealed class IconPen(SKCanvas canvas)
{
    public const float Line = 6f;

    public SKCanvas Canvas => canvas;

    public void Shape(SKPath path, Rgb colour, bool outline = true)
    {
        var b = path.Bounds;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            [colour.Mix(Palette.White, 0.35f).Sk, colour.Sk, colour.Scale(0.62f).Sk], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        if (outline)
        {
            using var stroke = new SKPaint { Color = Palette.Outline.Sk, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Line, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
            canvas.DrawPath(path, stroke);
        }

        using var fill = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawPath(path, fill);
    }

    /// <summary>A stroke in the icon's line weight (or a given one), for details drawn as lines.</summary>
    public void Stroke(SKPath path, Rgb colour, float width = Line)
    {
        using var paint = new SKPaint { Color = colour.Sk, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        canvas.DrawPath(path, paint);
    }

    public void Glow(SKPoint at, float radius, Rgb colour)
    {
        using var paint = new SKPaint { Color = colour.WithAlpha(0.6f).Sk, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, radius / 2f) };
        canvas.DrawCircle(at, radius, paint);
    }

    public static SKPath Circle(float x, float y, float r) => Paths.Build(b => b.AddCircle(x, y, r, SKPathDirection.Clockwise));

    public static SKPath RoundRect(float l, float t, float r, float btm, float radius) =>
        Paths.Build(b => b.AddRoundRect(new SKRect(l, t, r, btm), radius, radius, SKPathDirection.Clockwise));

    public static SKPath Poly(params (float X, float Y)[] points) => Paths.Polygon(points.Select(p => new SKPoint(p.X, p.Y)), close: true);

    public static SKPath Line2(params (float X, float Y)[] points) => Paths.Polygon(points.Select(p => new SKPoint(p.X, p.Y)), close: false);

    /// <summary>A regular star or polygon round a centre, alternating two radii when inner differs from outer.</summary>
    public static SKPath Star(float cx, float cy, int points, float outer, float inner, float turnDegrees = -90f)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (turnDegrees * MathF.PI / 180f) + (i * MathF.PI / points);
            pts.Add(new SKPoint(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r)));
        }

        return Paths.Polygon(pts, close: true);
    }
}
