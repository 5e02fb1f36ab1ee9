using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// A textured four-cornered shape in world space: corners in the order lower left, lower right, upper right,
/// upper left (before any mirroring), each with its texture coordinate (v up), one colour for all four.
/// </summary>
public readonly record struct Quad(
    Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
    Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3,
    Color Color)
{
    /// <summary>The quad of a local box under a transform, with the texture rectangle mapped onto it.</summary>
    public static Quad FromBox(Bounds box, Rect uv, Matrix3x2 world, Color color, bool flipX = false)
    {
        Vector2 min = box.Min, max = box.Max;
        float u0 = flipX ? uv.XMax : uv.X;
        float u1 = flipX ? uv.X : uv.XMax;
        return new Quad(
            Vector2.Transform(min, world),
            Vector2.Transform(new Vector2(max.X, min.Y), world),
            Vector2.Transform(max, world),
            Vector2.Transform(new Vector2(min.X, max.Y), world),
            new Vector2(u0, uv.Y), new Vector2(u1, uv.Y), new Vector2(u1, uv.YMax), new Vector2(u0, uv.YMax),
            color);
    }
}
