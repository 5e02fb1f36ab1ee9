using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kelvaris.Battle;

/// <summary>
/// One side's units in creation order, the fallen dropped between ticks, with their positions copied into flat
/// arrays that the simulator keeps current as units move. The nearest-unit searches take eight units at a time
/// and work out each one's distance with the very float operations of a plain scan (a product rounded, a sum
/// rounded, a correctly rounded square root, no fused multiply-add), each lane keeping its own best with the
/// scan's tie rule; the lanes' bests are then joined with the same rule, so the search picks the very unit the
/// plain scan picks, ties and rounding included. The arrays run on past the last unit to a whole block of
/// lanes, padded with NaN, which no reach admits.
/// </summary>
internal sealed class UnitRoster
{
    // A squared distance this much beyond a reach squared cannot round, as a float square root, to the reach or
    // below: the margin is far wider than a float's rounding of the root or of the sum of squares.
    private const double ReachSlack = 1.0 + (1.0 / (1 << 20));
    private const int Lanes = 8;

    private readonly List<BattleUnit> _units = new();
    private float[] _x = Padding(Lanes);
    private float[] _y = Padding(Lanes);

    public int Count => _units.Count;

    /// <summary>The units in creation order; the fallen stay until the next <see cref="Refresh"/>.</summary>
    public BattleUnit this[int index] => _units[index];

    public void Add(BattleUnit unit)
    {
        int slot = _units.Count;
        if (slot == _x.Length)
        {
            _x = Grown(_x);
            _y = Grown(_y);
        }
        _units.Add(unit);
        unit.RosterSlot = slot;
        _x[slot] = unit.Position.X;
        _y[slot] = unit.Position.Y;
    }

