/*
 * Plays small hand-made battles tick by tick and checks hits, cooldowns, movement, targets and the
 * final result. A test builds a BattleSimulator, deploys units or adds defenders, calls Tick or
 * RunUntil up to the moment of interest, and compares the events and the live unit and building
 * objects. Some tests write Hp or targets straight into those objects to reach a state without
 * fighting for it. In a BattleEvent the values after the type are the unit concerned, the
 * building, the amount and the other unit, with -1 for none.
 */
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleCombatTests
{
    [Fact]
    public void An_attacker_in_range_hits_on_its_first_tick_and_raises_the_buildings_fall()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10, hp: 20), Building(2, 2, 2, hp: 50));
        int id = simulator.Deploy(Unit("rover", damage: 12, range: 1.5f), new Vec2(9f, 11f));

        Assert.Equal([new BattleEvent(BattleEventType.UnitAttacked, id, 1, 12, -1)], simulator.Tick());
        // The search starts after the first hit, so it finds the second. The building has 20 - 12
        // = 8 points left, and the event reports those 8 and not the weapon's 12.
        IReadOnlyList<BattleEvent> fall = RunUntil(simulator, e => e.Type == BattleEventType.UnitAttacked);
        Assert.Equal(
            [new BattleEvent(BattleEventType.UnitAttacked, id, 1, 8, -1), new BattleEvent(BattleEventType.BuildingDestroyed, id, 1, 0, -1)],
            fall);
        Assert.Equal(10, simulator.TickIndex);
        Assert.Equal((-1, false), (simulator.Units[0].TargetBuildingId, simulator.Units[0].FocusLocked));
        // Destruction is weighed by hit points, not by number of buildings: 20 of 20 + 50 have
        // fallen.
        Assert.Equal(20f / 70f, simulator.CurrentDestruction);
    }

    [Fact]
    public void A_defence_shoots_an_attacker_dead_and_cools_down_only_with_a_target()
    {
        BattleBuilding turret = Building(1, 10, 10, attack: 30, range: 3f, interval: 2f);
        BattleSimulator simulator = Simulator(turret);
        int id = simulator.Deploy(Unit("rover", hp: 50, speed: 0f), new Vec2(8f, 10f));

        Assert.Equal([new BattleEvent(BattleEventType.BuildingFired, id, 1, 30, -1)], simulator.Tick());
        // One 0.1 s tick is already off the 2 s interval when the firing tick ends, which puts the
        // next shot on tick 20 and not 21.
        Assert.Equal(1.9f, turret.AttackCooldown, 5);
        IReadOnlyList<BattleEvent> kill = RunUntil(simulator, e => e.Type == BattleEventType.BuildingFired);
        Assert.Equal(20, simulator.TickIndex);
        Assert.Equal(
            [new BattleEvent(BattleEventType.BuildingFired, id, 1, 20, -1), new BattleEvent(BattleEventType.UnitDied, id, 1, 0, -1)],
            kill);
        // 25 ticks make 2.5 s, longer than the 2 s interval, and the cooldown must rest at exactly
        // 0 and not run below it.
        for (int i = 0; i < 25; i++)
        {
            simulator.Tick();
        }
        Assert.Equal(0f, turret.AttackCooldown);
    }

    [Fact]
    public void Units_fight_units_and_the_defender_returns_to_its_post()
    {
        BattleSimulator simulator = Simulator(Building(1, 9, 9, footprint: 2, commandCenter: true));
        simulator.AddDefenders(Unit("guard", hp: 10, damage: 1, range: 1f), 1);
        BattleUnit guard = simulator.Units[0];
        Vec2 post = guard.GuardPost;
        // At 2.5 from the post the rover reaches the guard with its range of 3, while the guard,
        // with a range of 1, has to leave the post to get at it.
        int id = simulator.Deploy(Unit("rover", hp: 100, damage: 10, speed: 0f, range: 3f), new Vec2(post.X + 2.5f, post.Y));

        IReadOnlyList<BattleEvent> first = simulator.Tick();
        Assert.Equal([new BattleEvent(BattleEventType.UnitHitUnit, id, -1, 10, guard.Id), new BattleEvent(BattleEventType.UnitDied, guard.Id, -1, 0, id)],
            first);
        Assert.Equal(-1, simulator.Units[1].TargetUnitId);
        Assert.NotEqual(post, guard.Position);
    }

    [Fact]
    public void A_defender_with_no_attacker_near_its_post_walks_back()
    {
        BattleSimulator simulator = Simulator(Building(1, 9, 9, commandCenter: true));
        simulator.AddDefenders(Unit("guard", speed: 1f), 1);
        BattleUnit guard = simulator.Units[0];
        // Puts the guard 1 off its post with a stale target, as there is no unit 5. A speed of 1
        // covers 0.1 in a tick, which leaves 0.9 to go.
        guard.Position = guard.GuardPost + new Vec2(1f, 0f);
        guard.TargetUnitId = 5;
        simulator.Tick();
        Assert.Equal(guard.GuardPost.X + 0.9f, guard.Position.X, 5);
        Assert.Equal(-1, guard.TargetUnitId);
    }

    [Fact]
    public void A_unit_that_arrives_after_moving_strikes_within_half_its_interval()
    {
        // The rover stands 1 from the first building's edge at x = 6 and destroys it without
        // moving. The second begins at x = 9, so the rover walks from 7 to 8 to bring it within
        // range 1, at 0.2 a tick.
        BattleSimulator simulator = Simulator(Building(1, 4, 9, footprint: 2, hp: 5), Building(2, 9, 9, footprint: 2, hp: 500));
        int id = simulator.Deploy(Unit("rover", damage: 5, speed: 2f, range: 1f, interval: 4f), new Vec2(7f, 10f));
        RunUntil(simulator, e => e.Type == BattleEventType.BuildingDestroyed);
        int fell = simulator.TickIndex;

        RunUntil(simulator, e => e.Type == BattleEventType.UnitAttacked && e.BuildingId == 2);
        int secondHit = simulator.TickIndex;
        // Five ticks of walking, then at most half the 4 s interval; the full interval would be 40 ticks more.
        Assert.InRange(secondHit - fell, 24, 27);
        Assert.Equal(id, simulator.Units[0].Id);
    }

    [Fact]
    public void After_the_focused_building_falls_the_unit_engages_defenders_again()
    {
        // The rover will stand 1 from the guard with a range of 3, so the focus lock is what holds
        // its fire for the building. No command lifts that lock later; the building's fall does.
        // The second building keeps the battle going after that.
        BattleSimulator simulator = Simulator(Building(1, 9, 9, hp: 8, commandCenter: true), Building(2, 9, 1, hp: 1000));
        simulator.AddDefenders(Unit("guard", hp: 1000, damage: 0, speed: 0f), 1);
        BattleUnit guard = simulator.Units[0];
        int id = simulator.Deploy(Unit("rover", damage: 8, speed: 0f, range: 3f), new Vec2(guard.Position.X, guard.Position.Y + 1f));
        Assert.Null(simulator.Apply(BattleCommand.FocusOn(0, "rover", 1), null));

        IReadOnlyList<BattleEvent> first = simulator.Tick();
        Assert.Contains(new BattleEvent(BattleEventType.BuildingDestroyed, id, 1, 0, -1), first);
        Assert.DoesNotContain(first, e => e.Type == BattleEventType.UnitHitUnit && e.UnitId == id);
        RunUntil(simulator, e => e.Type == BattleEventType.UnitHitUnit && e.UnitId == id);
        Assert.Equal(guard.Id, simulator.Units[1].TargetUnitId);
    }

    [Fact]
    public void Negative_damage_never_heals()
    {
        BattleBuilding building = Building(1, 10, 10, hp: 50);
        BattleSimulator simulator = Simulator(building);
        int id = simulator.Deploy(Unit("rover", damage: -5, range: 1.5f), new Vec2(9f, 11f));
        // The hit still takes place and is reported, with its amount held at 0.
        Assert.Equal([new BattleEvent(BattleEventType.UnitAttacked, id, 1, 0, -1)], simulator.Tick());
        Assert.Equal(50, building.Hp);
    }

    [Fact]
    public void Hit_point_totals_do_not_overflow()
    {
        BattleBuilding big = Building(1, 2, 2, hp: int.MaxValue);
        // Three times int.MaxValue is more than an int can hold, so the totals behind the one
        // third need a wider type.
        BattleSimulator simulator = Simulator(big, Building(2, 10, 10, hp: int.MaxValue), Building(3, 16, 16, hp: int.MaxValue));
        big.Hp = 0;
        Assert.Equal(1f / 3f, simulator.CurrentDestruction);
        simulator.EndBattle();
        Assert.Equal((1f / 3f, 0, 1), (simulator.Result!.Destruction, simulator.Result.Stars, simulator.Result.BuildingsDestroyed));
    }

    [Fact]
    public void The_result_counts_units_by_kind_and_buildings_in_list_order()
    {
        BattleBuilding depot = Building(1, 2, 2, hp: 999);
        BattleBuilding station = Building(2, 16, 16, hp: 1, commandCenter: true);
        BattleSimulator simulator = Simulator(depot, station);
        simulator.AddDefenders(Unit("guard"), 2);
        simulator.AddDefenders(Unit("sniper"), 1);
        simulator.Deploy(Unit("tank"), new Vec2(8f, 2f));
        simulator.Deploy(Unit("rover"), new Vec2(8f, 3f));
        simulator.Deploy(Unit("tank"), new Vec2(8f, 4f));
        // Units are listed in order of entry: guards at 0 and 1, sniper at 2, tank at 3, rover at
        // 4, tank at 5. One guard, the rover and the second tank fall here, and -3 counts as dead
        // just as 0 does.
        simulator.Units[1].Hp = 0;
        simulator.Units[4].Hp = 0;
        simulator.Units[5].Hp = -3;
        depot.Hp = 0;
        simulator.Tick();
        simulator.EndBattle();

        BattleResult result = simulator.Result!;
        Assert.Equal(BattleEndReason.Ended, result.Reason);
        // The depot held 999 of the 1000 hit points. Its fall is worth three stars although the
        // command center still stands.
        Assert.Equal(0.999f, result.Destruction);
        Assert.Equal((3, false, 1, 2), (result.Stars, result.CommandCenterDestroyed, result.BuildingsDestroyed, result.BuildingsTotal));
        Assert.Equal([1], result.DestroyedBuildingIds);
        // Deployed kinds appear in the order of their first deployment, so tank leads, while
        // losses follow the unit list, where the fallen rover comes before the fallen tank.
        Assert.Equal([("tank", 2), ("rover", 1)], result.UnitsDeployed.Select(c => (c.Key, c.Value)));
        Assert.Equal([("rover", 1), ("tank", 1)], result.UnitsLost.Select(c => (c.Key, c.Value)));
        Assert.Equal([("guard", 1)], result.DefendersLost.Select(c => (c.Key, c.Value)));
        Assert.Equal(0.1f, result.DurationSeconds);
    }

    [Fact]
    public void An_unlimited_strike_force_fights_until_time_is_up()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        // No strike force was set, so more units could still come and the empty field does not end
        // the battle. 1800 ticks of 0.1 s reach the 180 s limit; the small excess in Time is float
        // rounding from adding up the ticks.
        while (!simulator.IsOver)
        {
            simulator.Tick();
        }
        Assert.Equal((BattleEndReason.TimeUp, 1800, 180.00179f), (simulator.Result!.Reason, simulator.TickIndex, simulator.Time));
    }

    [Fact]
    public void Ending_deployment_ends_the_battle_once_no_attacker_is_left()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        simulator.Deploy(Unit("rover"), new Vec2(1f, 1f));
        // Closing deployment does not end the battle by itself: the living rover carries it
        // through the first tick, and the second finds nobody left and nobody to come.
        simulator.EndDeployment();
        simulator.Tick();
        Assert.False(simulator.IsOver);
        simulator.Units[0].Hp = 0;
        simulator.Tick();
        Assert.Equal((BattleEndReason.NoUnitsLeft, 2), (simulator.Result!.Reason, simulator.TickIndex));
    }

    [Fact]
    public void An_empty_strike_force_ends_at_the_first_tick()
    {
        var simulator = new BattleSimulator(new BattleConfig(), [Building(1, 10, 10)]);
        simulator.SetStrikeForce(Counts());
        Assert.Equal("cannot deploy", simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 1f), StatsOf(Unit("rover"))));
        IReadOnlyList<BattleEvent> events = simulator.Tick();
        Assert.Equal((BattleEndReason.NoUnitsLeft, 1), (simulator.Result!.Reason, simulator.TickIndex));
        Assert.Equal([new BattleEvent(BattleEventType.BattleEnded, -1, -1, 0, -1)], events);
    }

    /// <summary>Ticks until an event matches and returns that tick's events.</summary>
    private static IReadOnlyList<BattleEvent> RunUntil(BattleSimulator simulator, Func<BattleEvent, bool> match)
    {
        // Gives up after 10,000 ticks or at the end of the battle, so a missing event fails the
        // test instead of hanging it. The battle's last tick is still examined, because IsOver is
        // read before a tick and not after it.
        for (int i = 0; i < 10_000 && !simulator.IsOver; i++)
        {
            IReadOnlyList<BattleEvent> events = simulator.Tick();
            if (events.Any(match))
            {
                return events.ToArray();
            }
        }
        throw new InvalidOperationException("no such event");
    }
}
