using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>The order rules that decide who targets whom when distances are equal or exactly at a limit.</summary>
public class BattleTieBreakTests
{
    // An attacker at (10, 10) between two buildings 2 cells away on either side.
    [Theory]
    [InlineData(new[] { 1, 2 }, 1)]
    [InlineData(new[] { 2, 1 }, 2)]
    public void An_unfocused_attacker_takes_the_first_of_equally_near_buildings(int[] order, int target)
    {
        var buildings = new Dictionary<int, BattleBuilding> { [1] = Building(1, 12, 9), [2] = Building(2, 6, 9) };
        BattleSimulator simulator = Simulator(order.Select(id => buildings[id]).ToArray());
        simulator.Deploy(Unit("rover"), new Vec2(10f, 10f));
        simulator.Tick();
        Assert.Equal(target, simulator.Units[0].TargetBuildingId);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, 1)]
    [InlineData(new[] { 2, 1 }, 2)]
    public void Focus_defences_takes_the_first_of_equally_near_shooters(int[] order, int target)
    {
        var buildings = new Dictionary<int, BattleBuilding>
        {
            [1] = Building(1, 12, 9, attack: 1, range: 0.5f),
            [2] = Building(2, 6, 9, attack: 1, range: 0.5f),
        };
        BattleSimulator simulator = Simulator(order.Select(id => buildings[id]).Append(Building(3, 9, 0)).ToArray());
        simulator.Deploy(Unit("rover"), new Vec2(10f, 10f));
        Assert.Null(simulator.Apply(BattleCommand.Defenses(0), null));
        Assert.Equal(target, simulator.Units[0].TargetBuildingId);
    }

    // A defence at cells 9..11 with range 3; still attackers at the given x on the row y = 10.
    [Theory]
    [InlineData(new[] { 14f, 6f }, 1)]            // equally near, exactly at the range: the first deployed
    [InlineData(new[] { 6f, 14f }, 1)]
    [InlineData(new[] { 14.01f, 6f }, 2)]         // just beyond the range is not shot
    [InlineData(new[] { 14.01f, 5.99f }, -1)]
    [InlineData(new[] { 14f, 12f }, 2)]           // the strictly nearer one wins
    public void A_defence_shoots_the_first_of_equally_near_attackers_within_its_range(float[] xs, int shotUnit)
    {
        BattleSimulator simulator = Simulator(Building(1, 9, 9, attack: 5, range: 3f));
        foreach (float x in xs)
        {
            simulator.Deploy(Unit("rover", speed: 0f, range: 0.5f), new Vec2(x, 10f));
        }
        IReadOnlyList<BattleEvent> events = simulator.Tick();
        int shot = events.Where(e => e.Type == BattleEventType.BuildingFired).Select(e => e.UnitId).DefaultIfEmpty(-1).Single();
        Assert.Equal(shotUnit, shot);
    }

    // An attacker at (10, 10) with range 1 (engages within 1.5) and two still defenders at the given x offsets.
    [Theory]
    [InlineData(1.5f, -1.5f, 2)]          // equally near, exactly at range × factor: the later one
    [InlineData(-1.5f, 1.5f, 2)]
    [InlineData(1.5f, -1.51f, 1)]         // beyond range × factor is ignored
    [InlineData(1.51f, -1.51f, -1)]
    [InlineData(1.2f, -1.5f, 1)]          // the strictly nearer one wins
    public void An_attacker_engages_the_last_of_equally_near_defenders_within_range_times_the_factor(float first, float second, int engaged)
    {
        BattleSimulator simulator = Simulator(Building(1, 2, 2));
        simulator.AddDefenders(Unit("guard", speed: 0f, range: 0.5f, damage: 0), 2);
        PlaceAt(simulator.Units[0], new Vec2(10f + first, 10f));
        PlaceAt(simulator.Units[1], new Vec2(10f + second, 10f));
        simulator.Deploy(Unit("rover", range: 1f, speed: 0f), new Vec2(10f, 10f));
        simulator.Tick();
        Assert.Equal(engaged, simulator.Units[2].TargetUnitId);
        Assert.Equal(engaged < 0 ? 1 : -1, simulator.Units[2].TargetBuildingId);
    }

    // A defender's post at (10, 10) with guard radius 7 and two attackers at the given x offsets from it.
    [Theory]
    [InlineData(7f, -7f, 4)]              // equally far from the post, exactly at the radius: the later one
    [InlineData(7.01f, -7f, 4)]
    [InlineData(7f, -7.01f, 3)]
    [InlineData(7.01f, -7.01f, -1)]
    public void A_defender_engages_the_last_of_equally_near_attackers_within_the_guard_radius_of_its_post(float first, float second, int engaged)
    {
        BattleSimulator simulator = Simulator(Building(1, 0, 18));
        simulator.AddDefenders(Unit("guard", speed: 0f, range: 0.5f, damage: 0), 1);
        PlaceAt(simulator.Units[0], new Vec2(10f, 10f));
        simulator.Units[0].Position = new Vec2(10f, 12f);
        simulator.AddDefenders(Unit("idle", speed: 0f), 1);
        PlaceAt(simulator.Units[1], new Vec2(19f, 19f));
        simulator.Deploy(Unit("rover", speed: 0f, range: 0.1f), new Vec2(10f + first, 10f));
        simulator.Deploy(Unit("rover", speed: 0f, range: 0.1f), new Vec2(10f + second, 10f));
        simulator.Tick();
        Assert.Equal(engaged, simulator.Units[0].TargetUnitId);
    }

    public enum Ending
    {
        AllFallAtTimeUp,
        TimeUpWithNoUnits,
        NoUnitsButAllowanceLeft,
        NoUnitsAfterDeploymentEnded,
        NoUnitsUnlimited,
        NothingLeftToDeploy,
    }

    // One tick that is also the last: the end check tests all fallen, then time up, then deployment, then units.
    [Theory]
    [InlineData(Ending.AllFallAtTimeUp, BattleEndReason.AllBuildingsDestroyed)]
    [InlineData(Ending.TimeUpWithNoUnits, BattleEndReason.TimeUp)]
    [InlineData(Ending.NoUnitsButAllowanceLeft, BattleEndReason.None)]
    [InlineData(Ending.NoUnitsAfterDeploymentEnded, BattleEndReason.NoUnitsLeft)]
    [InlineData(Ending.NoUnitsUnlimited, BattleEndReason.None)]
    [InlineData(Ending.NothingLeftToDeploy, BattleEndReason.NoUnitsLeft)]
    public void The_end_conditions_of_one_tick_are_tested_in_order(Ending ending, BattleEndReason reason)
    {
        bool lastTick = ending is Ending.AllFallAtTimeUp or Ending.TimeUpWithNoUnits;
        var config = new BattleConfig { MaxDurationSeconds = lastTick ? 0.1f : 180f };
        var simulator = new BattleSimulator(config, [Building(1, 10, 10, hp: 5)]);
        simulator.SetStrikeForce(ending switch
        {
            Ending.NoUnitsUnlimited => null,
            Ending.NoUnitsButAllowanceLeft or Ending.NoUnitsAfterDeploymentEnded => Counts(("rover", 3)),
            _ => Counts(("rover", 1)),
        });
        if (ending is Ending.AllFallAtTimeUp or Ending.NothingLeftToDeploy)
        {
            simulator.Deploy(Unit("rover", damage: ending == Ending.AllFallAtTimeUp ? 5 : 0, range: 1.5f), new Vec2(9f, 11f));
        }
        if (ending == Ending.NothingLeftToDeploy)
        {
            simulator.Units[0].Hp = 0;
        }
        if (ending == Ending.NoUnitsAfterDeploymentEnded)
        {
            simulator.EndDeployment();
        }
        simulator.Tick();
        Assert.Equal(reason, simulator.Result?.Reason ?? BattleEndReason.None);
    }

    private static void PlaceAt(BattleUnit unit, Vec2 point)
    {
        unit.Position = point;
        unit.GuardPost = point;
    }
}