    /// <summary>Drops the fallen and copies every position afresh, taking in any change made between ticks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Refresh()
    {
        int count = _units.Count;
        Span<BattleUnit> units = CollectionsMarshal.AsSpan(_units);
        Span<float> xs = _x.AsSpan(0, count);
        Span<float> ys = _y.AsSpan(0, count);
        int kept = 0;
        for (int i = 0; i < units.Length; i++)
        {
            BattleUnit unit = units[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            if (kept != i)
            {
                units[kept] = unit;
                unit.RosterSlot = kept;
            }
            xs[kept] = unit.Position.X;
            ys[kept] = unit.Position.Y;
            kept++;
        }
        if (kept < count)
        {
            _units.RemoveRange(kept, count - kept);
            xs[kept..].Fill(float.NaN);
            ys[kept..].Fill(float.NaN);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Moved(BattleUnit unit)
    {
        int slot = unit.RosterSlot;
        if ((uint)slot < (uint)_units.Count && ReferenceEquals(_units[slot], unit))
        {
            _x[slot] = unit.Position.X;
            _y[slot] = unit.Position.Y;
        }
    }

    /// <summary>
    /// A unit has fallen in this tick: its copied position becomes NaN, which no search admits, so the searches
    /// pass over it without looking at its hit points.
    /// </summary>
    public void Fell(BattleUnit unit)
    {
        int slot = unit.RosterSlot;
        if ((uint)slot < (uint)_units.Count && ReferenceEquals(_units[slot], unit))
        {
            _x[slot] = float.NaN;
            _y[slot] = float.NaN;
        }
    }

    /// <summary>The nearest living unit within a distance of a point; the last of equally near ones wins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public BattleUnit? Nearest(Vec2 from, float within)
    {
        int count = _units.Count;
        if (count == 0)
        {
            return null;
        }
        if (!Vector256.IsHardwareAccelerated)
        {
            return ScanNearest(from, within);
        }
        var fromX = Vector256.Create(from.X);
        var fromY = Vector256.Create(from.Y);
        var reach = Vector256.Create(ReachOf(within));
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_y);
        // Each lane keeps the last of its nearest, starting from the reach as the scan does.
        var best = Vector256.Create(within);
        var bestAt = Vector256.Create(-1);
        // The arrays' length is a whole number of blocks at or past the count, so every block read is inside them.
        for (int i = 0; i < count; i += Lanes)
        {
            Vector256<float> dx = fromX - Vector256.LoadUnsafe(ref xs, (nuint)i);
            Vector256<float> dy = fromY - Vector256.LoadUnsafe(ref ys, (nuint)i);
            Vector256<float> squared = (dx * dx) + (dy * dy);
            if (Vector256.LessThanOrEqual(squared, reach).ExtractMostSignificantBits() == 0)
            {
                continue;
            }
            var distance = Vector256.Sqrt(squared);
            var take = Vector256.LessThanOrEqual(distance, best);
            if (take.ExtractMostSignificantBits() == 0)
            {
                continue;
            }
            best = Vector256.ConditionalSelect(take, distance, best);
            bestAt = Vector256.ConditionalSelect(take.AsInt32(), Vector256.Create(i) + Vector256<int>.Indices, bestAt);
            // Nothing farther than the best of all lanes can win, nor tie with the winner.
            reach = Vector256.Create(ReachOf(LeastOf(best)));
        }
        if (Vector256.EqualsAll(bestAt, Vector256.Create(-1)))
        {
            return null;
        }
        // The nearest of the lanes' bests; of equally near ones the last, where a lane that took nothing is −1.
        var nearest = Vector256.Equals(best, Vector256.Create(LeastOf(best))).AsInt32();
        int winner = MostOf(Vector256.ConditionalSelect(nearest, bestAt, Vector256.Create(-1)));
        return _units[winner].Hp > 0 ? _units[winner] : ScanNearest(from, within);
    }

    /// <summary>The living unit nearest to a building's footprint within its range; the first of equally near ones wins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public BattleUnit? NearestTo(BattleBuilding building)
    {
        int count = _units.Count;
        if (count == 0)
        {
            return null;
        }
        if (!Vector256.IsHardwareAccelerated)
        {
            return ScanNearestTo(building);
        }
        var left = Vector256.Create((float)building.CellX);
        var right = Vector256.Create((float)(building.CellX + building.Footprint));
        var bottom = Vector256.Create((float)building.CellY);
        var top = Vector256.Create((float)(building.CellY + building.Footprint));
        var range = Vector256.Create(building.Range);
        var reach = Vector256.Create(ReachOf(building.Range));
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_y);
        // Each lane keeps the first of its nearest within range.
        var best = Vector256.Create(float.MaxValue);
        var bestAt = Vector256.Create(int.MaxValue);
        for (int i = 0; i < count; i += Lanes)
        {
            var x = Vector256.LoadUnsafe(ref xs, (nuint)i);
            var y = Vector256.LoadUnsafe(ref ys, (nuint)i);
            Vector256<float> dx = x - Clamp(x, left, right);
            Vector256<float> dy = y - Clamp(y, bottom, top);
            Vector256<float> squared = (dx * dx) + (dy * dy);
            if (Vector256.LessThanOrEqual(squared, reach).ExtractMostSignificantBits() == 0)
            {
                continue;
            }
            var distance = Vector256.Sqrt(squared);
            Vector256<float> take = Vector256.LessThanOrEqual(distance, range) & Vector256.LessThan(distance, best);
            if (take.ExtractMostSignificantBits() == 0)
            {
                continue;
            }
            best = Vector256.ConditionalSelect(take, distance, best);
            bestAt = Vector256.ConditionalSelect(take.AsInt32(), Vector256.Create(i) + Vector256<int>.Indices, bestAt);
            reach = Vector256.Create(ReachOf(LeastOf(best)));
        }
        if (Vector256.EqualsAll(bestAt, Vector256.Create(int.MaxValue)))
        {
            return null;
        }
        // The nearest of the lanes' bests; of equally near ones the first. A lane that took nothing is at the
        // float's largest, which nothing taken reaches.
        var nearest = Vector256.Equals(best, Vector256.Create(LeastOf(best))).AsInt32();
        int winner = LeastOf(Vector256.ConditionalSelect(nearest, bestAt, Vector256.Create(int.MaxValue)));
        return _units[winner].Hp > 0 ? _units[winner] : ScanNearestTo(building);
    }

    /// <summary>
    /// The least float a squared distance may exceed while its float square root can still be at most
    /// <paramref name="distance"/>. A NaN distance gives NaN, which rules out every unit, as no distance
    /// compares as at most NaN.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float ReachOf(float distance)
    {
        // The square is never negative, so the next float up is the next bit pattern up, short of infinity and
        // NaN, which stay as they are.
        float reach = (float)((double)distance * distance * ReachSlack);
        return reach < float.PositiveInfinity ? BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(reach) + 1) : reach;
    }

