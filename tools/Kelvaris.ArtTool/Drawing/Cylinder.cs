/*
 * Draws an upright round solid as flat screen paths: a shaded side, bands across it, an outline
 * and finally the cap. Across turns a screen fraction into a direction on the visible half of a
 * circle, and both the outlines and the side's colours are sampled through it, which keeps shading
 * and shape aligned. Ellipse, FrontArc and SidePath are public static, and each hands its caller a
 * new path to dispose.
 */
using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>
/// An upright cylinder, cone or frustum: its side shaded smoothly across its width for the sun, its top a lit
/// ellipse (left open for a cone).
/// </summary>
public sealed class Cylinder(Vector3 baseCentre, float height, float bottomRadius, float topRadius, Rgb colour) : Shape
{
    /// <summary>
    /// Steps across the visible half; arcs use Samples + 1 points so that both edges are included.
    /// </summary>
    private const int Samples = 24;

    public Rgb? TopColour { get; init; }

    public bool Emissive { get; init; }

    /// <summary>Horizontal bands drawn round the side (seams, trims) as heights above the base, with their colour.</summary>
    public IReadOnlyList<(float Height, Rgb Colour)> Bands { get; init; } = [];

    /// <summary>
    /// Sixteen points round each rim are enough for the hull that Drawing3D makes of them. An
    /// emissive cylinder yields none and so casts no shadow.
    /// </summary>
    public override IEnumerable<Vector3> ShadowPoints => Emissive ? [] :
        Enumerable.Range(0, 16).SelectMany(i =>
        {
            var d = new Vector3(MathF.Cos(i * MathF.Tau / 16f), MathF.Sin(i * MathF.Tau / 16f), 0f);
            return new[] { baseCentre + (d * bottomRadius), baseCentre + (d * topRadius) + new Vector3(0f, 0f, height) };
        });

    /// <summary>
    /// Sorting uses the middle of the axis, so a wide or tall cylinder may need DepthBias against
    /// shapes that overlap it.
    /// </summary>
    public override float Depth => IsoCamera.Depth(baseCentre + new Vector3(0f, 0f, height * 0.5f)) - DepthBias;

    public override void Draw(SKCanvas canvas, IsoCamera camera)
    {
        var top = baseCentre + new Vector3(0f, 0f, height);
        using var side = SidePath(camera, baseCentre, bottomRadius, top, topRadius);
        // The gradient must span the wider end, or the clamped edge colours would smear over its
        // rim.
        float reach = MathF.Max(bottomRadius, topRadius) * camera.RadiusPixels;
        var centre = camera.Project(baseCentre);
        // Null positions space the colours evenly, matching the even steps of u in SideColours.
        using var shader = Emissive
            ? SKShader.CreateColor(colour.Sk)
            : SKShader.CreateLinearGradient(new SKPoint(centre.X - reach, 0), new SKPoint(centre.X + reach, 0), SideColours(), null, SKShaderTileMode.Clamp);
        using var fill = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawPath(side, fill);
        foreach (var (h, c) in Bands)
        {
            // Follows the taper: with radii 1.0 and 0.95 and height 0.14, a band at 0.07 gets
            // 0.975.
            float r = bottomRadius + ((topRadius - bottomRadius) * (h / height));
            using var band = FrontArc(camera, baseCentre + new Vector3(0, 0, h), r);
            using var paint = Edge(c, 1.6f);
            canvas.DrawPath(band, paint);
        }

        using var edge = Edge(Palette.Outline.WithAlpha(0.6f));
        canvas.DrawPath(side, edge);
        // A cone comes to a point, so it has no cap to fill or outline.
        if (topRadius <= 0.001f)
            return;
        var capColour = TopColour ?? colour;
        using var cap = Ellipse(camera, top, topRadius);
        using var capFill = Fill(Emissive ? capColour : Light.Shade(capColour, Vector3.UnitZ));
        canvas.DrawPath(cap, capFill);
        canvas.DrawPath(cap, edge);
    }

    private SKColor[] SideColours()
    {
        // A narrowing side leans its normal upwards: radii 0.78 and 0.68 over height 0.25 give
        // 0.4, which catches more of the high sun. The lower bound on height avoids dividing by
        // zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(0.001f, height);
        var colours = new SKColor[Samples + 1];
        for (var i = 0; i <= Samples; i++)
        {
            float u = -1f + (2f * i / Samples);
            // Not of unit length, which is fine here because Light.Shade normalises it.
            var normal = Across(u) + new Vector3(0f, 0f, slope);
            colours[i] = Light.Shade(colour, normal).Sk;
        }

        return colours;
    }

    /// <summary>The outward normal of the front of a circle at screen fraction u (−1 left edge, 1 right edge).</summary>
    public static Vector3 Across(float u)
    {
        // Both vectors are horizontal: right runs along the screen's x axis and toward points at
        // the viewer. At u = 0 the result is toward, at 1 it is right. Clamping at zero protects
        // the square root when rounding takes u just past 1.
        var right = new Vector3(0.70710677f, -0.70710677f, 0f);
        var toward = new Vector3(-0.70710677f, -0.70710677f, 0f);
        return (right * u) + (toward * MathF.Sqrt(MathF.Max(0f, 1f - (u * u))));
    }

    public static SKPath Ellipse(IsoCamera camera, Vector3 centre, float radius)
    {
        var c = camera.Project(centre);
        float rx = radius * camera.RadiusPixels;
        using var path = new SKPathBuilder();
        // Seen from 30° above, a horizontal circle is half as tall as it is wide, hence rx / 2.
        path.AddOval(new SKRect(c.X - rx, c.Y - (rx / 2f), c.X + rx, c.Y + (rx / 2f)), SKPathDirection.Clockwise);
        return path.Detach();
    }

    /// <summary>The front half of a horizontal circle, left to right.</summary>
    public static SKPath FrontArc(IsoCamera camera, Vector3 centre, float radius)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i <= Samples; i++)
        {
            var p = camera.Project(centre + (Across(-1f + (2f * i / Samples)) * radius));
            if (i == 0)
                path.MoveTo(p);
            else
                path.LineTo(p);
        }

        return path.Detach();
    }

    /// <summary>
    /// Runs along the bottom arc left to right and back along the top arc right to left, so the
    /// outline doesn't cross itself. It reaches just the front of the top rim; the cap covers the
    /// rest.
    /// </summary>
    public static SKPath SidePath(IsoCamera camera, Vector3 bottom, float bottomRadius, Vector3 top, float topRadius)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i <= Samples; i++)
        {
            var p = camera.Project(bottom + (Across(-1f + (2f * i / Samples)) * bottomRadius));
            if (i == 0)
                path.MoveTo(p);
            else
                path.LineTo(p);
        }

        for (var i = Samples; i >= 0; i--)
            path.LineTo(camera.Project(top + (Across(-1f + (2f * i / Samples)) * topRadius)));
        path.Close();
        return path.Detach();
    }
}
