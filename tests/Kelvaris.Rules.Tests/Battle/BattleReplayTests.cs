/*
 * Covers BattleReplay: how it sorts, limits, applies and reports recorded commands, and when it
 * ends a battle. Most tests run a list of commands on the Stalemate setup, where nothing can be
 * killed, so the outcome depends on the commands and the clock alone. The last two also step a
 * simulator tick by tick, as a device would, and demand the same end from the replay. Stalemate
 * returns new objects on each call, which matters because a simulator changes its buildings.
 */
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleReplayTests
{
    /// <summary>One sturdy building and one harmless rover: the battle lasts until time is up.</summary>
    private static BattleSetup Stalemate(float tickSeconds = 0.1f, float maxDuration = 180f) => new()
    {
        Config = new BattleConfig { TickSeconds = tickSeconds, MaxDurationSeconds = maxDuration },
        Buildings = [Building(1, 10, 10, hp: 1_000_000), Building(2, 16, 2, hp: 100)],
        Stats = StatsOf(Unit("rover", damage: 0), Unit("tank", damage: 0)),
        StrikeForce = Counts(("rover", 2), ("tank", 1)),
    };

    /// <summary>
    /// An empty strike force ends the battle on the first tick, after 0.1 s. Units still waiting to
    /// be deployed keep it open until time is up. The odd 180.00179 is the float sum of 1800 steps
    /// of 0.1.
    /// </summary>
    [Theory]
    [InlineData(false, BattleEndReason.NoUnitsLeft, 0.1f)]
    [InlineData(true, BattleEndReason.TimeUp, 180.00179f)]
    public void Without_commands_the_end_check_settles_the_battle(bool unitsLeftToDeploy, BattleEndReason reason, float duration)
    {
        BattleSetup setup = Stalemate();
        if (!unitsLeftToDeploy)
        {
            setup.StrikeForce = Counts();
        }
        ReplayOutcome outcome = BattleReplay.Run(setup, null);
        Assert.Equal((reason, duration, 0, 0), (outcome.Result!.Reason, outcome.Result.DurationSeconds, outcome.CommandsApplied, outcome.CommandsRejected));
        Assert.Empty(outcome.Rejections);
    }

    /// <summary>
    /// The list holds 401 commands in falling tick order, apart from the ends. Sorting puts the
    /// deployment at tick 0 first and the end command at tick 400 last, so the cut removes the end
    /// command and the battle runs to time up. A cut before the sort would drop the deployment
    /// instead.
    /// </summary>
    [Fact]
    public void Only_the_first_four_hundred_commands_after_the_stable_sort_count()
    {
        var commands = new List<BattleCommand> { BattleCommand.EndAt(400) };
        for (int tick = 399; tick >= 1; tick--)
        {
            commands.Add(BattleCommand.All(tick));
        }
        commands.Add(BattleCommand.DeployAt(0, "rover", 1f, 1f));

        ReplayOutcome outcome = BattleReplay.Run(Stalemate(), commands);

        // The cut adds one line to the rejections but does not count as a rejected command.
        Assert.Equal(["too many commands"], outcome.Rejections);
        Assert.Equal((400, 0), (outcome.CommandsApplied, outcome.CommandsRejected));
        Assert.Equal(BattleEndReason.TimeUp, outcome.Result!.Reason);
        Assert.Equal(400, BattleReplay.MaxCommands);
    }

    /// <summary>
    /// Focus needs a rover already on the field. Deploying first lets both through; with focus
    /// first, only the deployment is applied. An unstable sort could swap the two.
    /// </summary>
    [Theory]
    [InlineData(true, 2, new string[0])]
    [InlineData(false, 1, new[] { "t3 Focus: no units of that type" })]
    public void Commands_of_one_tick_keep_their_recorded_order(bool deployFirst, int applied, string[] rejections)
    {
        var deploy = BattleCommand.DeployAt(3, "rover", 1f, 1f);
        var focus = BattleCommand.FocusOn(3, "rover", 2);
        ReplayOutcome outcome = BattleReplay.Run(Stalemate(), deployFirst ? [deploy, focus] : [focus, deploy]);
        Assert.Equal(applied, outcome.CommandsApplied);
        Assert.Equal(rejections, outcome.Rejections);
    }

    /// <summary>
    /// The deployment at tick 10 follows the end command and is refused as too late. The one at
    /// tick 11 is never reached, so it appears in neither count. Ten ticks of 0.1 s give the
    /// duration of 1 s.
    /// </summary>
    [Fact]
    public void An_end_command_stops_the_replay_at_its_tick()
    {
        ReplayOutcome outcome = BattleReplay.Run(Stalemate(), [
            BattleCommand.DeployAt(0, "rover", 1f, 1f),
            BattleCommand.EndAt(10),
            BattleCommand.DeployAt(10, "rover", 1f, 2f),
            BattleCommand.DeployAt(11, "rover", 1f, 3f),
        ]);
        Assert.Equal((2, 1), (outcome.CommandsApplied, outcome.CommandsRejected));
        Assert.Equal(["t10 Deploy: battle over"], outcome.Rejections);
        Assert.Equal(BattleEndReason.Ended, outcome.Result!.Reason);
        Assert.Equal(1, outcome.Result.UnitsDeployed["rover"]);
        Assert.Equal(1f, outcome.Result.DurationSeconds, 5);
    }

    /// <summary>
    /// The bad tick and the null come first, in list order, because they are reported before the
    /// remaining commands run in tick order. Position (10.5, 10.5) lies inside building 1, and the
    /// undefined type 9 prints as its number. Of eight commands one is applied and six are refused;
    /// the one at tick 9000 lies beyond the 1800 ticks of the battle and is counted nowhere.
    /// </summary>
    [Fact]
    public void Bad_commands_are_counted_and_reported_in_the_order_met()
    {
        ReplayOutcome outcome = BattleReplay.Run(Stalemate(), [
            BattleCommand.DeployAt(0, "rover", 1f, 1f),
            new BattleCommand { Tick = 2, Type = (BattleCommandType)9 },
            BattleCommand.DeployAt(-1, "rover", 1f, 1f),
            null,
            BattleCommand.DeployAt(1, "rover", 10.5f, 10.5f),
            BattleCommand.DeployAt(1, "ghost", 1f, 1f),
            BattleCommand.Defenses(5),
            BattleCommand.All(9000),
        ]);
        Assert.Equal(["bad tick", "null", "t1 Deploy: cannot deploy", "t1 Deploy: unknown unit", "t2 9: unknown command", "t5 FocusDefenses: no defences left"],
            outcome.Rejections);
        Assert.Equal((1, 6), (outcome.CommandsApplied, outcome.CommandsRejected));
        Assert.Equal(BattleEndReason.TimeUp, outcome.Result!.Reason);
    }

    /// <summary>
    /// A bad command is reported in the outcome, but a bad setup throws. Assert.Throws accepts only
    /// the exact exception type, so the two cases stay distinct.
    /// </summary>
    [Fact]
    public void A_broken_setup_throws_from_run()
    {
        var setup = new BattleSetup { Buildings = [] };
        Assert.Equal("A battle needs at least one building.", Assert.Throws<ArgumentException>(() => BattleReplay.Run(setup, null)).Message);
        Assert.Throws<ArgumentNullException>(() => BattleReplay.Run(null!, null));
    }

    /// <summary>
    /// The ghost has no stats and the rover a count of 0, so just the two tanks appear. The rover
    /// entry among the defenders leaves the strike force's two rovers untouched.
    /// </summary>
    [Fact]
    public void Defender_entries_without_stats_or_count_are_skipped()
    {
        BattleSetup setup = Stalemate();
        setup.Defenders = Counts(("ghost", 3), ("rover", 0), ("tank", 2));
        BattleSimulator simulator = BattleReplay.Create(setup);
        Assert.Equal(["tank", "tank"], simulator.Units.Select(u => u.DefinitionId));
        Assert.Equal(2, simulator.StrikeLeft("rover"));
    }

    // Time is up at the first tick whose time reaches the duration; where the float sum lags behind, at the
    // latest one tick past the last tick (the most a replay runs), never earlier.
    [Theory]
    [InlineData(0.1f, 180f, 1800, 180.00179f)]
    [InlineData(0.1f, 60f, 601, 60.099655f)]
    [InlineData(0.03f, 90f, 3001, 90.02796f)]
    [InlineData(0.01f, 180f, 18001, 179.99036f)]
    public void Time_is_up_once_the_duration_is_reached_or_one_tick_past_the_last_tick(float tickSeconds, float maxDuration, int ticks, float time)
    {
        ReplayOutcome outcome = BattleReplay.Run(Stalemate(tickSeconds, maxDuration), [BattleCommand.DeployAt(0, "rover", 1f, 1f)]);
        Assert.Equal((BattleEndReason.TimeUp, time), (outcome.Result!.Reason, outcome.Result.DurationSeconds));

        BattleSimulator device = BattleReplay.Create(Stalemate(tickSeconds, maxDuration));
        // With no strike force set and no unit on the field, this battle still runs until time is
        // up, unlike one with an empty force.
        device.SetStrikeForce(null);
        while (!device.IsOver)
        {
            device.Tick();
        }
        Assert.Equal((BattleEndReason.TimeUp, ticks, time), (device.Result!.Reason, device.TickIndex, device.Time));
    }

    // The device ticks until the simulator says the battle is over; the replay must stop at the same tick.
    [Theory]
    [InlineData(0.1f, 180f)]
    [InlineData(0.01f, 180f)]
    [InlineData(0.05f, 180f)]
    [InlineData(0.02f, 60f)]
    [InlineData(0.03f, 90f)]
    [InlineData(1f / 60f, 180f)]
    [InlineData(0.07f, 10f)]
    [InlineData(0.3f, 0.9f)]
    public void Device_and_replay_agree_on_time_up_for_every_tick_length(float tickSeconds, float maxDuration)
    {
        BattleCommand[] commands = [BattleCommand.DeployAt(0, "rover", 1f, 1f)];
        // Each side gets its own setup, since the first run leaves its marks on the building
        // records.
        BattleSetup deviceSetup = Stalemate(tickSeconds, maxDuration);
        BattleSimulator device = BattleReplay.Create(deviceSetup);
        BattleResult played = RunOnDevice(device, deviceSetup.Stats!, commands);

        ReplayOutcome replayed = BattleReplay.Run(Stalemate(tickSeconds, maxDuration), commands);

        Assert.Equal(BattleEndReason.TimeUp, played.Reason);
        Assert.True(device.TickIndex <= device.LastTick + 1);
        Assert.Equal(Describe(played), Describe(replayed.Result));
        Assert.Equal((1, 0), (replayed.CommandsApplied, replayed.CommandsRejected));
    }
}
