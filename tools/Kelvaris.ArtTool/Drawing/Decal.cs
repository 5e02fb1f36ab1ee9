using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>A flat marking painted on a face: a window, a stripe, a landing pad's ring. Lit for its normal unless it glows.</summary>
public sealed class Decal(Vector3[] points, Vector3 normal, Rgb colour) : Shape
{
    public bool Emissive { get; init; }

    /// <summary>Outline only, this many pixels wide.</summary>
    public float Stroke { get; init; }

    public override float Depth => IsoCamera.Depth(points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Length) - DepthBias - 0.02f;

    /// <summary>A rectangle on a box face: from a corner along two edges of the face.</summary>
    public static Decal Panel(Vector3 corner, Vector3 along, Vector3 up, Vector3 normal, Rgb colour, bool emissive = false) =>
        new([corner, corner + along, corner + along + up, corner + up], normal, colour) { Emissive = emissive };

    /// <summary>A horizontal ring or disc at a height.</summary>
    public static Decal Circle(Vector3 centre, float radius, Rgb colour, float stroke = 0f, bool emissive = false, int layer = 1, float bias = 0f) =>
        new(Enumerable.Range(0, 40).Select(i => centre + new Vector3(MathF.Cos(i * MathF.Tau / 40f) * radius, MathF.Sin(i * MathF.Tau / 40f) * radius, 0f)).ToArray(),
            Vector3.UnitZ, colour)
        { Stroke = stroke, Emissive = emissive, Layer = layer, DepthBias = bias };

    public override void Draw(SKCanvas canvas, IsoCamera camera)
    {
        using var path = Paths.Polygon(points.Select(camera.Project), close: true);
        var shade = Emissive ? colour : Light.Shade(colour, normal);
        using var paint = Stroke > 0f ? Edge(shade, Stroke) : Fill(shade);
        canvas.DrawPath(path, paint);
    }
}
