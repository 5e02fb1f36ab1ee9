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
    /// The placed point of each desired point, index for index, for badges of <paramref name="width"/> by
    /// <paramref name="height"/>: placed lowest first, each settled against those placed before it.
    /// </summary>
    public static Vector2[] Place(IReadOnlyList<Vector2> desired, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(desired);
        var order = Enumerable.Range(0, desired.Count).OrderByDescending(i => desired[i].Y).ToArray();
        var placed = new Vector2[desired.Count];
        var before = new List<Vector2>(desired.Count);
        foreach (var index in order)
        {
            placed[index] = Settle(desired[index], before, width, height);
            before.Add(placed[index]);
        }
        return placed;
    }

    /// <summary>
    /// Where one badge goes among those placed before it (in their placing order): every pass over them that finds
    /// one it overlaps moves it up above that one; it stops after a pass without a move or after <see cref="MaxPasses"/>.
    /// </summary>
    public static Vector2 Settle(Vector2 desired, IReadOnlyList<Vector2> before, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(before);
        var y = desired.Y;
        for (var pass = 0; pass < MaxPasses && before.Count > 0; pass++)
        {
            var moved = false;
            foreach (var other in before)
            {
                if (MathF.Abs(other.X - desired.X) < width && MathF.Abs(other.Y - y) < height)
                {
                    y = other.Y - height;
                    moved = true;
                }
            }
            if (!moved)
                break;
        }
        return new Vector2(desired.X, y);
    }
}
