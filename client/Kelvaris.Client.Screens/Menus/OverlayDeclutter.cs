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
        var placed = new List<Vector2>(desired.Count);
        PlaceInto(desired, width, height, placed, new List<int>(desired.Count));
        return [.. placed];
    }

    /// <summary>
    /// <see cref="Place"/> into a list of the caller's, cleared first (<paramref name="order"/> is scratch), so that a
    /// badge layer run every frame allocates nothing.
    /// </summary>
    public static void PlaceInto(IReadOnlyList<Vector2> desired, float width, float height, List<Vector2> placed, List<int> order)
    {
        ArgumentNullException.ThrowIfNull(desired);
        ArgumentNullException.ThrowIfNull(placed);
        ArgumentNullException.ThrowIfNull(order);
        LowestFirst(desired, order);
        placed.Clear();
        for (var i = 0; i < desired.Count; i++)
            placed.Add(default);
        for (var k = 0; k < order.Count; k++)
            placed[order[k]] = Settle(desired[order[k]], new PlacedBefore(placed, order, k), width, height);
    }

    /// <summary>
    /// Where one badge goes among those placed before it (in their placing order): every pass over them that finds
    /// one it overlaps moves it up above that one; it stops after a pass without a move or after <see cref="MaxPasses"/>.
    /// </summary>
    public static Vector2 Settle(Vector2 desired, IReadOnlyList<Vector2> before, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(before);
        return Settle<IReadOnlyList<Vector2>>(desired, before, width, height);
    }

    private static Vector2 Settle<TList>(Vector2 desired, TList before, float width, float height)
        where TList : IReadOnlyList<Vector2>
    {
        var y = desired.Y;
        for (var pass = 0; pass < MaxPasses && before.Count > 0; pass++)
        {
            var moved = false;
            for (var i = 0; i < before.Count; i++)
            {
                var other = before[i];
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

    /// <summary>The indices by panel y, largest (lowest on screen) first; equal ones keep their index order.</summary>
    private static void LowestFirst(IReadOnlyList<Vector2> desired, List<int> order)
    {
        order.Clear();
        for (var i = 0; i < desired.Count; i++)
        {
            // An insertion sort: stable, and a base has a few dozen badges at most.
            var at = order.Count;
            while (at > 0 && desired[order[at - 1]].Y.CompareTo(desired[i].Y) < 0)
                at--;
            order.Insert(at, i);
        }
    }

    /// <summary>The points placed so far, in placing order: the first <c>count</c> of the order, read in place.</summary>
    private readonly struct PlacedBefore(List<Vector2> placed, List<int> order, int count) : IReadOnlyList<Vector2>
    {
        public Vector2 this[int index] => placed[order[index]];

        public int Count => count;

        public IEnumerator<Vector2> GetEnumerator()
        {
            for (var i = 0; i < count; i++)
                yield return placed[order[i]];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
