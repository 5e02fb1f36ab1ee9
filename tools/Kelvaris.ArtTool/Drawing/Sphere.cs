/*
 * Paints a ball or half ball as one outline filled with a radial gradient, where Solid works face
 * by face. Draw projects the centre, builds the outline and asks Turned for the normals that
 * Light.Shade turns into gradient stops. An emissive ball skips the shading, takes its plain
 * colour and casts no shadow.
 */
using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>A ball, or with <see cref="Dome"/> its upper half standing on its equator, lit from the sun's side.</summary>
public sealed class Sphere(Vector3 centre, float radius, Rgb colour) : Shape
{
    public bool Dome { get; init; }

    public bool Emissive { get; init; }

    public override IEnumerable<Vector3> ShadowPoints => Emissive ? [] :
        Enumerable.Range(0, 16).SelectMany(i => new[] { 0f, 0.5f, 1f }.Select(k =>
        {
            // Elevations in radians: a ball samples -1.5, 0 and 1.5, almost pole to pole; a dome
            // 0, 0.7 and 1.4, never below its equator.
            float a = i * MathF.Tau / 16f, up = k * (Dome ? 1.4f : 3f) - (Dome ? 0f : 1.5f);
            return centre + (new Vector3(MathF.Cos(a) * MathF.Cos(up), MathF.Sin(a) * MathF.Cos(up), MathF.Sin(up)) * radius);
        }));

    public override float Depth => IsoCamera.Depth(centre + new Vector3(0f, 0f, Dome ? radius * 0.4f : 0f)) - DepthBias;

    public override void Draw(SKCanvas canvas, IsoCamera camera)
    {
        var c = camera.Project(centre);
        float r = radius * camera.RadiusPixels;
        using var builder = new SKPathBuilder();
        if (Dome)
        {
            builder.AddArc(new SKRect(c.X - r, c.Y - r, c.X + r, c.Y + r), 180f, 180f);
            // The half circle above runs left to right; this half ellipse, flattened to half
            // height, returns along the lower side of the base.
            builder.ArcTo(new SKRect(c.X - r, c.Y - (r / 2f), c.X + r, c.Y + (r / 2f)), 0f, 180f, false);
            builder.Close();
        }
        else
        {
            builder.AddCircle(c.X, c.Y, r, SKPathDirection.Clockwise);
        }

        using var outline = builder.Detach();

        using var paint = new SKPaint { IsAntialias = true };
        if (Emissive)
        {
            paint.Color = colour.Sk;
        }
        else
        {
            var lit = camera.Project(centre + (Light.Direction * radius * 0.75f));
            var colours = new[] { 0f, 0.35f, 0.7f, 1f }.Select(t => Light.Shade(colour, Turned(t)).Sk).ToArray();
            paint.Shader = SKShader.CreateRadialGradient(lit, r * 1.9f, colours, [0f, 0.3f, 0.65f, 1f], SKShaderTileMode.Clamp);
        }

        canvas.DrawPath(outline, paint);
        using var edge = Edge(Palette.Outline.WithAlpha(0.6f));
        canvas.DrawPath(outline, edge);
        paint.Shader?.Dispose();
    }

    /// <summary>A normal turned from the sun by a fraction of 150°, for the gradient from highlight to terminator.</summary>
    private static Vector3 Turned(float t)
    {
        // The double cross product leaves the part of ToViewer perpendicular to the sun, so the
        // two directions must not be parallel.
        var away = Vector3.Normalize(Vector3.Cross(Light.Direction, Vector3.Cross(IsoCamera.ToViewer, Light.Direction)));
        float angle = t * 2.6f;
        return (Light.Direction * MathF.Cos(angle)) - (away * MathF.Sin(angle));
    }
}
