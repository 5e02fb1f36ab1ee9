/*
 * Runs single commands through StateEngine.Apply on a small catalog and checks the journal lines
 * and the changed state together. xUnit builds a new test class instance per test, so the engine,
 * its catalog and the state can be altered freely within one test. Most tests prepare a building
 * or a balance, send a command through Do at a number of seconds after T0, and compare exact lines
 * of the form currency, delta, new balance, reason. Apply first ticks the state to the command's
 * time, so work that fell due by then is settled before the command is judged.
 */
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.CommandRig;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>What each command changes when it succeeds, on the standing base of the small catalog.</summary>
public class CommandTests
{
    private readonly StateEngine _engine = new(SmallCatalog());
    private readonly GameStateDto _state = Base();

    /// <summary>
    /// Fails the test at once if the command is refused, with the engine's error as the message.
    /// The journal is new per call while _state lives on, so the returned lines cover one command
    /// and the tick that precedes it, not earlier calls.
    /// </summary>
    private string[] Do(GameCommand command, double at = 0)
    {
        var journal = new ListJournal();
        var result = _engine.Apply(_state, command, At(at), journal);
        Assert.True(result.Ok, result.Error);
        return Lines(journal);
    }

    [Fact]
    public void An_unknown_command_is_refused_but_keeps_its_tick()
    {
        // The construction ends exactly at At(60), so the tick inside Apply has something to
        // complete. Its experience line and the new save time prove that the refusal did not roll
        // the tick back.
        Constructing(B(_state, 3), T0, 60);
        var journal = new ListJournal();

        var result = _engine.Apply(_state, Cmd("teleport", "uid=3"), At(60), journal);

        Assert.Equal(RuleError.UnknownCommand, result.Error);
        Assert.False(StateEngine.IsBuilding(B(_state, 3)));
        Assert.Equal(["xp +7 =7 xp_build 3"], Lines(journal));
        Assert.Equal(StateEngine.Iso(At(60)), _state.SavedAtUtc);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_type_is_refused_without_a_tick(string? type)
    {
        // Due at At(60), so a tick would finish this construction and alter the JSON. Equal JSON
        // before and after therefore proves that both the empty type and the null command return
        // before time is advanced.
        Constructing(B(_state, 3), T0, 60);
        var before = JsonOf(_state);

        Assert.Equal(RuleError.EmptyCommand, _engine.Apply(_state, new GameCommand { Type = type }, At(60), null).Error);
        Assert.Equal(RuleError.EmptyCommand, _engine.Apply(_state, null, At(60), null).Error);
        Assert.Equal(before, JsonOf(_state));
    }

    [Fact]
    public void Placing_spends_the_first_level_and_starts_the_construction()
    {
        // The alias lets the command name old_mine, while the stored building must carry the
        // resolved id mine. Saving the alias itself would break the definition check below.
        _engine.Catalog.Aliases!["old_mine"] = "mine";

        Assert.Equal(["regolith -50 =950 build 6"], Do(Cmd(CommandType.PlaceBuilding, "def=old_mine x=30 y=12")));

        var placed = B(_state, 6);
        // Uid 6 is the state's next free number, after which NextUid moves to 7. A harvest mode of
        // -1 means that no harvest runs; 0 would not say so.
        Assert.Equal(("mine", 1, 30, 12, -1, 60), (placed.DefinitionId, placed.Level, placed.X, placed.Y, placed.HarvestMode, placed.BuildSeconds));
        Assert.Equal(StateEngine.Iso(T0), placed.ConstructionStartUtc);
        Assert.Equal(7, _state.NextUid);
        Assert.Same(placed, _state.Buildings[^1]);
    }

    [Fact]
    public void A_building_of_no_seconds_stands_at_once_and_counts_its_completion()
    {
        Do(Cmd(CommandType.PlaceBuilding, "def=monument x=30 y=30"));

        // With zero build seconds no timer is left for a later tick to finish, so the placement
        // itself must count the completion. Awards are keyed by definition and level, here
        // monument:1.
        Assert.False(StateEngine.IsBuilding(B(_state, 6)));
        Assert.Equal(1, _state.BuildXpAwards["monument:1"]);
    }

    [Fact]
    public void A_move_onto_its_own_cells_succeeds_and_keeps_the_harvest_running()
    {
        Do(Cmd(CommandType.StartHarvest, "uid=3 mode=1"));

        // The target overlaps the mine's own square, so the free-cell check has to leave the moved
        // building out. The command comes at 10 seconds, yet the harvest start must remain T0, or
        // moving would restart the timer.
        Assert.Empty(Do(Cmd(CommandType.MoveBuilding, "uid=3 x=23 y=11"), 10));

        Assert.Equal((23, 11, 1), (B(_state, 3).X, B(_state, 3).Y, B(_state, 3).HarvestMode));
        Assert.Equal(StateEngine.Iso(T0), B(_state, 3).HarvestStartedUtc);
    }

    [Fact]
    public void Upgrading_spends_the_next_level_and_raises_the_level_at_once()
    {
        Assert.Equal(["regolith -200 =800 upgrade 3"], Do(Cmd(CommandType.UpgradeBuilding, "uid=3")));

        // Level becomes 2 as soon as the upgrade is paid, but WorkingLevel stays 1 until the
        // construction ends. Code that needs the effective level during an upgrade has to ask
        // WorkingLevel, not Level.
        Assert.Equal((2, 1, 120), (B(_state, 3).Level, StateEngine.WorkingLevel(B(_state, 3)), B(_state, 3).BuildSeconds));
        Assert.Equal(1, _engine.BusyDrones(_state));
    }

    [Fact]
    public void Cancelling_an_upgrade_refunds_half_of_that_level_rounded_down_and_keeps_the_level_below()
    {
        var mine = B(_state, 3);
        // While an upgrade runs, Level already holds the target. Cancelling 3 therefore steps back
        // to 2 and refunds from the price of level 3 alone, without touching what levels 1 and 2
        // cost.
        mine.Level = 3;
        Constructing(mine, T0, 600);

        Assert.Equal(["regolith +200 =1200 cancel_refund 3"], Do(Cmd(CommandType.CancelBuild, "uid=3"), 30));

        Assert.Equal((2, null, 0), (mine.Level, mine.ConstructionStartUtc, mine.BuildSeconds));
    }

    [Fact]
    public void Cancelling_a_first_construction_removes_the_building()
    {
        Do(Cmd(CommandType.PlaceBuilding, "def=mine x=30 y=12"));

        // Half of the 50 paid comes back. There is no level below 1 to return to, so the building
        // goes and the five standing ones remain.
        Assert.Equal(["regolith +25 =975 cancel_refund 6"], Do(Cmd(CommandType.CancelBuild, "uid=6"), 5));

        Assert.Null(StateEngine.ByUid(_state, 6));
        Assert.Equal(5, _state.Buildings.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(3600, 1)]
    [InlineData(3601, 2)]
    [InlineData(7200, 2)]
    [InlineData(7201, 3)]
    public void Speed_up_costs_one_premium_per_started_hour_above_ten_seconds(double secondsLeft, int price)
    {
        Constructing(B(_state, 3), T0, 7200);

        // Up to and including 10 seconds the price is 0; beyond that it is the hours left, rounded
        // up. So 3600 seconds cost 1 and 3601 cost 2.
        Assert.Equal(price, _engine.SpeedUpCost(B(_state, 3), At(7200 - secondsLeft)));
    }

    [Fact]
    public void Speed_up_counts_a_started_second_whole()
    {
        Constructing(B(_state, 3), T0, 3600);

        // One tick before the start, 3600 seconds and 100 nanoseconds remain. The fraction first
        // rounds up to 3601 seconds, which then opens a second hour and makes the price 2.
        Assert.Equal(2, _engine.SpeedUpCost(B(_state, 3), T0.AddTicks(-1)));
    }

    [Fact]
    public void Speeding_up_a_construction_pays_and_completes_it()
    {
        B(_state, 3).Level = 2;
        Constructing(B(_state, 3), T0, 7200);

        // The line order is part of the check: payment first, then the completion's experience,
        // then the gifts of the level it reaches. At this moment 3601 seconds remain, hence the
        // price of 2, and the 10 points are just enough for player level 2.
        Assert.Equal(["helion -2 =48 speedup 3", "xp +10 =10 xp_build 3", "regolith +900 =1900 level_reward L2", "helion +1 =49 level_reward L2"],
            Do(Cmd(CommandType.SpeedUp, "uid=3"), 7200 - 3601));

        Assert.False(StateEngine.IsBuilding(B(_state, 3)));
        Assert.Equal(2, _state.Level);
    }

    [Fact]
    public void Speeding_up_a_drone_job_delivers_the_drone()
    {
        _state.DronesBuilt = 1;
        Do(Cmd(CommandType.ProduceDrone, "uid=2"));

        // The same command serves jobs as well as constructions. More than ten seconds are left at
        // 30, so it costs 1, and the drone is counted at once instead of at the job's end.
        Assert.Equal(["helion -1 =49 speedup 2"], Do(Cmd(CommandType.SpeedUp, "uid=2"), 30));

        Assert.Equal((2, null), (_state.DronesBuilt, B(_state, 2).JobKind));
    }

    [Fact]
    public void Selling_refunds_half_of_everything_invested_and_drops_the_running_harvest()
    {
        B(_state, 3).Level = 2;
        Do(Cmd(CommandType.StartHarvest, "uid=3 mode=3"));

        // Level 1 cost 50 and level 2 cost 200, so half of 250 is 125. The harvest that has run
        // for a minute adds no line of its own.
        Assert.Equal(["regolith +125 =1125 sell_refund 3"], Do(Cmd(CommandType.SellBuilding, "uid=3"), 60));

        Assert.Null(StateEngine.ByUid(_state, 3));
    }

    [Fact]
    public void Starting_a_harvest_costs_nothing_and_starts_its_timer()
    {
        Assert.Empty(Do(Cmd(CommandType.StartHarvest, "uid=3 mode=2")));

        Assert.Equal([(TimerKind.Harvest, StateEngine.Iso(T0))], StateEngine.TimerStarts(B(_state, 3)));
        Assert.Equal(2, B(_state, 3).HarvestMode);
    }

    [Fact]
    public void A_harvest_that_overflows_storage_waits_as_a_leftover_and_earns_experience_once()
    {
        _engine.Catalog.Building("mine")!.Producer!.BaseYield = 1000;
        _state.Balances[Soft] = 2400;
        Do(Cmd(CommandType.StartHarvest, "uid=3 mode=1"));

        // Of the 1000 yielded, 600 fit below the storage limit of 3000 and 400 stay in
        // HarvestLeft. The harvest mode is kept, since the building is not free until the rest is
        // taken.
        Assert.Equal(["regolith +600 =3000 harvest 3", "xp +6 =6 xp_harvest 3"], Do(Cmd(CommandType.Collect, "uid=3"), 3600));
        Assert.Equal((1, 400), (B(_state, 3).HarvestMode, B(_state, 3).HarvestLeft));

        _state.Balances[Soft] = 0;
        // The second collect pays the rest without an experience line, as the 6 points came with
        // the first. Once nothing is left, mode, start time and leftover are all reset.
        Assert.Equal(["regolith +400 =400 harvest 3"], Do(Cmd(CommandType.Collect, "uid=3"), 3700));
        Assert.Equal((-1, null, 0), (B(_state, 3).HarvestMode, B(_state, 3).HarvestStartedUtc, B(_state, 3).HarvestLeft));
    }

    [Fact]
    public void A_leftover_is_collected_even_when_its_harvest_is_gone()
    {
        B(_state, 3).HarvestLeft = 50;

        // No harvest was started here, so HarvestLeft alone must be enough for Collect. With it
        // emptied, nothing blocks an upgrade any more.
        Assert.Equal(["regolith +50 =1050 harvest 3"], Do(Cmd(CommandType.Collect, "uid=3")));
        Assert.Null(_engine.UpgradeBlocker(_state, B(_state, 3), T0));
    }

    [Fact]
    public void An_uncapped_yield_near_the_limit_keeps_what_does_not_fit()
    {
        _engine.Catalog.Building("mine")!.Producer!.Currency = Premium;
        _state.Balances[Premium] = int.MaxValue - 30;
        Do(Cmd(CommandType.StartHarvest, "uid=3 mode=1"));

        // Premium has no storage limit, so int.MaxValue is what stops the credit. Of 100 yielded,
        // 30 fit and 70 wait; a plain addition would overflow.
        Assert.Equal(["helion +30 =2147483647 harvest 3", "xp +6 =6 xp_harvest 3"], Do(Cmd(CommandType.Collect, "uid=3"), 3600));
        Assert.Equal(70, B(_state, 3).HarvestLeft);
    }

    [Fact]
    public void Training_fills_the_queue_to_its_capacity_and_chains_the_batch()
    {
        var barracks = B(_state, 4);
        barracks.Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 8, SecondsPerUnit = 20, StartedUtc = StateEngine.Iso(T0) });

        // Eight units are queued already, so these two just fit. The new batch starts when the
        // first ends, 8 × 20 = 160 seconds after T0, not at the time of the command.
        Assert.Equal(["regolith -20 =980 train trooper"], Do(Cmd(CommandType.Train, "uid=4 unit=trooper count=2")));

        Assert.Equal(2, barracks.Training.Count);
        Assert.Equal((2, 20, StateEngine.Iso(At(160))), (barracks.Training[1].Remaining, barracks.Training[1].SecondsPerUnit, barracks.Training[1].StartedUtc));
        Assert.Equal([(TimerKind.Train + ":trooper", StateEngine.Iso(T0)), (TimerKind.Train + ":trooper", StateEngine.Iso(At(160)))],
            StateEngine.TimerStarts(barracks));
    }

