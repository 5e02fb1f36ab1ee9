/*
 * Tests the orders given to a BattleSimulator: deploying, focusing, attacking freely, going for
 * defences and ending the battle. Apply takes a command and a map of unit stats and answers null
 * when it accepts or a short text when it refuses, while Deploy takes the stats directly and
 * returns the unit's id or -1. Simulators and stats come from BattleRig. Several tests set Hp to 0
 * on a building or unit after setup to make it fallen, which works because the simulator reads
 * those same objects.
 */
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleCommandTests
{
    /// <summary>
    /// Shared by the tests that leave the map unchanged; a test that needs a broken entry builds
    /// its own.
    /// </summary>
    private static readonly OrderedDictionary<string, UnitStats> Stats = StatsOf(Unit("rover"), Unit("tank", hp: 200));

    /// <summary>
    /// The map runs from 0 to 20 on both axes, edges included. NaN makes every ordered comparison
    /// false, so a check that only looks for values below 0 or above 20 would let it through; it
    /// has to be refused all the same.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f, true)]       // exactly the clearance from the building
    [InlineData(4.5f, 5f, false)]    // closer than the clearance
    [InlineData(20f, 20f, true)]     // the far corner is inside
    [InlineData(0f, 0f, true)]
    [InlineData(-0.01f, 0f, false)]
    [InlineData(20.01f, 3f, false)]
    [InlineData(3f, 20.5f, false)]
    [InlineData(float.NaN, 3f, false)]
    [InlineData(3f, float.PositiveInfinity, false)]
    [InlineData(float.NegativeInfinity, 3f, false)]
    public void Deployment_needs_a_point_on_the_map_clear_of_standing_buildings(float x, float y, bool allowed)
    {
        BattleSimulator simulator = Simulator(Building(1, 5, 5));
        Assert.Equal(allowed, simulator.CanDeploy(new Vec2(x, y)));
        // CanDeploy and Apply must agree on each point, and a refused command must leave no unit
        // behind.
        Assert.Equal(allowed ? null : "cannot deploy", simulator.Apply(BattleCommand.DeployAt(0, "rover", x, y), Stats));
        Assert.Equal(allowed ? 1 : 0, simulator.Units.Count);
    }

    [Fact]
    public void Destroyed_buildings_do_not_block_deployment()
    {
        BattleBuilding fallen = Building(1, 5, 5);
        BattleSimulator simulator = Simulator(fallen, Building(2, 15, 15));
        // The same point would be refused while the building stands, since it lies on it. Building
        // 2 keeps one standing on the map.
        fallen.Hp = 0;
        Assert.True(simulator.CanDeploy(new Vec2(5.5f, 5.5f)));
    }

    [Fact]
    public void A_strike_force_limits_deployments_by_kind()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        // A negative count is treated as 0, and so are a kind that is not listed and a null kind.
        simulator.SetStrikeForce(Counts(("rover", 2), ("tank", -3)));
        Assert.Equal(0, simulator.StrikeLeft("tank"));
        Assert.Equal(0, simulator.StrikeLeft("nobody"));
        Assert.Equal(0, simulator.StrikeLeft(null));

        // Off the map, so the command is refused and must not use up a rover: two are still left,
        // and the next two deployments take them.
        Assert.Equal("cannot deploy", simulator.Apply(BattleCommand.DeployAt(0, "rover", -1f, 0f), Stats));
        Assert.Equal(2, simulator.StrikeLeft("rover"));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 1f), Stats));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 2f), Stats));
        Assert.Equal("cannot deploy", simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 3f), Stats));
        Assert.Equal("cannot deploy", simulator.Apply(BattleCommand.DeployAt(0, "tank", 1f, 3f), Stats));
        Assert.Equal(0, simulator.StrikeLeft("rover"));
        Assert.Equal(2, simulator.Units.Count);
    }

    [Fact]
    public void An_unlimited_strike_force_and_ended_deployment()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        // No strike force has been set, so there is no limit and any kind reports int.MaxValue.
        Assert.Equal(int.MaxValue, simulator.StrikeLeft("anything"));
        Assert.Equal(1, simulator.Deploy(Unit("rover"), new Vec2(1f, 1f)));
        simulator.EndDeployment();
        Assert.False(simulator.CanDeploy(new Vec2(1f, 1f)));
        // Called directly, Deploy signals a refusal with -1 instead of a text.
        Assert.Equal(-1, simulator.Deploy(Unit("rover"), new Vec2(1f, 1f)));
    }

    [Fact]
    public void A_deployed_unit_takes_its_stats_and_raises_a_spawn_event()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        simulator.Tick();
        UnitStats tank = Unit("tank", hp: 200, damage: 15, speed: 0.7f, range: 2.5f, interval: 1.5f);
        int id = simulator.Deploy(tank, new Vec2(2f, 3f));

        BattleUnit unit = simulator.Units.Single();
        // A new unit starts with full hit points, no attack cooldown and no lock. The two -1
        // values mean that it has neither a building nor a unit as target.
        Assert.Equal((1, "tank", BattleSide.Attacker, 200, 200, 15, 0.7f, 2.5f, 1.5f, 0f, -1, -1, false),
            (unit.Id, unit.DefinitionId, unit.Side, unit.MaxHp, unit.Hp, unit.Damage, unit.MoveSpeed, unit.Range,
             unit.AttackInterval, unit.AttackCooldown, unit.TargetBuildingId, unit.TargetUnitId, unit.FocusLocked));
        Assert.Equal((new Vec2(2f, 3f), new Vec2(2f, 3f)), (unit.Position, unit.GuardPost));
        // The spawn event can be read straight after Deploy, without another tick, and carries the
        // id that Deploy returned.
        Assert.Equal(new BattleEvent(BattleEventType.UnitSpawned, id, -1, 0, -1), simulator.Events.Single());
        // Null stats are a caller's mistake here and throw, whereas Apply answers "unknown unit"
        // for a null entry in its map.
        Assert.Throws<ArgumentNullException>(() => simulator.Deploy(null!, new Vec2(1f, 1f)));
    }

    [Fact]
    public void A_units_kind_is_the_key_its_stats_were_found_under()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        simulator.SetStrikeForce(Counts(("rover", 1)));
        // The stats carry no DefinitionId, so the unit's kind has to come from the map key. Focus
        // and the result's deployment counts then find it under "rover".
        var stats = new OrderedDictionary<string, UnitStats> { ["rover"] = new UnitStats { HitPoints = 10, Damage = 1, DefinitionId = null } };
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 1f), stats));
        Assert.Equal("rover", simulator.Units[0].DefinitionId);
        Assert.Null(simulator.Apply(BattleCommand.FocusOn(0, "rover", 1), stats));
        simulator.EndBattle();
        Assert.Equal(1, simulator.Result!.UnitsDeployed["rover"]);
    }

    /// <summary>
    /// Each row holds a label, a command and the expected answer, where null means accepted, as in
    /// the last two rows. The rows rely on the setup in the test below: one rover deployed,
    /// building 1 standing, building 2 fallen and no building that shoots.
    /// </summary>
    public static TheoryData<string, BattleCommand?, string?> Refusals => new()
    {
        { "null command", null, "null" },
        { "deploy without a unit", BattleCommand.DeployAt(0, null, 1f, 1f), "unknown unit" },
        { "deploy an empty unit id", BattleCommand.DeployAt(0, "", 1f, 1f), "unknown unit" },
        { "deploy an unknown unit", BattleCommand.DeployAt(0, "ghost", 1f, 1f), "unknown unit" },
        { "deploy a unit with null stats", BattleCommand.DeployAt(0, "broken", 1f, 1f), "unknown unit" },
        { "deploy on a building", BattleCommand.DeployAt(0, "rover", 10.5f, 10.5f), "cannot deploy" },
        { "focus on no building", BattleCommand.FocusOn(0, "rover", 99), "no such building" },
        { "focus on a fallen building", BattleCommand.FocusOn(0, "rover", 2), "no such building" },
        { "focus a kind with no units", BattleCommand.FocusOn(0, "tank", 1), "no units of that type" },
        { "focus defences without defences", BattleCommand.Defenses(0), "no defences left" },
        { "unknown command type", new BattleCommand { Type = (BattleCommandType)9 }, "unknown command" },
        { "all attack", BattleCommand.All(0), null },
        { "focus", BattleCommand.FocusOn(0, "rover", 1), null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Commands_are_refused_with_a_text_and_never_throw(string name, BattleCommand? command, string? refusal)
    {
        BattleBuilding fallen = Building(2, 15, 15);
        BattleSimulator simulator = Simulator(Building(1, 10, 10), fallen);
        fallen.Hp = 0;
        var stats = StatsOf(Unit("rover"), Unit("tank"));
        // The key exists but its value is null, a different case from a missing key; both must
        // give "unknown unit".
        stats["broken"] = null!;
        // Puts one rover on the map, so that focusing rovers can succeed while focusing tanks,
        // which have stats but no unit, is refused.
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 1f), stats));

        // Compares by hand so that the row's label can serve as the failure message.
        Assert.True(refusal == simulator.Apply(command, stats), name);
    }

    [Fact]
    public void A_deploy_without_a_stats_map_is_an_unknown_unit()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        Assert.Equal("unknown unit", simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 1f), null));
    }

    [Fact]
    public void After_the_end_everything_is_refused_and_the_result_stays()
    {
        BattleSimulator simulator = Simulator(Building(1, 10, 10));
        Assert.Null(simulator.Apply(BattleCommand.EndAt(0), Stats));
        BattleResult result = simulator.Result!;
        Assert.Equal(BattleEndReason.Ended, result.Reason);
        Assert.Equal(BattleEventType.BattleEnded, simulator.Events.Single().Type);

        Assert.Equal("battle over", simulator.Apply(BattleCommand.EndAt(0), Stats));
        Assert.Equal("battle over", simulator.Apply(BattleCommand.All(0), Stats));
        Assert.False(simulator.CanDeploy(new Vec2(1f, 1f)));
        // Ending again and ticking after the end change nothing: no events, the same result object
        // and a tick index still at 0.
        simulator.EndBattle();
        Assert.Empty(simulator.Tick());
        Assert.Same(result, simulator.Result);
        Assert.Equal(0, simulator.TickIndex);
    }

    [Fact]
    public void Focus_locks_every_living_unit_of_the_kind_on_the_building()
    {
        BattleSimulator simulator = Simulator(Building(1, 2, 10), Building(2, 16, 10));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 5f, 5f), Stats));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 6f, 5f), Stats));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "tank", 7f, 5f), Stats));
        // The second rover is dead but stays in the Units list, so the focus has to skip it. The
        // tank is left alone for being another kind.
        simulator.Units[1].Hp = 0;

        Assert.Null(simulator.Apply(BattleCommand.FocusOn(0, "rover", 2), Stats));
        // Only the living rover is locked on building 2; false with -1 means no lock and no
        // target.
        Assert.Equal([(true, 2), (false, -1), (false, -1)], simulator.Units.Select(u => (u.FocusLocked, u.TargetBuildingId)));
    }

    [Fact]
    public void All_attack_unlocks_every_attacker_and_keeps_unit_targets()
    {
        BattleSimulator simulator = Simulator(Building(1, 2, 10), Building(2, 16, 10));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 5f, 5f), Stats));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 6f, 5f), Stats));
        Assert.Null(simulator.Apply(BattleCommand.FocusOn(0, "rover", 2), Stats));
        // Dead and holding a unit target: the command still clears this rover's lock and building
        // target, but leaves unit target 42 as it was.
        simulator.Units[1].Hp = 0;
        simulator.Units[1].TargetUnitId = 42;

        Assert.Null(simulator.Apply(BattleCommand.All(0), Stats));
        Assert.Equal([(false, -1, -1), (false, -1, 42)], simulator.Units.Select(u => (u.FocusLocked, u.TargetBuildingId, u.TargetUnitId)));
    }

    [Fact]
    public void Focus_defences_sends_each_attacker_to_its_nearest_shooter()
    {
        // Building 1 has no attack and so is no defence. By the given coordinates, the rover at
        // (2, 12) is 4 from building 2 and about 17 from building 3, and the tank at (12, 2) is
        // the mirror image, so each gets a different target.
        BattleSimulator simulator = Simulator(
            Building(1, 2, 2), Building(2, 2, 16, attack: 5, range: 2f), Building(3, 16, 2, attack: 5, range: 2f));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "rover", 2f, 12f), Stats));
        Assert.Null(simulator.Apply(BattleCommand.DeployAt(0, "tank", 12f, 2f), Stats));

        Assert.Null(simulator.Apply(BattleCommand.Defenses(0), Stats));
        Assert.Equal([(true, 2), (true, 3)], simulator.Units.Select(u => (u.FocusLocked, u.TargetBuildingId)));
    }
}
