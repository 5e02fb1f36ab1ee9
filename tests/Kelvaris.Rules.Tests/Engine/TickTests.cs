/*
 * Covers what the passing of time does to a game state: constructions, drone jobs, repairs,
 * training and harvests that fall due, and the experience and levels that follow. Most tests put
 * timers on the small base, tick at chosen instants through TickAt and compare the journal lines
 * and the fields left behind. Others check that repeated ticks change nothing more, that
 * unreadable or extreme times do no harm, and that the tick migrates older states first. BusyBase
 * provides a state on the shipped catalog with many timers running at once.
 */
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.CommandRig;

namespace Kelvaris.Rules.Tests.Engine;

public class TickTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests may alter this engine's
    /// catalog and this state without affecting one another.
    /// </summary>
    private readonly StateEngine _engine = new(SmallCatalog());
    private readonly GameStateDto _state = Base();

    private string[] TickAt(DateTime now)
    {
        // A new journal per call means the returned lines belong to this tick alone, while changes
        // to the state add up from call to call.
        var journal = new ListJournal();
        _engine.Tick(_state, now, journal);
        return Lines(journal);
    }

    [Fact]
    public void A_construction_completes_exactly_at_its_end()
    {
        Constructing(B(_state, 3), T0, 60);

        // One DateTime tick, 100 nanoseconds, before the end nothing may happen yet; the end
        // itself already counts as finished.
        Assert.Empty(TickAt(At(60).AddTicks(-1)));
        Assert.True(StateEngine.IsBuilding(B(_state, 3)));

        // Build experience is the square root of the build seconds rounded down: the root of 60 is
        // about 7.7, which pays 7.
        Assert.Equal(["xp +7 =7 xp_build 3"], TickAt(At(60)));
        Assert.Equal((null, 0), (B(_state, 3).ConstructionStartUtc, B(_state, 3).BuildSeconds));
    }

    [Fact]
    public void A_job_finishes_exactly_at_its_end()
    {
        // The base starts with both drones the hub can hold, so one is taken away to make room for
        // the one being built.
        _state.DronesBuilt = 1;
        StateEngine.StartJob(_state, B(_state, 2), JobKind.Drone, 120, T0);

        TickAt(At(120).AddTicks(-1));
        Assert.Equal((1, JobKind.Drone), (_state.DronesBuilt, B(_state, 2).JobKind));

        TickAt(At(120));
        Assert.Equal((2, null, null, 0), (_state.DronesBuilt, B(_state, 2).JobKind, B(_state, 2).JobStartUtc, B(_state, 2).JobSeconds));
    }

    [Fact]
    public void Damage_is_cleared_by_the_first_tick_from_its_end()
    {
        // Uid 99 names no building and has to be passed over without an error. The time given is
        // when the repair ends, not when the damage happened.
        StateEngine.ApplyDamage(_state, [3, 99], At(600));
        Assert.True(StateEngine.IsDamaged(B(_state, 3), At(599)));

        TickAt(At(599));
        Assert.Equal(StateEngine.Iso(At(600)), B(_state, 3).RepairUntilUtc);

        TickAt(At(600));
        Assert.Null(B(_state, 3).RepairUntilUtc);
    }

    [Fact]
    public void Training_delivers_every_finished_unit_in_queue_order_with_its_experience_carried()
    {
        // The small catalog's barracks train tanks only from level 2.
        var barracks = B(_state, 4);
        barracks.Level = 2;
        barracks.Training.AddRange(
        [
            new TrainingBatchDto { UnitId = "trooper", Remaining = 2, SecondsPerUnit = 20, StartedUtc = StateEngine.Iso(T0) },
            new TrainingBatchDto { UnitId = "tank", Remaining = 2, SecondsPerUnit = 60, StartedUtc = StateEngine.Iso(At(40)) },
        ]);

        // Two troopers make 4/3 points, one tank 2 more: 1 whole point, then 2 with the carried third.
        Assert.Equal(["xp +1 =1 xp_train trooper", "xp +2 =3 xp_train tank"], TickAt(At(130)));

        Assert.Equal([("trooper", 2), ("tank", 1)], _state.Army.Select(a => (a.UnitId!, a.Count)));
        var left = Assert.Single(barracks.Training);
        // Troopers are done at 20 and 40 seconds and the first tank at 100. The remaining tank's
        // start moves to 100, not to the tick at 130, so its 30 seconds of progress are kept.
        Assert.Equal(("tank", 1, StateEngine.Iso(At(100))), (left.UnitId, left.Remaining, left.StartedUtc));
        Assert.Equal(1.0 / 3, _state.XpCarry, 9);
    }

    [Fact]
    public void A_batch_without_a_start_begins_at_the_tick()
    {
        B(_state, 4).Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 3, SecondsPerUnit = 20 });

        TickAt(At(10));

        // The start is the time of the tick, so no unit is delivered for the ten seconds before
        // it.
        Assert.Equal(StateEngine.Iso(At(10)), B(_state, 4).Training.Single().StartedUtc);
    }

    [Fact]
    public void The_tick_works_through_the_buildings_in_list_order_and_settles_levels_as_experience_comes()
    {
        // The barracks are done at 30 seconds and the mine at 60, yet the mine reports first
        // because it stands earlier in the list. Its 7 points and the barracks' 5 make 12, enough
        // for level 2, whose gifts are journaled before the training experience.
        Constructing(B(_state, 4), T0, 30);
        Constructing(B(_state, 3), T0, 60);
        // With zero seconds per unit the whole batch is due at once; three troopers at two thirds
        // of a point pay 2.
        B(_state, 4).Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 3, SecondsPerUnit = 0, StartedUtc = StateEngine.Iso(T0) });

        Assert.Equal(
            [
                "xp +7 =7 xp_build 3",
                "xp +5 =12 xp_build 4", "regolith +900 =1900 level_reward L2", "helion +1 =51 level_reward L2",
                "xp +2 =14 xp_train trooper",
            ],
            TickAt(At(60)));
        Assert.Equal(3, _state.Army.Single().Count);
        Assert.Equal(2, _state.Level);
    }

    [Fact]
    public void A_second_tick_at_the_same_instant_changes_nothing()
    {
        var engine = new StateEngine(TestCatalog.Load());
        var state = BusyBase(engine);
        // By 1800 seconds the constructions (10 and 120), the drone job (300), the training (12 ×
        // 20 = 240) and the repair (900) are over, and only the eight-hour harvest still runs.
        engine.Tick(state, At(1800), null);
        var once = JsonOf(state);
        var journal = new ListJournal();

        engine.Tick(state, At(1800), journal);

        Assert.Equal(once, JsonOf(state));
        Assert.Empty(journal.Entries);
    }

    [Fact]
    public void A_later_tick_changes_only_the_save_time_when_nothing_is_due()
    {
        var engine = new StateEngine(TestCatalog.Load());
        var state = BusyBase(engine);
        engine.Tick(state, At(1800), null);
        // The tick changes the state in place, so the comparison needs a deep copy taken
        // beforehand.
        var before = Clone(state);

        engine.Tick(state, At(1801), null);

        // Copying the save time removes the one permitted difference, so any other changed field
        // makes the JSON differ.
        before.SavedAtUtc = state.SavedAtUtc;
        Assert.Equal(JsonOf(before), JsonOf(state));
    }

    /// <summary>
    /// A base on the shipped catalog at <see cref="T0"/> with every kind of timer running: an upgrade, a
    /// first construction, a harvest, a drone job, a training queue, damage and pending level-ups.
    /// </summary>
    internal static GameStateDto BusyBase(StateEngine engine)
    {
        // NewGame already places the station as uid 1, which is why the added buildings start at 2
        // and NextUid becomes 7.
        var state = engine.NewGame(T0, null);
        state.Balances["regolith"] = 5000;
        state.DronesBuilt = 2;
        (state.Xp, state.Level) = (140, 5);
        state.PendingLevelUps.AddRange([4, 5]);
        state.Buildings.AddRange(
        [
            Standing(2, "drone_hub", 10, 10, 2),
            Standing(3, "regolith_extractor", 22, 10, 2),
            Standing(4, "regolith_extractor", 24, 10),
            Standing(5, "barracks", 10, 22, 2),
            Standing(6, "regolith_silo", 26, 10),
        ]);
        state.NextUid = 7;
        // Building 4 is at level 1, so this is its first construction; the silo below is raised to
        // level 2 before its timer is set, which makes that one an upgrade.
        Constructing(B(state, 4), T0, 10);
        B(state, 3).HarvestMode = 3;
        B(state, 3).HarvestStartedUtc = StateEngine.Iso(T0);
        StateEngine.StartJob(state, B(state, 2), JobKind.Drone, 300, T0);
        B(state, 5).Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 12, SecondsPerUnit = 20, StartedUtc = StateEngine.Iso(T0) });
        B(state, 6).Level = 2;
        Constructing(B(state, 6), T0, 120);
        StateEngine.ApplyDamage(state, [5], At(900));
        return state;
    }

    /// <summary>
    /// A leftover above zero keeps the harvest even when its mode or start is unusable, so goods
    /// already earned are not lost. Without a leftover, the harvest needs both an offered mode and
    /// a readable start.
    /// </summary>
    public static TheoryData<string, int, string?, int, bool> StrandedHarvests() => new()
    {
        // case, mode, start, leftover, kept
        { "a running harvest", 1, "start", 0, true },
        { "a mode that is no longer offered", 7, "start", 0, false },
        { "a harvest without a start", 1, null, 0, false },
        { "a harvest with an unreadable start", 1, "yesterday", 0, false },
        { "a leftover under a mode no longer offered", 7, "start", 40, true },
        { "a leftover without its harvest", -1, null, 40, true },
    };

    [Theory]
    [MemberData(nameof(StrandedHarvests))]
    public void A_harvest_the_catalog_cannot_describe_is_ended_by_the_tick(string name, int mode, string? start, int leftover, bool kept)
    {
        var mine = B(_state, 3);
        mine.HarvestMode = mode;
        // The word "start" in a row becomes T0 in the engine's time format; null and other text go
        // in unchanged.
        mine.HarvestStartedUtc = start == "start" ? StateEngine.Iso(T0) : start;
        mine.HarvestLeft = leftover;

        TickAt(At(60));

        // Rows that are not kept have a mode other than -1, so ending the harvest always shows as
        // a change of mode.
        Assert.True(kept == (mine.HarvestMode == mode && mine.HarvestLeft == leftover), name);
        if (!kept)
        {
            Assert.Equal((-1, null, 0), (mine.HarvestMode, mine.HarvestStartedUtc, mine.HarvestLeft));
            // A running harvest blocks upgrades, so a null blocker shows that the building is free
            // again.
            Assert.Null(_engine.UpgradeBlocker(_state, mine, At(60)));
        }
    }

    [Fact]
    public void A_harvest_whose_producer_is_gone_is_ended_with_its_leftover()
    {
        // Unlike in the rows above, the leftover of 40 is dropped here: with no producer there is
        // no currency to pay it in.
        var mine = B(_state, 3);
        (mine.HarvestMode, mine.HarvestStartedUtc, mine.HarvestLeft) = (1, StateEngine.Iso(T0), 40);
        _engine.Catalog.Building("mine")!.Producer = null;

        TickAt(At(60));

        Assert.Equal((-1, null, 0), (mine.HarvestMode, mine.HarvestStartedUtc, mine.HarvestLeft));
    }

    [Fact]
    public void A_harvest_of_a_currency_the_catalog_no_longer_knows_is_ended()
    {
        var mine = B(_state, 3);
        (mine.HarvestMode, mine.HarvestStartedUtc) = (1, StateEngine.Iso(T0));
        // The catalog has no currency called "ore", so the yield could not be credited to any
        // balance.
        _engine.Catalog.Building("mine")!.Producer!.Currency = "ore";

        TickAt(At(60));

        Assert.Equal(-1, mine.HarvestMode);
    }

    [Fact]
    public void Harvest_of_describes_only_a_harvest_the_catalog_still_offers()
    {
        var mine = B(_state, 3);
        Assert.Null(_engine.HarvestOf(mine));

        (mine.HarvestMode, mine.HarvestStartedUtc, mine.Level) = (0, StateEngine.Iso(T0), 2);
        // Mode 0 pays a quarter of the base yield over five minutes: 200 at level 2 gives 50. Once
        // an upgrade is under way the mine works at level 1, and 100 gives 25.
        var job = _engine.HarvestOf(mine)!.Value;
        Assert.Equal((0, 50, T0, TimeSpan.FromMinutes(5)), (job.Mode, job.Yield, job.StartedUtc, job.Duration));

        Constructing(mine, T0, 60);
        Assert.Equal(25, _engine.HarvestOf(mine)!.Value.Yield);
        Assert.Null(_engine.HarvestOf(B(_state, 4)));
    }

    [Fact]
    public void Timer_starts_lists_construction_harvest_job_and_started_batches_in_that_order()
    {
        // The hub gets every kind of timer at once, a mix the catalog would not allow, because the
        // listing reads only the building's own fields. The tank batch has no start and is left
        // out.
        var hub = B(_state, 2);
        Constructing(hub, T0, 60);
        hub.HarvestStartedUtc = StateEngine.Iso(At(1));
        StateEngine.StartJob(_state, hub, JobKind.Drone, 60, At(2));
        hub.Training.Add(new TrainingBatchDto { UnitId = "trooper", StartedUtc = StateEngine.Iso(At(3)) });
        hub.Training.Add(new TrainingBatchDto { UnitId = "tank" });

        Assert.Equal(
            [
                ("build", StateEngine.Iso(T0)), ("harvest", StateEngine.Iso(At(1))),
                ("job:drone", StateEngine.Iso(At(2))), ("train:trooper", StateEngine.Iso(At(3))),
            ],
            StateEngine.TimerStarts(hub));
        Assert.Empty(StateEngine.TimerStarts(null));
    }

    [Fact]
    public void Unreadable_or_far_times_never_stop_a_tick_or_a_command()
    {
        // This is the last instant DateTime can hold, so adding any duration to it would overflow;
        // end times have to stop at this value instead of throwing.
        const string end = "9999-12-31T23:59:59.9999999Z";
        var mine = B(_state, 3);
        mine.ConstructionStartUtc = "not a time";
        mine.RepairUntilUtc = "soon";
        Constructing(B(_state, 1), DateTime.MaxValue, 60);
        StateEngine.StartJob(_state, B(_state, 2), JobKind.Drone, 60, T0);
        // A job with an unreadable start costs nothing to skip, and the speed-up below delivers
        // its drone, taking the count from 2 to 3.
        B(_state, 2).JobStartUtc = "unreadable";
        // The unreadable start and negative duration do not hold this batch back: its one trooper
        // is delivered, while the two of the next batch stay queued.
        B(_state, 4).Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 1, SecondsPerUnit = -5, StartedUtc = "later" });
        B(_state, 4).Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 2, SecondsPerUnit = int.MaxValue, StartedUtc = end });
        _state.Buildings.Add(new BuildingDto { Uid = 6, DefinitionId = "mine", X = 30, Y = 12, HarvestMode = 1, HarvestStartedUtc = end });

        TickAt(At(60));

        Assert.Null(mine.RepairUntilUtc);
        Assert.False(StateEngine.IsBuilding(mine));
        Assert.True(_engine.SpeedUpCost(B(_state, 1), At(60)) > 0);
        Assert.Equal(0, _engine.SpeedUpCost(B(_state, 2), At(60)));
        Assert.Equal(1, _state.Army.Single().Count);
        Assert.Equal(RuleError.NotReady, _engine.Apply(_state, Cmd(CommandType.Collect, "uid=6"), At(60), null).Error);
        // Two troopers still wait in a queue of 10, so nine more would make 11 and are refused,
        // while one more fits.
        Assert.Equal(RuleError.QueueFull, _engine.Apply(_state, Cmd(CommandType.Train, "uid=4 unit=trooper count=9"), At(60), null).Error);
        Assert.True(_engine.Apply(_state, Cmd(CommandType.Train, "uid=4 unit=trooper count=1"), At(60), null).Ok);
        // A new batch starts when the one before it ends, and that end is held at the largest
        // DateTime.
        Assert.Equal(StateEngine.Iso(DateTime.MaxValue), B(_state, 4).Training[^1].StartedUtc);
        Assert.True(_engine.Apply(_state, Cmd(CommandType.SpeedUp, "uid=2"), At(60), null).Ok);
        Assert.Equal(3, _state.DronesBuilt);
        TickAt(At(120));
    }

    [Fact]
    public void A_carry_that_is_not_a_fraction_counts_as_none()
    {
        // A valid carry is at least 0 and below 1. Each of these counts as 0, so 1.5 points give 1
        // whole and carry 0.5; taken as it stands, 7.25 would have granted 8.
        foreach (var carry in new[] { double.NaN, double.PositiveInfinity, -0.5, 7.25 })
        {
            (_state.Xp, _state.XpCarry) = (0, carry);
            _engine.AddXp(_state, 1.5, null, LedgerReason.XpBattle, "b");
            Assert.Equal((1, 0.5), (_state.Xp, _state.XpCarry));
        }
    }

    [Fact]
    public void A_state_of_a_newer_schema_with_missing_lists_takes_every_command_without_throwing()
    {
        var state = Base();
        state.Balances[Soft] = 100000;
        state.SchemaVersion = GameStateDto.CurrentSchemaVersion + 1;
        (state.Army, state.UnlockedZones, state.PendingLevelUps, state.BuildXpAwards) = (null!, null!, null!, null!);
        B(state, 3).Training = null!;
        Constructing(B(state, 3), T0, 10);

        // One argument string serves all the commands, each picking the keys it needs. Refusals
        // are expected and the results ignored; the loop only has to run without an exception.
        foreach (var type in CommandType.All)
            _engine.Apply(state, Cmd(type, "uid=3 def=mine x=30 y=12 mode=1 unit=trooper count=1 zone=z0_0 amount=10 upto=1"), At(60), null);
        // Uid 3 is a mine and cannot train, so the barracks are asked separately to make sure that
        // a unit reaches the missing army list.
        _engine.Apply(state, Cmd(CommandType.Train, "uid=4 unit=trooper count=1"), At(60), null);
        _engine.Tick(state, At(600), null);

        // The single mine left has uid 6: the original, 3, was sold in the loop and the one placed
        // there took NextUid.
        Assert.Equal(6, state.Buildings.Single(b => b.DefinitionId == "mine").Uid);
        Assert.Equal(["z0_0"], state.UnlockedZones);
        Assert.Equal(1, state.Army.Single().Count);
    }

    [Fact]
    public void A_tick_first_brings_a_state_of_an_older_schema_to_the_current_one()
    {
        var state = Base();
        state.SchemaVersion = GameStateDto.CurrentSchemaVersion - 1;
        (state.Wallet, state.Army, state.PendingLevelUps) = ([300, 200, 7], null!, null!);
        B(state, 3).Training = null!;

        _engine.Tick(state, At(60), null);

        Assert.Equal(GameStateDto.CurrentSchemaVersion, state.SchemaVersion);
        Assert.Null(state.Wallet);
        // The old wallet is added to the balances: 300 and 200 go to the soft currency, 1000 + 500
        // = 1500, and 7 to the premium one, 50 + 7 = 57.
        Assert.Equal((1500, 57), (state.Balances[Soft], state.Balances[Premium]));
        Assert.NotNull(state.Army);
        Assert.NotNull(state.PendingLevelUps);
        Assert.NotNull(B(state, 3).Training);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Only_a_state_of_the_current_schema_with_every_part_skips_the_migration(int fault)
    {
        var state = Base();
        // The untouched base must pass first, so that the later refusal can only come from the one
        // fault put in.
        Assert.True(SaveMigration.IsCurrent(state));
        switch (fault)
        {
            case 0:
                state.SchemaVersion--;
                break;
            case 1:
                state.Wallet = [1];
                break;
            case 2:
                state.BuildXpAwards = null!;
                break;
            case 3:
                state.Level = 0;
                break;
        }

        Assert.False(SaveMigration.IsCurrent(state));
        // A tick must repair whichever part was spoiled, or the state would be migrated again on
        // each later tick.
        _engine.Tick(state, At(1), null);
        Assert.True(SaveMigration.IsCurrent(state));
    }

    [Fact]
    public void An_idle_tick_of_a_current_state_allocates_nothing()
    {
        var state = Base();
        // These first ticks let one-time work such as lazy initialization happen before the
        // measurement. The base has no timers running, and no journal is passed.
        for (var i = 0; i < 50; i++)
            _engine.Tick(state, At(i), null);

        // The counter covers this thread only, so tests running in parallel do not disturb it. A
        // single object allocated in any of the 200 ticks makes the difference nonzero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 50; i < 250; i++)
            _engine.Tick(state, At(i), null);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