    [Fact]
    public void The_third_zone_costs_the_third_price_whichever_zones_came_before()
    {
        (_state.Xp, _state.Level) = (10, 2);
        _state.Balances[Soft] = 20000;
        _state.UnlockedZones.AddRange(["z4_4", "z2_0"]);

        // Price follows the number of zones already unlocked, not their names: two are open, so
        // this one costs 10000 and the next 15000. Xp and Level are set as a matching pair, so the
        // tick adds no level gifts to the balance.
        Assert.Equal(["regolith -10000 =10000 zone z0_0"], Do(Cmd(CommandType.UnlockZone, "zone=z0_0")));

        Assert.Equal(["z4_4", "z2_0", "z0_0"], _state.UnlockedZones);
        Assert.Equal(15000, Content.Sum(_engine.NextZoneCost(_state), Soft));
        Assert.Equal(2, _engine.NextZoneRequiredLevel(_state));
    }

    [Fact]
    public void Producing_a_drone_spends_its_step_and_counts_it_when_the_job_ends()
    {
        _state.DronesBuilt = 1;

        // The step is picked by DronesBuilt, so with one built the second step's 300 is charged.
        // DronesBuilt rises when the job completes, not when it is ordered.
        Assert.Equal(["regolith -300 =700 drone #2"], Do(Cmd(CommandType.ProduceDrone, "uid=2")));
        Assert.Equal([("job:drone", StateEngine.Iso(T0))], StateEngine.TimerStarts(B(_state, 2)));

        _engine.Tick(_state, At(120), null);
        Assert.Equal((2, false), (_state.DronesBuilt, StateEngine.HasJob(B(_state, 2))));
    }

