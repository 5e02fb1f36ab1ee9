using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelvaris.Battle;

/// <summary>
/// One side's units in creation order, the fallen dropped between ticks, with their positions copied into flat
/// arrays that the simulator keeps current as units move. The nearest-unit searches read those arrays straight
/// through and pass over a unit only when its squared distance shows it is surely out of reach; every unit
/// left is judged by its square-rooted distance exactly as a plain scan judges it, in the same order, so the
/// search picks the very unit the plain scan picks, ties and rounding included.
/// </summary>
internal sealed class UnitRoster
{
    // A squared distance this much beyond a reach squared cannot round, as a float square root, to the reach or
    // below: the margin is far wider than a float's rounding of the root or of the sum of squares.
    private const double ReachSlack = 1.0 + (1.0 / (1 << 20));

    private readonly List<BattleUnit> _units = new();
    private float[] _x = new float[8];
    private float[] _y = new float[8];

    public int Count => _units.Count;

    /// <summary>The units in creation order; the fallen stay until the next <see cref="Refresh"/>.</summary>
    public BattleUnit this[int index] => _units[index];

    public void Add(BattleUnit unit)
    {
        int slot = _units.Count;
        if (slot == _x.Length)
        {
            Array.Resize(ref _x, slot * 2);
            Array.Resize(ref _y, slot * 2);
        }
        _units.Add(unit);
        unit.RosterSlot = slot;
        Moved(unit);
    }

    /// <summary>Drops the fallen and copies every position afresh, taking in any change made between ticks.</summary>
    public void Refresh()
    {
        int kept = 0;
        for (int i = 0; i < _units.Count; i++)
        {
            BattleUnit unit = _units[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            _units[kept] = unit;
            unit.RosterSlot = kept;
            _x[kept] = unit.Position.X;
            _y[kept] = unit.Position.Y;
            kept++;
        }
        _units.RemoveRange(kept, _units.Count - kept);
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
    public BattleUnit? Nearest(Vec2 from, float within)
    {
        int count = _units.Count;
        if (count == 0)
        {
            return null;
        }
        var search = new Search(within);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int width = Vector<float>.Count;
            var fromX = new Vector<float>(from.X);
            var fromY = new Vector<float>(from.Y);
            for (; i + width <= count; i += width)
            {
                Vector<float> dx = fromX - new Vector<float>(_x, i);
                Vector<float> dy = fromY - new Vector<float>(_y, i);
                if (Vector.LessThanOrEqualAny((dx * dx) + (dy * dy), new Vector<float>(search.Reach)))
                {
                    for (int j = i; j < i + width; j++)
                    {
                        Judge(ref search, from, j);
                    }
                }
            }
        }
        for (; i < count; i++)
        {
            Judge(ref search, from, i);
        }
        return search.Best;
    }

    /// <summary>The living unit nearest to a building's footprint within its range; the first of equally near ones wins.</summary>
    public BattleUnit? NearestTo(BattleBuilding building)
    {
        int count = _units.Count;
        if (count == 0)
        {
            return null;
        }
        var search = new Search(float.MaxValue, building.Range);
        float left = (float)building.CellX;
        float right = (float)(building.CellX + building.Footprint);
        float bottom = (float)building.CellY;
        float top = (float)(building.CellY + building.Footprint);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int width = Vector<float>.Count;
            var low = new Vector<float>(left);
            var high = new Vector<float>(right);
            var lowY = new Vector<float>(bottom);
            var highY = new Vector<float>(top);
            for (; i + width <= count; i += width)
            {
                var x = new Vector<float>(_x, i);
                var y = new Vector<float>(_y, i);
                Vector<float> dx = x - Clamp(x, low, high);
                Vector<float> dy = y - Clamp(y, lowY, highY);
                if (Vector.LessThanOrEqualAny((dx * dx) + (dy * dy), new Vector<float>(search.Reach)))
                {
                    for (int j = i; j < i + width; j++)
                    {
                        JudgeFrom(ref search, building, j);
                    }
                }
            }
        }
        for (; i < count; i++)
        {
            JudgeFrom(ref search, building, i);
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

    /// <summary>The same clamp as a footprint's nearest point, lane by lane.</summary>
    private static Vector<float> Clamp(Vector<float> v, Vector<float> min, Vector<float> max) =>
        Vector.ConditionalSelect(Vector.LessThan(v, min), min, Vector.ConditionalSelect(Vector.GreaterThan(v, max), max, v));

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
