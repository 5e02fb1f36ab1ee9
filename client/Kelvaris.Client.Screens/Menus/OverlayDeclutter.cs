using System.Numerics;

namespace Kelvaris.UI;

/// <summary>
/// Pushes overlapping badges apart: the lowest on screen keeps its point and each one above it that would cover a
/// badge already placed moves up above that badge. Panel y grows downward.
/// </summary>
public static class OverlayDeclutter
{
    public const int MaxPasses = 8;

    /// <summary>
    /// The placed point of each desired point, index for index. <paramref name="width"/> and <paramref name="height"/>
    /// are the badge size; a badge is compared with every badge placed before it for at most <see cref="MaxPasses"/> passes.
    /// </summary>
    public static Vector2[] Place(IReadOnlyList<Vector2> desired, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(desired);
        var order = Enumerable.Range(0, desired.Count).OrderByDescending(i => desired[i].Y).ToArray();
        var placed = new Vector2[desired.Count];
        for (var n = 0; n < order.Length; n++)
        {
            var want = desired[order[n]];
            placed[order[n]] = new Vector2(want.X, Settle(want, order.AsSpan(0, n), placed, width, height));
        }
        return placed;
    }

    private static float Settle(Vector2 want, ReadOnlySpan<int> before, Vector2[] placed, float width, float height)
    {
        var y = want.Y;
        for (var pass = 0; pass < MaxPasses && !before.IsEmpty; pass++)
        {
            var moved = false;
            foreach (var i in before)
            {
                if (MathF.Abs(placed[i].X - want.X) < width && MathF.Abs(placed[i].Y - y) < height)
                {
                    y = placed[i].Y - height;
                    moved = true;
                }
            }
            if (!moved)
                break;
        }
        return y;
    }
}
