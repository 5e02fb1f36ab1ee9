using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>The shapes of one picture, painted back to front through one camera.</summary>
public sealed class Drawing3D
{
    private readonly List<Shape> _shapes = [];

    public Drawing3D Add(Shape shape)
    {
        _shapes.Add(shape);
        return this;
    }

    public Drawing3D AddRange(IEnumerable<Shape> shapes)
    {
        _shapes.AddRange(shapes);
        return this;
    }

    /// <summary>A beam from one point to another with a square section of the given width.</summary>
    public Drawing3D Strut(Vector3 from, Vector3 to, float width, Rgb colour)
    {
        var axis = to - from;
        float length = axis.Length();
        var x = Vector3.Normalize(axis);
        var helper = MathF.Abs(x.Z) > 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        var y = Vector3.Normalize(Vector3.Cross(helper, x));
        var z = Vector3.Cross(x, y);
        var mid = (from + to) / 2f;
        var m = new Matrix4x4(
            x.X * length, x.Y * length, x.Z * length, 0,
            y.X * width, y.Y * width, y.Z * width, 0,
            z.X * width, z.Y * width, z.Z * width, 0,
            mid.X, mid.Y, mid.Z, 1);
        return Add(Solid.Oriented(m, colour));
    }

    public void Paint(SKCanvas canvas, IsoCamera camera)
    {
        foreach (var shape in _shapes.OrderBy(s => s.Layer).ThenByDescending(s => s.Depth))
            shape.Draw(canvas, camera);
    }
}
