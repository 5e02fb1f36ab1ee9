using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kelvaris.Battle;

/// <summary>
/// One side's units in creation order, the fallen dropped between ticks, with their positions copied into flat
/// arrays that the simulator keeps current as units move. The nearest-unit searches read those arrays straight
/// through and pass over a unit only when its squared distance shows it is surely out of reach; every unit
/// left is judged by its square-rooted distance exactly as a plain scan judges it, in the same order, so the
/// search picks the very unit the plain scan picks, ties and rounding included. The arrays run on past the
/// last unit to a whole block of lanes, padded with NaN, which no reach admits.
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
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            BattleUnit unit = _units[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            if (kept != i)
            {
                _units[kept] = unit;
            }
            unit.RosterSlot = kept;
            _x[kept] = unit.Position.X;
            _y[kept] = unit.Position.Y;
            kept++;
        }
        _units.RemoveRange(kept, count - kept);
        Array.Fill(_x, float.NaN, kept, count - kept);
        Array.Fill(_y, float.NaN, kept, count - kept);
    }

    public void Moved(BattleUnit unit)
    {
        int slot = unit.RosterSlot;
        if ((uint)slot < (uint)_units.Count && ReferenceEquals(_units[slot], unit))
        {
            _x[slot] = unit.Position.X;
            _y[slot] = unit.Position.Y;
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
        var search = new Search(within);
        if (!Vector256.IsHardwareAccelerated)
        {
            for (int i = 0; i < count; i++)
            {
                Judge(ref search, from, i);
            }
            return search.Best;
        }
        var fromX = Vector256.Create(from.X);
        var fromY = Vector256.Create(from.Y);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_y);
        // The arrays' length is a whole number of blocks at or past the count, so every block read is inside them.
        for (int i = 0; i < count; i += Lanes)
        {
            Vector256<float> dx = fromX - Vector256.LoadUnsafe(ref xs, (nuint)i);
            Vector256<float> dy = fromY - Vector256.LoadUnsafe(ref ys, (nuint)i);
            uint near = Vector256.LessThanOrEqual((dx * dx) + (dy * dy), Vector256.Create(search.Reach)).ExtractMostSignificantBits();
            for (; near != 0; near &= near - 1)
            {
                Judge(ref search, from, i + BitOperations.TrailingZeroCount(near));
            }
        }
        return search.Best;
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
        var search = new Search(float.MaxValue, building.Range);
        if (!Vector256.IsHardwareAccelerated)
        {
            for (int i = 0; i < count; i++)
            {
                JudgeFrom(ref search, building, i);
            }
            return search.Best;
        }
        var left = Vector256.Create((float)building.CellX);
        var right = Vector256.Create((float)(building.CellX + building.Footprint));
        var bottom = Vector256.Create((float)building.CellY);
        var top = Vector256.Create((float)(building.CellY + building.Footprint));
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_y);
        for (int i = 0; i < count; i += Lanes)
        {
            var x = Vector256.LoadUnsafe(ref xs, (nuint)i);
            var y = Vector256.LoadUnsafe(ref ys, (nuint)i);
            Vector256<float> dx = x - Clamp(x, left, right);
            Vector256<float> dy = y - Clamp(y, bottom, top);
            uint near = Vector256.LessThanOrEqual((dx * dx) + (dy * dy), Vector256.Create(search.Reach)).ExtractMostSignificantBits();
            for (; near != 0; near &= near - 1)
            {
                JudgeFrom(ref search, building, i + BitOperations.TrailingZeroCount(near));
            }
        }
        return search.Best;
    }

    /// <summary>
    /// The least float a squared distance may exceed while its float square root can still be at most
    /// <paramref name="distance"/>. A NaN distance gives NaN, which rules out every unit, as no distance
    /// compares as at most NaN.
    /// </summary>
    internal static float ReachOf(float distance)
    {
        double reach = (double)distance * distance * ReachSlack;
        return MathF.BitIncrement((float)reach);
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
