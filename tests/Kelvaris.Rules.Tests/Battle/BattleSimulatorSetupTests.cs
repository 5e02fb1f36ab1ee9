/*
 * Covers what happens before the first tick: which configs and buildings the simulator constructor
 * refuses, how it takes over the building records, and where AddDefenders places the garrison. The
 * refusals come from a table of broken setups with exact error messages; the remaining tests build
 * a small valid battle through the rig and inspect it. The expected numbers rest on the default
 * config, with a tick of 0.1 s, a duration of 180 s and a map of 20 by 20 cells.
 */
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleSimulatorSetupTests
{
    /// <summary>
    /// The columns are a label for the failure output, the config, the buildings and the expected
    /// message. A null entry is reported by its index, since it has no id, while a building without
    /// hit points is reported by its id. The huge duration and the tiny tick would give more ticks
    /// than an int can hold, so the limit has to be tested before any conversion to int.
    /// </summary>
    public static TheoryData<string, BattleConfig, BattleBuilding?[]?, string> BrokenSetups => new()
    {
        { "no buildings", new BattleConfig(), [], "A battle needs at least one building." },
        { "null building list", new BattleConfig(), null, "A battle needs at least one building." },
        { "null building entry", new BattleConfig(), [Building(1, 0, 0), null], "Building entry 1 is null." },
        { "building without hit points", new BattleConfig(), [Building(1, 0, 0), Building(7, 5, 5, hp: 0)], "Building 7 must have MaxHp > 0" },
        { "zero tick", new BattleConfig { TickSeconds = 0f }, [Building(1, 0, 0)], "TickSeconds must be a positive finite number." },
        { "negative tick", new BattleConfig { TickSeconds = -0.1f }, [Building(1, 0, 0)], "TickSeconds must be a positive finite number." },
        { "NaN tick", new BattleConfig { TickSeconds = float.NaN }, [Building(1, 0, 0)], "TickSeconds must be a positive finite number." },
        { "infinite tick", new BattleConfig { TickSeconds = float.PositiveInfinity }, [Building(1, 0, 0)], "TickSeconds must be a positive finite number." },
        { "NaN duration", new BattleConfig { MaxDurationSeconds = float.NaN }, [Building(1, 0, 0)], "MaxDurationSeconds must be a positive finite number." },
        { "infinite duration", new BattleConfig { MaxDurationSeconds = float.PositiveInfinity }, [Building(1, 0, 0)], "MaxDurationSeconds must be a positive finite number." },
        { "negative duration", new BattleConfig { MaxDurationSeconds = -1f }, [Building(1, 0, 0)], "MaxDurationSeconds must be a positive finite number." },
        { "huge duration", new BattleConfig { MaxDurationSeconds = 1e9f }, [Building(1, 0, 0)], "A battle may last at most 100000 ticks of TickSeconds." },
        { "tiny tick", new BattleConfig { TickSeconds = 1e-30f }, [Building(1, 0, 0)], "A battle may last at most 100000 ticks of TickSeconds." },
        { "one tick over the cap", new BattleConfig { TickSeconds = 1f, MaxDurationSeconds = 100_001f }, [Building(1, 0, 0)], "A battle may last at most 100000 ticks of TickSeconds." },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void A_broken_setup_is_refused_with_a_clear_error(string name, BattleConfig config, BattleBuilding?[]? buildings, string message)
    {
        // The exact type is required, so a null building list must not raise
        // ArgumentNullException. The message must match in full, which also rules out the
        // parameter name that .NET appends when one is passed.
        var error = Assert.Throws<ArgumentException>(() => new BattleSimulator(config, buildings!));
        Assert.True(message == error.Message, name);
    }

    [Fact]
    public void A_null_config_is_an_argument_error()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new BattleSimulator(null!, [Building(1, 0, 0)]));
        Assert.Equal("config", error.ParamName);
    }

    /// <summary>
    /// The limit itself is allowed: 100,000 s at 1 s per tick is accepted, while the table above
    /// refuses 100,001.
    /// </summary>
    [Fact]
    public void A_battle_may_last_exactly_the_tick_cap()
    {
        var simulator = new BattleSimulator(new BattleConfig { TickSeconds = 1f, MaxDurationSeconds = 100_000f }, [Building(1, 0, 0)]);
        Assert.Equal(BattleSimulator.MaxTicks, simulator.LastTick);
    }

    /// <summary>
    /// The simulator keeps the caller's objects instead of copying them, and its constructor resets
    /// Hp to MaxHp, so the 3 set here becomes 40. Whoever reuses a building list for a second
    /// battle shares these records.
    /// </summary>
    [Fact]
    public void The_simulator_works_on_the_very_building_records()
    {
        BattleBuilding first = Building(1, 0, 0, hp: 40);
        BattleBuilding second = Building(2, 5, 5, hp: 60);
        first.Hp = 3;
        BattleSimulator simulator = Simulator(first, second);
        Assert.Same(first, simulator.Buildings[0]);
        Assert.Same(second, simulator.Buildings[1]);
        Assert.Equal(40, first.Hp);
        Assert.Equal(0f, simulator.CurrentDestruction);
        Assert.Equal(1800, simulator.LastTick);
    }

    /// <summary>
    /// The centre of the building is (10, 10). The first defender stands 3.2 to the right of it,
    /// and each further one of the same call stands 0.6 farther out. A second call starts again at
    /// the first place, so the sniper shares the guard's position, while the ids run on to 4.
    /// </summary>
    [Fact]
    public void The_garrison_stands_on_a_ring_around_the_command_centre()
    {
        BattleSimulator simulator = Simulator(Building(1, 8, 8, footprint: 4, commandCenter: true));
        simulator.AddDefenders(Unit("guard"), 3);
        simulator.AddDefenders(Unit("sniper"), 1);

        IReadOnlyList<BattleUnit> units = simulator.Units;
        Assert.Equal([1, 2, 3, 4], units.Select(u => u.Id));
        Assert.All(units, u => Assert.Equal((BattleSide.Defender, u.Position), (u.Side, u.GuardPost)));
        Assert.Equal(new Vec2(13.2f, 10f), units[0].Position);
        Assert.Equal(units[0].Position, units[3].Position);
        Assert.Equal("sniper", units[3].DefinitionId);
        // Positions come from float arithmetic, so the radii are rounded to four digits before
        // comparison.
        float[] radii = units.Take(3).Select(u => Vec2.Distance(u.Position, new Vec2(10f, 10f))).ToArray();
        Assert.Equal([3.2f, 3.8f, 4.4f], radii.Select(r => MathF.Round(r, 4)));
        // Defenders are in place before the battle starts, so the first tick must not announce
        // them as spawned.
        Assert.DoesNotContain(simulator.Tick(), e => e.Type == BattleEventType.UnitSpawned);
    }

    [Fact]
    public void Without_a_command_centre_the_ring_is_at_the_map_centre_and_stays_on_the_map()
    {
        // This building is not a command centre, so its position in the corner has no influence:
        // the ring is centred on (10, 10) and the first post is 1.5 to the right.
        BattleSimulator open = Simulator(Building(1, 0, 0));
        open.AddDefenders(Unit("guard"), 1);
        Assert.Equal(new Vec2(11.5f, 10f), open.Units[0].Position);

        // A ring around (0.5, 0.5) would reach beyond the map, so posts are held half a cell
        // inside each edge, between 0.5 and 19.5. Twelve defenders go far enough round the ring to
        // meet the border.
        BattleSimulator corner = Simulator(Building(1, 0, 0, footprint: 1, commandCenter: true));
        corner.AddDefenders(Unit("guard"), 12);
        Assert.All(corner.Units, u => Assert.InRange(u.Position.X, 0.5f, 19.5f));
        Assert.All(corner.Units, u => Assert.InRange(u.Position.Y, 0.5f, 19.5f));
        Assert.Contains(corner.Units, u => u.Position.X == 0.5f);
    }

    /// <summary>
    /// Missing stats and counts of zero or below add nobody and raise no error, so a caller need
    /// not filter them first.
    /// </summary>
    [Fact]
    public void No_defenders_for_null_stats_or_no_count()
    {
        BattleSimulator simulator = Simulator(Building(1, 0, 0));
        simulator.AddDefenders(null, 3);
        simulator.AddDefenders(Unit("guard"), 0);
        simulator.AddDefenders(Unit("guard"), -2);
        Assert.Empty(simulator.Units);
    }
}
