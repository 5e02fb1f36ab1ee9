/*
 * Puts the same questions to a UnitRoster and to two plain loops, and requires the very same unit
 * back, or null from both. The crowd list and the roster hold the same BattleUnit objects, so a
 * position changed through the list has to be reported with Moved or taken in by Refresh before
 * the next search. Units enter the roster in list order, because order settles ties.
 */
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>
/// The roster's searches against the plain scans they stand for (a square root per unit, every unit looked
/// at in order), over seeded crowds: units on rings round the query point, whose distances differ by a few
/// units in the last place and often round to the same float, units exactly at the reach, fallen units and
/// units at NaN.
/// </summary>
public class UnitRosterTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 30)]
    [InlineData(3, 200)]
    [InlineData(4, 9)]
    public void The_searches_pick_what_the_plain_scans_pick(int seed, int units)
    {
        var random = new Random(seed);
        for (int round = 0; round < 300; round++)
        {
            var from = new Vec2(10f + (float)random.NextDouble(), 10f + (float)random.NextDouble());
            float ring = 0.5f + (random.Next(0, 8) * 0.5f);
            List<BattleUnit> crowd = Crowd(random, from, ring, units);
            var roster = new UnitRoster();
            crowd.ForEach(roster.Add);
            foreach (BattleUnit unit in crowd.Where(u => random.Next(0, 3) == 0))
            {
                // Moves after they were added, as units do in a tick; the roster hears of each.
                unit.Position += new Vec2(0.25f, 0f);
                roster.Moved(unit);
            }
            // In about one round of three the limit is the exact distance of some unit, which puts
            // that unit right on the edge. If that unit stands at NaN the limit is NaN too, and
            // the plain scan finds nobody.
            float within = random.Next(0, 3) == 0 ? Vec2.Distance(from, crowd[random.Next(0, units)].Position) : ring;
            Assert.Same(PlainNearest(crowd, from, within), roster.Nearest(from, within));

            // The var pattern always matches and serves to name the drawn unit, whose x offset
            // becomes the range; that offset can be negative or NaN.
            BattleBuilding building = Building(1, (int)from.X, (int)from.Y, footprint: random.Next(0, 3), attack: 5,
                range: random.Next(0, 2) == 0 ? ring : crowd[random.Next(0, units)] is var u ? u.Position.X - from.X : 0f);
            Assert.Same(PlainNearestTo(crowd, building), roster.NearestTo(building));
        }
    }

    [Fact]
    public void The_fallen_are_dropped_between_ticks_and_positions_set_between_ticks_are_taken_in()
    {
        var near = new BattleUnit { Id = 1, Hp = 10, Position = new Vec2(1f, 0f) };
        var far = new BattleUnit { Id = 2, Hp = 10, Position = new Vec2(3f, 0f) };
        var roster = new UnitRoster();
        roster.Add(near);
        roster.Add(far);

        near.Hp = 0;
        // The fallen unit is nearer and Refresh has not run yet, so the search itself must pass
        // over it.
        Assert.Same(far, roster.Nearest(Vec2.Zero, 5f));
        roster.Refresh();
        Assert.Equal(1, roster.Count);

        // Set without a call to Moved: Refresh alone has to notice that 9 is now beyond the limit
        // of 5.
        far.Position = new Vec2(9f, 0f);
        roster.Refresh();
        Assert.Null(roster.Nearest(Vec2.Zero, 5f));
    }

    private static List<BattleUnit> Crowd(Random random, Vec2 from, float ring, int count)
    {
        var crowd = new List<BattleUnit>(count);
        for (int i = 0; i < count; i++)
        {
            double angle = random.NextDouble() * Math.PI * 2;
            // A quarter of the units sit on the ring itself, where only rounding sets their
            // distances apart; the rest lie between 0.5 and 1.5 times its radius.
            float radius = ring * (random.Next(0, 4) == 0 ? 1f : 0.5f + (float)random.NextDouble());
            var position = new Vec2(from.X + (float)(radius * Math.Cos(angle)), from.Y + (float)(radius * Math.Sin(angle)));
            if (random.Next(0, 40) == 0)
            {
                position = new Vec2(float.NaN, position.Y);
            }
            crowd.Add(new BattleUnit { Id = i + 1, Hp = random.Next(0, 8) == 0 ? 0 : 10, Position = position });
        }
        return crowd;
    }

    /// <summary>
    /// The best distance starts at the limit, so one comparison covers both reach and rank. With
    /// "at most", the limit counts as within and a tie goes to the later unit: distances 2 and 2
    /// within 2 give the second. NaN fails the comparison.
    /// </summary>
    private static BattleUnit? PlainNearest(List<BattleUnit> units, Vec2 from, float within)
    {
        BattleUnit? best = null;
        float bestDistance = within;
        foreach (BattleUnit unit in units)
        {
            float distance = Vec2.Distance(from, unit.Position);
            if (unit.Hp > 0 && distance <= bestDistance)
            {
                (best, bestDistance) = (unit, distance);
            }
        }
        return best;
    }

    /// <summary>
    /// Here the comparison with the best is strict, so the first of equally near units stays, while
    /// a unit exactly at the building's range still counts.
    /// </summary>
    private static BattleUnit? PlainNearestTo(List<BattleUnit> units, BattleBuilding building)
    {
        BattleUnit? best = null;
        float bestDistance = float.MaxValue;
        foreach (BattleUnit unit in units)
        {
            float distance = building.DistanceTo(unit.Position);
            if (unit.Hp > 0 && distance <= building.Range && distance < bestDistance)
            {
                (best, bestDistance) = (unit, distance);
            }
        }
        return best;
    }
}
