/*
 * Collects shapes and, when Paint is called, sorts them by layer and then from far to near. Layers
 * up to 0 go first, then the shadow if ShadowFloor has been called, then the higher layers, which
 * are also the ones that cast it. Each caster's points are slid along the sun to the floor,
 * projected, and filled as a convex hull. Add and Strut return the drawing so that calls can be
 * chained.
 */
using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>
/// The shapes of one picture, painted back to front through one camera. With a shadow floor set, the shapes standing
/// on it cast one soft shadow along the sun onto it (after the floor's own shapes, before the rest).
/// </summary>
public sealed class Drawing3D
{
    private const float ShadowAlpha = 0.34f;

    private readonly List<Shape> _shapes = [];
    private float _floorHeight;
    private Vector3[]? _floor;

    public Drawing3D Add(Shape shape)
    {
        _shapes.Add(shape);
        return this;
    }

    /// <summary>Shadows fall on this flat polygon at its height, and nowhere else.</summary>
    public void ShadowFloor(Vector3[] polygon)
    {
        // The first corner sets the height for the whole floor, so the polygon needs at least one
        // point and must be level.
        _floor = polygon;
        _floorHeight = polygon[0].Z;
    }

    /// <summary>A beam from one point to another with a square section of the given width.</summary>
    public Drawing3D Strut(Vector3 from, Vector3 to, float width, Rgb colour)
    {
        // The two ends must differ, since a zero axis has no direction to normalise.
        var axis = to - from;
        float length = axis.Length();
        var x = Vector3.Normalize(axis);
        // The cross product needs a helper that isn't nearly parallel to the beam. An upright beam
        // has x.Z = 1 and so takes UnitX.
        var helper = MathF.Abs(x.Z) > 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        var y = Vector3.Normalize(Vector3.Cross(helper, x));
        var z = Vector3.Cross(x, y);
        var mid = (from + to) / 2f;
        // Each row is where a unit axis lands: x stretched to the beam's length, y and z to its
        // width, and the last row moves the origin to the midpoint.
        var m = new Matrix4x4(
            x.X * length, x.Y * length, x.Z * length, 0,
            y.X * width, y.Y * width, y.Z * width, 0,
            z.X * width, z.Y * width, z.Z * width, 0,
            mid.X, mid.Y, mid.Z, 1);
        return Add(Solid.Oriented(m, colour));
    }

    public void Paint(SKCanvas canvas, IsoCamera camera)
    {
        // Both sorts are stable, so shapes with equal layer and depth keep the order they were
        // added in.
        var ordered = _shapes.OrderBy(s => s.Layer).ThenByDescending(s => s.Depth).ToList();
        foreach (var shape in ordered.Where(s => s.Layer <= 0))
            shape.Draw(canvas, camera);
        if (_floor is not null)
            Shadows(canvas, camera, ordered.Where(s => s.Layer > 0));
        foreach (var shape in ordered.Where(s => s.Layer > 0))
            shape.Draw(canvas, camera);
    }

    private void Shadows(SKCanvas canvas, IsoCamera camera, IEnumerable<Shape> casters)
    {
        using var floor = Paths.Polygon(_floor!.Select(camera.Project), close: true);
        using var layer = new SKPaint { Color = new SKColor(0, 0, 0, (byte)(ShadowAlpha * 255)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f) };
        canvas.Save();
        canvas.ClipPath(floor, antialias: true);
        // Hulls are drawn opaque into this layer and blended once at alpha 86 of 255, so
        // overlapping shadows don't darken each other.
        canvas.SaveLayer(layer);
        using var black = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        foreach (var shape in casters)
        {
            var points = shape.ShadowPoints.Select(p => camera.Project(OnFloor(p))).ToList();
            // Fewer than three points enclose no area; shapes that yield no shadow points are
            // skipped here.
            if (points.Count < 3)
                continue;
            using var hull = Paths.Polygon(ConvexHull(points), close: true);
            canvas.DrawPath(hull, black);
        }

        // The first Restore blends the layer onto the canvas, the second lifts the floor clip.
        canvas.Restore();
        canvas.Restore();
    }

    private Vector3 OnFloor(Vector3 p)
    {
        // Points at or below the floor stay where they are. For a rise of 0.8 the point moves by
        // (0.6, -0.22, -0.8), directly away from the sun.
        float rise = MathF.Max(0f, p.Z - _floorHeight);
        return p - (Light.Direction * (rise / Light.Direction.Z));
    }

    /// <summary>
    /// Builds one side of the hull per pass, the second over the reversed points. Popping while the
    /// turn is zero or negative drops inner and collinear points, and start keeps the second pass
    /// from eating into the first side. Each pass removes its last point because the next one
    /// begins there, or the loop closes there.
    /// </summary>
    private static List<SKPoint> ConvexHull(List<SKPoint> points)
    {
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var hull = new List<SKPoint>();
        for (var pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var p in sorted)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1);
            sorted.Reverse();
        }

        return hull;
    }

    /// <summary>
    /// Its sign tells which way the path o, a, b turns; zero means the points are in line.
    /// </summary>
    private static float Cross(SKPoint o, SKPoint a, SKPoint b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
