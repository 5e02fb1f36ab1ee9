using System.Numerics;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>
/// The part of one convex outline that lies inside another (Sutherland–Hodgman), with an outward normal per point, so
/// a shape inside a rounded clip can be drawn as its own outline with a soft edge instead of being cut by the stencil
/// in whole pixels.
/// </summary>
internal static class ConvexClip
{
    /// <summary>
    /// Clips <paramref name="subject"/> to the convex <paramref name="clip"/> into <paramref name="result"/> (with
    /// <paramref name="normals"/>); <paramref name="scratch"/> is working space. False when the subject lay inside
    /// the clip already (nothing to do) or when nothing of it is left (fewer than three points).
    /// </summary>
    public static bool Intersect(List<Vector2> subject, List<Vector2> clip, List<Vector2> result, List<Vector2> normals,
        List<Vector2> scratch)
    {
        result.Clear();
        normals.Clear();
        if (subject.Count < 3 || clip.Count < 3)
            return false;
        var turn = MathF.Sign(SignedArea(clip));
        if (turn == 0 || AllInside(subject, clip, turn))
            return false;
        result.AddRange(subject);
        for (var i = 0; i < clip.Count && result.Count > 0; i++)
        {
            var a = clip[i];
            var b = clip[(i + 1) % clip.Count];
            if (Vector2.DistanceSquared(a, b) < 1e-8f)
                continue;
            scratch.Clear();
            scratch.AddRange(result);
            result.Clear();
            for (var j = 0; j < scratch.Count; j++)
            {
                var p = scratch[j];
                var q = scratch[(j + 1) % scratch.Count];
                var sp = Side(a, b, p) * turn;
                var sq = Side(a, b, q) * turn;
                if (sp >= 0)
                    result.Add(p);
                if ((sp >= 0) != (sq >= 0))
                    result.Add(p + ((q - p) * (sp / (sp - sq))));
            }
        }
        if (result.Count < 3)
        {
            result.Clear();
            return false;
        }
        Normals(result, MathF.Sign(SignedArea(result)), normals);
        return true;
    }

    private static bool AllInside(List<Vector2> subject, List<Vector2> clip, int turn)
    {
        foreach (var p in subject)
        {
            for (var i = 0; i < clip.Count; i++)
            {
                if (Side(clip[i], clip[(i + 1) % clip.Count], p) * turn < -1e-4f)
                    return false;
            }
        }
        return true;
    }

    // Positive on the inner side of a clockwise-on-screen edge (y down), times the outline's turn.
    private static float Side(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = b - a;
        return (d.X * (p.Y - a.Y)) - (d.Y * (p.X - a.X));
    }

    private static float SignedArea(List<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            area += (p.X * q.Y) - (q.X * p.Y);
        }
        return area / 2f;
    }

    // Each point's normal is the mean of the outward normals of the two edges that meet there.
    private static void Normals(List<Vector2> points, int turn, List<Vector2> normals)
    {
        var n = points.Count;
        for (var i = 0; i < n; i++)
        {
            var before = EdgeNormal(points[(i + n - 1) % n], points[i], turn);
            var after = EdgeNormal(points[i], points[(i + 1) % n], turn);
            var sum = before + after;
            normals.Add(sum.LengthSquared() > 1e-8f ? Vector2.Normalize(sum) : after);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, int turn)
    {
        var d = b - a;
        var n = new Vector2(d.Y, -d.X) * turn;
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
    }
}