    private static float[] Padding(int length)
    {
        var values = new float[length];
        Array.Fill(values, float.NaN);
        return values;
    }

    private static float[] Grown(float[] values)
    {
        float[] grown = Padding(values.Length * 2);
        values.CopyTo(grown, 0);
        return grown;
    }

    /// <summary>
    /// <see cref="Nearest"/> unit by unit: for want of vector lanes, or when the nearest is one that fell in this
    /// tick without a <see cref="Fell"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private BattleUnit? ScanNearest(Vec2 from, float within)
    {
        var search = new Search(within);
        for (int i = 0; i < _units.Count; i++)
        {
            Judge(ref search, from, i);
        }
        return search.Best;
    }

    /// <summary><see cref="NearestTo"/> unit by unit, as <see cref="ScanNearest"/> is.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private BattleUnit? ScanNearestTo(BattleBuilding building)
    {
        var search = new Search(float.MaxValue, building.Range);
        for (int i = 0; i < _units.Count; i++)
        {
            JudgeFrom(ref search, building, i);
        }
        return search.Best;
    }

    private static float LeastOf(Vector256<float> values)
    {
        var half = Vector128.Min(values.GetLower(), values.GetUpper());
        half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        return Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    private static int LeastOf(Vector256<int> values)
    {
        var half = Vector128.Min(values.GetLower(), values.GetUpper());
        half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        return Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    private static int MostOf(Vector256<int> values)
    {
        var half = Vector128.Max(values.GetLower(), values.GetUpper());
        half = Vector128.Max(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        return Vector128.Max(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    /// <summary>The same clamp as a footprint's nearest point, lane by lane.</summary>
    private static Vector256<float> Clamp(Vector256<float> v, Vector256<float> min, Vector256<float> max) =>
        Vector256.ConditionalSelect(Vector256.LessThan(v, min), min, Vector256.ConditionalSelect(Vector256.GreaterThan(v, max), max, v));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Judge(ref Search search, Vec2 from, int i)
    {
        float dx = from.X - _x[i];
        float dy = from.Y - _y[i];
        if (!((float)(dx * dx) + (float)(dy * dy) <= search.Reach))
        {
            return;
        }
        BattleUnit unit = _units[i];
        if (unit.Hp <= 0)
        {
            return;
        }
        float distance = Vec2.Distance(from, unit.Position);
        if (distance <= search.BestDistance)
        {
            search.Take(unit, distance);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void JudgeFrom(ref Search search, BattleBuilding building, int i)
    {
        var point = new Vec2(_x[i], _y[i]);
        if (!((point - building.NearestPoint(point)).SqrLength <= search.Reach))
        {
            return;
        }
        BattleUnit unit = _units[i];
        if (unit.Hp <= 0)
        {
            return;
        }
        float distance = building.DistanceTo(unit.Position);
        if (distance <= search.Within && distance < search.BestDistance)
        {
            search.Take(unit, distance);
        }
    }

    /// <summary>A search's best so far and the squared distance beyond which nothing can beat it.</summary>
    private struct Search
    {
        public readonly float Within;
        public BattleUnit? Best;
        public float BestDistance;
        public float Reach;

        public Search(float bestDistance, float within = float.PositiveInfinity)
        {
            Within = within;
            BestDistance = bestDistance;
            Reach = ReachOf(MathF.Min(bestDistance, within));
        }

        public void Take(BattleUnit unit, float distance)
        {
            Best = unit;
            BestDistance = distance;
            Reach = ReachOf(MathF.Min(distance, Within));
        }
    }
}