    [Fact]
    public void Exchange_records_both_sides_and_ignores_storage()
    {
        (_state.Xp, _state.Level) = (10, 2);
        _state.Balances[Soft] = 2990;

        // The credit passes the 3000 at which a harvest would stop, because bought currency is not
        // held to storage. Each side's line carries the other side's amount as its reference.
        Assert.Equal(["helion -10 =40 exchange_out 1000", "regolith +1000 =3990 exchange_in 10"],
            Do(Cmd(CommandType.Exchange, "amount=1000")));
        Assert.Equal(1, _engine.ExchangeCost(100));
        Assert.Equal(0, _engine.ExchangeCost(1000001));
    }

    [Fact]
    public void Exchange_up_to_the_wallet_limit_credits_everything_it_charged()
    {
        (_state.Xp, _state.Level) = (10, 2);
        _state.Balances[Soft] = int.MaxValue - 100;

        // The balance lands exactly on int.MaxValue, the last amount that can be credited in full.
        Assert.Equal(["helion -1 =49 exchange_out 100", "regolith +100 =2147483647 exchange_in 1"],
            Do(Cmd(CommandType.Exchange, "amount=100")));
    }

    [Fact]
    public void Acknowledging_up_to_the_level_empties_the_pending_list()
    {
        _engine.AddXp(_state, 60, null, LedgerReason.XpBattle, "b1");
        Assert.Equal([2, 3, 4], _state.PendingLevelUps);

        // The bound is inclusive: upto=3 removes 2 and 3 and leaves 4 waiting.
        Do(Cmd(CommandType.AckLevelUps, "upto=3"));
        Assert.Equal([4], _state.PendingLevelUps);
        Do(Cmd(CommandType.AckLevelUps, "upto=4"));
        Assert.Empty(_state.PendingLevelUps);
    }
}
