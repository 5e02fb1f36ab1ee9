using System.Numerics;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>The outline of a rectangle with rounded corners in local units, clockwise from the top-left arc.</summary>
internal static class RoundedRect
{
    /// <summary>
    /// Points of the outline of (x, y, w, h) with corner radii (top left, top right, bottom right, bottom left), each
    /// corner with <paramref name="segments"/> + 1 points, with the outward normal of each point.
    /// </summary>
    public static void Outline(float x, float y, float w, float h, Vector4 radii, int segments, List<Vector2> points, List<Vector2> normals)
    {
        points.Clear();
        normals.Clear();
        var r = Clamp(radii, w, h);
        Corner(new Vector2(x + r.X, y + r.X), r.X, MathF.PI, segments, new Vector2(-1, -1), points, normals);
        Corner(new Vector2(x + w - r.Y, y + r.Y), r.Y, MathF.PI * 1.5f, segments, new Vector2(1, -1), points, normals);
        Corner(new Vector2(x + w - r.Z, y + h - r.Z), r.Z, 0, segments, new Vector2(1, 1), points, normals);
        Corner(new Vector2(x + r.W, y + h - r.W), r.W, MathF.PI * 0.5f, segments, new Vector2(-1, 1), points, normals);
    }

    /// <summary>
    /// Segments per corner for a radius of so many screen pixels: enough that the outline stays within a quarter of a
    /// pixel of the true arc (a small radius still gets a curve, never a chamfer); one for a square corner.
    /// </summary>
    public static int Segments(float radiusPixels)
    {
        if (!(radiusPixels > 0.01f))
            return 1;
        // The gap between an arc and its chord of angle a is r (1 − cos(a / 2)); keep it under 0.25 px.
        var maxAngle = 2f * MathF.Acos(MathF.Max(-1f, 1f - MaxDeviation / radiusPixels));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / maxAngle), 2, 32);
    }

    public const float MaxDeviation = 0.25f;

    /// <summary>Radii scaled down together, as CSS does, so that no two corners overlap on a side.</summary>
    public static Vector4 Clamp(Vector4 r, float w, float h)
    {
        r = Vector4.Max(r, Vector4.Zero);
        var f = 1f;
        if (r.X + r.Y > w) f = MathF.Min(f, w / (r.X + r.Y));
        if (r.W + r.Z > w) f = MathF.Min(f, w / (r.W + r.Z));
        if (r.X + r.W > h) f = MathF.Min(f, h / (r.X + r.W));
        if (r.Y + r.Z > h) f = MathF.Min(f, h / (r.Y + r.Z));
        return r * MathF.Max(0, f);
    }

    private static void Corner(Vector2 center, float radius, float start, int segments, Vector2 square, List<Vector2> points,
        List<Vector2> normals)
    {
        for (var i = 0; i <= segments; i++)
        {
            var angle = start + MathF.PI / 2f * i / segments;
            var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            points.Add(center + n * radius);
            normals.Add(radius > 0 ? n : Vector2.Normalize(square));
        }
    }
}
