/*
 * Covers GameStore, which runs player commands on a local state, announces them through events and
 * later moves that state onto one from the server. Most tests drive it through a StoreRig, whose
 * clock stands at T0 until Advance moves it, so timer instants can be compared exactly. Tests that
 * read log lines create a HeadlessHost first to collect them. A new game holds the command station
 * as uid 1, so the first building added gets uid 2, a number many tests rely on.
 */
using System.Text.Json;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Time;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Store;

public class GameStoreTests
{
    private const string PlaceHub = "def=drone_hub x=10 y=10";

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        using var host = new HeadlessHost();
        var rig = new StoreRig();
        rig.Store.NewGame();
        var queued = new List<string?>();
        // Subscribed ahead of the recording handler: if an exception cut the chain short, queued
        // would stay empty.
        rig.Store.Executed += (_, _) => throw new InvalidOperationException("view broke");
        rig.Store.Executed += (command, _) => queued.Add(command.Type);
        rig.Store.Changed += () => throw new InvalidOperationException("panel broke");
        // Emptied after the setup, so the list compared below holds just what the one command
        // raised.
        rig.Events.Clear();

        var result = rig.Do(CommandType.PlaceBuilding, PlaceHub);

        Assert.True(result.Ok);
        Assert.Equal([CommandType.PlaceBuilding], queued);
        Assert.Equal(["Executed place_building [build]", "Changed"], rig.Events);
        var errors = host.Log.Lines(LogLevel.Error).ToList();
        // One error per throwing handler, in the order of the events: Executed comes before
        // Changed.
        Assert.Equal(2, errors.Count);
        Assert.Contains("GameStore.Executed", errors[0]);
        Assert.Contains("view broke", errors[0]);
        Assert.Contains("GameStore.Changed", errors[1]);
        Assert.All(errors, line => Assert.StartsWith(Logger.Prefix, line));
    }

    [Theory]
    [InlineData(nameof(GameStore.State))]
    [InlineData(nameof(GameStore.LastEntries))]
    public void State_and_last_entries_are_not_replaceable_from_outside(string property)
    {
        // A property with no setter passes too, because a null setter matches neither pattern.
        var setter = typeof(GameStore).GetProperty(property)!.SetMethod;
        Assert.False(setter is { IsPublic: true } or { IsAssembly: true });
    }

    [Fact]
    public void Last_entries_are_those_of_the_last_command_and_survive_ticks_and_rebases()
    {
        var rig = new StoreRig();
        Assert.Empty(rig.Store.LastEntries);
        rig.Store.NewGame();
        rig.Done(CommandType.PlaceBuilding, PlaceHub);
        var entries = rig.Store.LastEntries;
        // The hub costs 200 regolith, booked as a negative delta. Checking it here proves the list
        // is not empty before the later steps try to disturb it.
        Assert.Equal(-200, GameStore.Sum(entries, LedgerReason.Build, "regolith"));

        rig.Advance(10);
        rig.Store.Tick();
        rig.Store.Rebase(rig.Store.Engine.NewGame(rig.Now, null), null);

        // Compares references, so a list rebuilt with equal entries would fail as well.
        Assert.Same(entries, rig.Store.LastEntries);
    }

    [Fact]
    public void Sum_adds_the_deltas_of_one_reason_and_currency()
    {
        LedgerEntry[] entries =
        [
            new() { Reason = LedgerReason.Harvest, Currency = "regolith", Delta = 120 },
            new() { Reason = LedgerReason.Harvest, Currency = "helion", Delta = 5 },
            new() { Reason = LedgerReason.XpHarvest, Currency = LedgerEntry.Xp, Delta = 6 },
            new() { Reason = LedgerReason.Harvest, Currency = "regolith", Delta = 30 },
        ];

        // 120 + 30 = 150: the helion row fails on currency and the xp row on reason.
        Assert.Equal(150, GameStore.Sum(entries, LedgerReason.Harvest, "regolith"));
        // The reason must match the constant's exact text, so this spelling finds nothing; a null
        // list, checked next, also sums to 0.
        Assert.Equal(0, GameStore.Sum(entries, "Harvest", "regolith"));
        Assert.Equal(0, GameStore.Sum(null, LedgerReason.Harvest, "regolith"));
    }

    [Fact]
    public void Execute_builds_the_command_from_pairs_stamped_with_the_device_time()
    {
        var rig = new StoreRig();
        rig.Store.NewGame();
        GameCommand? sent = null;
        rig.Store.Executed += (command, _) => sent = command;

        var before = DateTime.UtcNow;
        // x is given twice and the last value wins; had 3 been kept, the comparison of arguments
        // below would fail. A null value is stored as empty text, not left out.
        var result = rig.Store.Execute(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "3"), ("y", "10"), ("x", "10"), ("note", null));

        Assert.True(result.Ok, result.Error);
        Assert.NotNull(sent);
        Assert.Equal(new Dictionary<string, string?> { ["def"] = "drone_hub", ["x"] = "10", ["y"] = "10", ["note"] = "" }, sent.Args);
        var stamped = StateEngine.Parse(sent.ClientUtc)!.Value;
        // The bounds come from the real clock and not from rig.Now: the stamp tells the device's
        // time, not the game's.
        Assert.InRange(stamped, before, DateTime.UtcNow);
        Assert.EndsWith("Z", sent.ClientUtc);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_on_a_device_clock_stamps_commands_and_without_a_game_clock_tells_time_by_it(bool built)
    {
        var device = new ScaledTimeProvider(3600);
        // No game clock is passed, so Now has to fall back to the device provider as well.
        var store = new GameStore(ShippedContent.Catalog, device: device);
        store.NewGame();
        GameCommand? sent = null;
        store.Executed += (command, _) => sent = command;

        var before = device.GetUtcNow().UtcDateTime;
        // Both overloads must yield the same type and arguments and a stamp from the device
        // provider.
        var result = built
            ? store.Execute(GameCommands.PlaceBuilding("drone_hub", 10, 10))
            : store.Execute(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10"));
        var after = device.GetUtcNow().UtcDateTime;

        Assert.True(result.Ok, result.Error);
        Assert.Equal(CommandType.PlaceBuilding, sent!.Type);
        Assert.Equal(new Dictionary<string, string?> { ["def"] = "drone_hub", ["x"] = "10", ["y"] = "10" }, sent.Args);
        Assert.InRange(StateEngine.Parse(sent.ClientUtc)!.Value, before, after);
        // Arguments are evaluated left to right, so the upper bound is read after store.Now and
        // cannot fall below it on a running clock.
        Assert.InRange(store.Now, after, device.GetUtcNow().UtcDateTime);
    }

    [Fact]
    public void A_placed_timer_stays_unconfirmed_at_its_start_until_a_rebase()
    {
        var rig = new StoreRig();
        rig.Store.NewGame();
        rig.Done(CommandType.PlaceBuilding, PlaceHub);
        // Moves Now to T0 + 4 s, so a timer held at its start can be told from one that follows
        // the clock.
        rig.Advance(4);

        Assert.Equal(1, rig.Store.UnconfirmedTimers);
        Assert.True(rig.Store.IsUnconfirmed(2, TimerKind.Build));
        // A null kind asks for any timer of the building; the station, uid 1, has none.
        Assert.True(rig.Store.IsUnconfirmed(2, null));
        Assert.False(rig.Store.IsUnconfirmed(2, TimerKind.Harvest));
        Assert.False(rig.Store.IsUnconfirmed(1, null));
        // An unconfirmed timer is measured against the instant of its command, so it shows no
        // progress until the server's state arrives. Other buildings, and other kinds on the same
        // building, get the current time.
        Assert.Equal(StoreRig.T0, rig.Store.ClockFor(2, TimerKind.Build));
        Assert.Equal(rig.Now, rig.Store.ClockFor(1, TimerKind.Build));
        Assert.Equal(rig.Now, rig.Store.ClockFor(2, TimerKind.Harvest));
    }

    [Fact]
    public void Two_trainings_at_one_trainer_share_the_first_ones_instant()
    {
        var rig = new StoreRig();
        rig.Store.NewGame();
        // Added straight to the state instead of by command, so no build timer is marked and the
        // count below is due to training alone.
        rig.State.Buildings.Add(new BuildingDto { Uid = rig.State.NextUid++, DefinitionId = "barracks", X = 10, Y = 10 });

        rig.Done(CommandType.Train, "uid=2 unit=trooper count=1");
        rig.Advance(5);
        rig.Done(CommandType.Train, "uid=2 unit=trooper count=2");

        Assert.Equal(1, rig.Store.UnconfirmedTimers);
        // The second order comes at T0 + 5 s but does not move the mark, which is keyed by
        // building, kind and unit.
        Assert.Equal(StoreRig.T0, rig.Store.ClockFor(2, TimerKind.Train + ":trooper"));
    }

    [Fact]
    public void A_rebase_marks_exactly_the_timers_of_the_replayed_commands_at_the_rebase_instant()
    {
        var rig = new StoreRig();
        rig.Store.NewGame();
        rig.Done(CommandType.PlaceBuilding, PlaceHub);
        // Far enough past T0 for the server's 10-second construction below to be over, so the
        // replayed drone order can be accepted at the rebase.
        rig.Advance(60);
        var server = rig.Store.Engine.NewGame(StoreRig.T0, null);
        server.Buildings.Add(new BuildingDto
        {
            Uid = server.NextUid++,
            DefinitionId = "drone_hub",
            X = 10,
            Y = 10,
            ConstructionStartUtc = StoreRig.Iso(StoreRig.T0),
            BuildSeconds = 10,
        });

        rig.Store.Rebase(server, [StoreRig.Command(CommandType.ProduceDrone, "uid=2")]);

        // The build mark from before the rebase is gone; what remains is the drone job of the
        // replayed command.
        Assert.Equal(1, rig.Store.UnconfirmedTimers);
        Assert.False(rig.Store.IsUnconfirmed(2, TimerKind.Build));
        // Equals the time of the rebase, 60 seconds after T0, whatever stamp the replayed command
        // carries.
        Assert.Equal(rig.Now, rig.Store.ClockFor(2, TimerKind.Job + ":" + JobKind.Drone));
        rig.Advance(1);
        // The bare job kind finds the mark stored under the longer key with the drone suffix. It
        // stayed put while the clock moved on one second.
        Assert.Equal(rig.Now.AddSeconds(-1), rig.Store.ClockFor(2, TimerKind.Job));

        // With nothing to replay, no timer is left unconfirmed.
        rig.Store.Rebase(rig.Store.Engine.NewGame(rig.Now, null), null);
        Assert.Equal(0, rig.Store.UnconfirmedTimers);
    }

    [Fact]
    public void A_rebase_adopts_the_server_object_with_the_commands_that_still_apply()
    {
        var rig = new StoreRig();
        var server = rig.Store.Engine.NewGame(rig.Now, null);

        // The second command is refused by the rules, yet the third is still replayed: one failure
        // does not end the batch. Only the refused commands are returned.
        var failed = rig.Store.Rebase(server,
        [
            StoreRig.Command(CommandType.PlaceBuilding, PlaceHub),
            StoreRig.Command(CommandType.PlaceBuilding, "def=drone_hub x=24 y=10"),
            StoreRig.Command(CommandType.MoveBuilding, "uid=1 x=24 y=24"),
        ]);

        // Prints the arguments that tell the two hub commands apart; def is the same in both.
        Assert.Equal("x=24 y=10", string.Join(" ", failed.Single()!.Args.Where(a => a.Key != "def").Select(a => $"{a.Key}={a.Value}")));
        // The store takes the object itself and replays onto it, so a caller must not expect its
        // server state to stay unchanged.
        Assert.Same(server, rig.Store.State);
        Assert.Equal((24, 24), (server.Buildings[0].X, server.Buildings[0].Y));
        Assert.Equal("drone_hub", rig.Store.Building(2)?.DefinitionId);
    }

    [Fact]
    public void A_rebase_migrates_an_older_schema_before_ticking()
    {
        var rig = new StoreRig();
        var old = JsonSerializer.Deserialize<GameStateDto>(
            """{"SchemaVersion":2,"Wallet":[300,200,7],"Buildings":[{"Uid":1,"DefinitionId":"command_station","X":9,"Y":9}]}""",
            RulesJson.Options)!;

        // Load migrates as well. The first two wallet numbers merge into the soft balance, 300 +
        // 200 = 500, the third becomes the premium balance, and the station moves from 9 to 17 on
        // both axes.
        rig.Store.Load(old);

        Assert.Equal(GameStateDto.CurrentSchemaVersion, rig.State.SchemaVersion);
        Assert.Equal((17, 17), (rig.State.Buildings[0].X, rig.State.Buildings[0].Y));
        Assert.Equal((500, 7), (rig.Store.Soft(), rig.Store.Premium()));
        Assert.Equal(StoreRig.Iso(rig.Now), rig.State.SavedAtUtc);
    }

    [Fact]
    public void A_server_state_of_a_newer_schema_is_refused_with_a_warning()
    {
        using var host = new HeadlessHost();
        var rig = new StoreRig();
        rig.Store.NewGame();
        var current = rig.State;
        var newer = new GameStateDto { SchemaVersion = GameStateDto.CurrentSchemaVersion + 1, Level = 9, SavedAtUtc = "later" };

        var failed = rig.Store.Rebase(newer, [StoreRig.Command(CommandType.PlaceBuilding, PlaceHub)]);

        // An empty result does not mean the command was applied here: the whole rebase was
        // refused, so nothing was replayed.
        Assert.Empty(failed);
        Assert.Same(current, rig.Store.State);
        // The refused object must come back untouched, neither migrated nor stamped with a new
        // save time.
        Assert.Equal((GameStateDto.CurrentSchemaVersion + 1, "later"), (newer.SchemaVersion, newer.SavedAtUtc));
        var warning = Assert.Single(host.Log.Lines(LogLevel.Warning));
        // The literal is tied to the schema version, so raising CurrentSchemaVersion means
        // changing it here too.
        Assert.Contains("schema 10", warning);
    }

    [Fact]
    public void Queries_answer_their_defaults_without_state()
    {
        var store = new GameStore(ShippedContent.Catalog);

        Assert.False(store.HasState);
        // Level answers 1 and not 0 without a state, and the progress checked below is that of a
        // fresh player, 0 of 15.
        Assert.Equal(
            (0, 0, 0, 0, 0, 0, 0, 1, 0, 0),
            (store.Balance("regolith"), store.Soft(), store.Premium(), store.StorageCapacity(), store.Drones(),
                store.BusyDrones(), store.FreeDrones(), store.Level(), store.ArmyCount("trooper"), store.ArmyTotal()));
        Assert.Null(store.Hub());
        Assert.Null(store.Building(1));
        Assert.Equal((0L, 15L), store.LevelProgress());
        // Ticking without a state must neither throw nor create one.
        store.Tick();
        Assert.False(store.HasState);
    }

    [Fact]
    public void Queries_read_the_current_state()
    {
        // A fresh copy, because the alias added next would otherwise leak into the catalog other
        // tests share.
        var catalog = ShippedContent.FreshCatalog();
        catalog.Aliases!["soldier"] = "trooper";
        var rig = new StoreRig(catalog);
        rig.Store.NewGame();
        rig.State.Army.AddRange([new UnitCountDto { UnitId = "trooper", Count = 4 }, new UnitCountDto { UnitId = "ranger", Count = -2 }]);
        rig.State.Xp = 20;
        rig.State.Level = 2;
        rig.Done(CommandType.PlaceBuilding, PlaceHub);

        Assert.Equal((1300, 1300, 60, 2), (rig.Store.Balance("regolith"), rig.Store.Soft(), rig.Store.Premium(), rig.Store.Level()));
        // The negative ranger count comes back as stored, -2, but is left out of the total: 4,
        // where a plain sum would give 2.
        Assert.Equal((4, 4, 0, 4), (rig.Store.ArmyCount("soldier"), rig.Store.ArmyCount("trooper"), rig.Store.ArmyCount("ranger") + 2, rig.Store.ArmyTotal()));
        Assert.Equal(2, rig.Store.Hub()?.Uid);
        Assert.Equal("command_station", rig.Store.Building(1)?.DefinitionId);
        // Level 2 starts at 15 xp and level 3 at 40, so 20 xp is 5 into a span of 25.
        Assert.Equal((5L, 25L), rig.Store.LevelProgress());
    }

    [Fact]
    public void The_level_span_is_never_below_one()
    {
        var catalog = ShippedContent.FreshCatalog();
        // Levels 2 and 3 both start at 10 xp, which would make the span of level 2 zero and break
        // any division by it.
        catalog.Economy!.Levels!.Early = [0, 10, 10, 30];
        var rig = new StoreRig(catalog);
        rig.Store.Load(new GameStateDto { Xp = 12, Level = 2 });

        // 12 - 10 = 2 into a span raised from 0 to 1, so progress can exceed the span.
        Assert.Equal((2L, 1L), rig.Store.LevelProgress());
    }

    [Fact]
    public void Construction_catalog_is_required()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new GameStore(null!));
        // Matches the constructor's parameter name, so renaming that parameter breaks this test.
        Assert.Equal("catalog", error.ParamName);
    }
}
