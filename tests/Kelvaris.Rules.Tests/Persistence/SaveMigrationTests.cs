/*
 * Checks SaveMigration rule by rule on small states built in memory or parsed from inline JSON. A
 * test fills a state with values that a rule should change or spare, calls Upgrade, and reads the
 * same object afterwards, because Upgrade works in place. Where the outcome depends on how often
 * migration has run, Upgrade is called twice on one state. Alias targets come from the catalog in
 * MigrationRig.
 */
using Kelvaris.Buildings;
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Persistence.MigrationRig;

namespace Kelvaris.Rules.Tests.Persistence;

public class SaveMigrationTests
{
    [Fact]
    public void Null_state_or_catalog_changes_nothing()
    {
        // The old schema, the legacy wallet and the zero NextUid are all things a real run would
        // change, so equal JSON afterwards proves that nothing ran.
        var state = new GameStateDto { SchemaVersion = 2, Wallet = [5], NextUid = 0 };
        var before = Write(state);

        Assert.Null(SaveMigration.Upgrade(null, AliasCatalog()));
        Assert.Same(state, SaveMigration.Upgrade(state, null));
        Assert.Equal(before, Write(state));
    }

    /// <summary>
    /// The rows bracket two age limits. Up to schema 2 the cell moves by 8 on both axes, (4, 0) to
    /// (12, 8), and the zones are dropped. Up to schema 4 experience, level and harvest are reset.
    /// From schema 5 on these values stay.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 8, 0, 1, -1)]
    [InlineData(2, 12, 8, 0, 1, -1)]
    [InlineData(3, 4, 0, 0, 1, -1)]
    [InlineData(4, 4, 0, 0, 1, -1)]
    [InlineData(5, 4, 0, 420, 6, 2)]
    [InlineData(8, 4, 0, 420, 6, 2)]
    [InlineData(9, 4, 0, 420, 6, 2)]
    public void Old_schemas_lose_cells_progress_and_harvests_by_age(int schema, int x, int y, int xp, int level, int harvestMode)
    {
        var state = new GameStateDto { SchemaVersion = schema, Xp = 420, Level = 6, XpCarry = 0.5, UnlockedZones = ["z_0_0"] };
        state.Buildings.Add(new BuildingDto { Uid = 1, X = 4, HarvestMode = 2, HarvestStartedUtc = "2024-01-01T00:00:00.0000000Z", HarvestLeft = 30 });
        state.NextUid = 2;

        SaveMigration.Upgrade(state, AliasCatalog());

        var building = state.Buildings[0];
        Assert.Equal((x, y), (building.X, building.Y));
        Assert.Equal((xp, level), (state.Xp, state.Level));
        Assert.Equal(harvestMode, building.HarvestMode);
        Assert.Equal(harvestMode < 0, building.HarvestStartedUtc is null);
        Assert.Equal(schema <= 2 ? 0 : 1, state.UnlockedZones.Count);
        // HarvestLeft and XpCarry survive at every tested schema, even where the harvest mode and
        // the experience beside them are reset.
        Assert.Equal(30, building.HarvestLeft);
        Assert.Equal(0.5, state.XpCarry);
        Assert.Equal(9, state.SchemaVersion);
    }

    /// <summary>
    /// New uids start above both NextUid and the highest uid in use, and are handed out in list
    /// order. With uids 0, 7, -2 and NextUid 3 the counter starts at 8: the 0 becomes 8, the 7
    /// stays, the -2 becomes 9, and NextUid ends at 10. Of two equal uids the first building keeps
    /// its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 7, -2 }, 3, new[] { 8, 7, 9 }, 10)]
    [InlineData(new[] { 0, 7, -2, 7 }, 3, new[] { 8, 7, 9, 10 }, 11)]
    [InlineData(new[] { 5, 5, 5 }, 1, new[] { 5, 6, 7 }, 8)]
    [InlineData(new[] { 2, 0, 2 }, 1, new[] { 2, 3, 4 }, 5)]
    [InlineData(new[] { 3 }, 10, new[] { 3 }, 10)]
    [InlineData(new[] { 0 }, 1, new[] { 1 }, 2)]
    [InlineData(new[] { -4, -4 }, -9, new[] { 1, 2 }, 3)]
    [InlineData(new int[0], 0, new int[0], 1)]
    [InlineData(new int[0], 6, new int[0], 6)]
    public void Every_building_ends_with_its_own_positive_uid(int[] uids, int nextUid, int[] expectedUids, int expectedNext)
    {
        var state = new GameStateDto { NextUid = nextUid };
        foreach (var uid in uids)
            state.Buildings.Add(new BuildingDto { Uid = uid });

        SaveMigration.Upgrade(state, AliasCatalog());

        Assert.Equal(expectedUids, state.Buildings.Select(b => b.Uid));
        Assert.Equal(expectedNext, state.NextUid);
    }

    /// <summary>
    /// Entries 0 and 1 both go to the soft currency and entry 2 to the premium one: 10 + 100 + 50 =
    /// 160, and 7. Missing or negative entries add nothing, and a sum past int.MaxValue stops there
    /// instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 50, 7 }, 10, 160, 7)]
    [InlineData(new[] { 100 }, 0, 100, 0)]
    [InlineData(new[] { -5 }, 10, 10, 0)]
    [InlineData(new[] { 3, -1, -2 }, 0, 3, 0)]
    [InlineData(new int[0], 10, 10, 0)]
    [InlineData(new[] { int.MaxValue, int.MaxValue, 1 }, 0, int.MaxValue, 1)]
    [InlineData(new[] { 20 }, int.MaxValue - 5, int.MaxValue, 0)]
    public void Legacy_wallet_is_added_to_the_balances_and_cleared(int[] wallet, int softBefore, int soft, int premium)
    {
        var state = new GameStateDto { Wallet = wallet };
        state.Balances["regolith"] = softBefore;

        SaveMigration.Upgrade(state, AliasCatalog());

        Assert.Null(state.Wallet);
        Assert.Equal(soft, state.Balances["regolith"]);
        Assert.Equal(premium, state.Balances.GetValueOrDefault("helion"));
    }

    [Fact]
    public void Legacy_wallet_skips_a_currency_without_id()
    {
        var catalog = AliasCatalog();
        // With no id to book them under, the first two entries are dropped, yet the wallet is
        // still cleared and the third entry still reaches helion.
        catalog.Economy!.SoftCurrency = "";
        var state = new GameStateDto { Wallet = [1, 2, 3] };

        SaveMigration.Upgrade(state, catalog);

        Assert.Equal(["helion"], state.Balances.Keys);
        Assert.Null(state.Wallet);
    }

    [Fact]
    public void Missing_lists_and_null_entries_are_repaired()
    {
        // An explicit null in the JSON overwrites whatever the property started with, so this
        // reaches Upgrade with real null lists, which object initializers would not show as
        // plainly.
        var state = Parse("""
            {
              "Balances": null, "Buildings": null, "Army": [null, { "UnitId": "scout", "Count": 1 }, null],
              "UnlockedZones": null, "PendingLevelUps": null, "BuildXpAwards": null, "Level": -3
            }
            """);

        SaveMigration.Upgrade(state, AliasCatalog());

        Assert.Empty(state.Balances);
        Assert.Empty(state.Buildings);
        Assert.Equal("scout", Assert.Single(state.Army).UnitId);
        Assert.Empty(state.UnlockedZones);
        Assert.Empty(state.PendingLevelUps);
        Assert.Empty(state.BuildXpAwards);
        Assert.Equal(1, state.Level);
        Assert.Equal(1, state.NextUid);
    }

    [Fact]
    public void Negative_durations_become_finished_timers()
    {
        var state = new GameStateDto { NextUid = 2 };
        // int.MinValue is the extreme case: negating it would overflow, whereas raising it to 0
        // does not.
        state.Buildings.Add(new BuildingDto { Uid = 1, BuildSeconds = -40, JobSeconds = int.MinValue, ConstructionStartUtc = "2024-01-01T00:00:00.0000000Z" });

        SaveMigration.Upgrade(state, AliasCatalog());

        var building = state.Buildings[0];
        Assert.Equal((0, 0), (building.BuildSeconds, building.JobSeconds));
        // A zero-length timer is complete at its own start instant, so a repaired building does
        // not hang in construction.
        var timer = new ConstructionTimer(DateTime.UnixEpoch, TimeSpan.FromSeconds(building.BuildSeconds));
        Assert.True(timer.IsComplete(DateTime.UnixEpoch));
    }

    /// <summary>
    /// Each id is looked up once per run, so the chain from older_grunt to trooper needs two runs.
    /// </summary>
    [Fact]
    public void Aliases_resolve_one_step_per_run_and_empty_aliases_keep_the_id()
    {
        var catalog = AliasCatalog();
        var state = new GameStateDto { NextUid = 3 };
        state.Buildings.Add(new BuildingDto { Uid = 1, DefinitionId = "blank" });
        state.Buildings.Add(new BuildingDto { Uid = 2, DefinitionId = "unknown_thing" });
        state.Buildings[0].Training.Add(new TrainingBatchDto { UnitId = "older_grunt", Remaining = 1 });
        state.Army.Add(new UnitCountDto { UnitId = "older_grunt", Count = 2 });
        state.Army.Add(new UnitCountDto { UnitId = "grunt", Count = 3 });
        // Zones, award keys and balance keys here match alias names on purpose: they must come
        // through unchanged, because aliases apply only to definition and unit ids.
        state.UnlockedZones.Add("grunt");
        state.BuildXpAwards["old_mine:1"] = 1;
        state.Balances["grunt"] = 4;

        SaveMigration.Upgrade(state, catalog);

        Assert.Equal(["blank", "unknown_thing"], state.Buildings.Select(b => b.DefinitionId));
        Assert.Equal("grunt", state.Buildings[0].Training[0].UnitId);
        // Both rows move one step, so they still differ and stay separate.
        Assert.Equal([("grunt", 2), ("trooper", 3)], state.Army.Select(a => (a.UnitId, a.Count)));
        Assert.Equal(["grunt"], state.UnlockedZones);
        Assert.Equal(["old_mine:1"], state.BuildXpAwards.Keys);
        Assert.Equal(["grunt"], state.Balances.Keys);

        SaveMigration.Upgrade(state, catalog);

        Assert.Equal("trooper", state.Buildings[0].Training[0].UnitId);
        // Now the first row becomes trooper as well, and rows with equal ids merge: 2 + 3 = 5.
        Assert.Equal([("trooper", 5)], state.Army.Select(a => (a.UnitId, a.Count)));
    }

    [Fact]
    public void Newer_schema_is_reported_and_left_untouched()
    {
        // The wallet, the zero uid and the null army would each be repaired in a state of a known
        // schema.
        var state = Parse("""{ "SchemaVersion": 10, "Wallet": [5], "Buildings": [ { "Uid": 0 } ], "Army": null }""");
        var before = Write(state);

        Assert.True(SaveMigration.IsFromNewerSchema(state));
        Assert.Same(state, SaveMigration.Upgrade(state, AliasCatalog()));

        Assert.Equal(before, Write(state));
        Assert.True(SaveMigration.IsFromNewerSchema(state));
    }

    /// <summary>
    /// Schema 9 is the current one, so 10 is the first value that counts as newer. A null state
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(10, true)]
    [InlineData(int.MaxValue, true)]
    public void Is_from_newer_schema_compares_with_the_current_schema(int schema, bool newer)
    {
        Assert.Equal(newer, SaveMigration.IsFromNewerSchema(new GameStateDto { SchemaVersion = schema }));
        Assert.False(SaveMigration.IsFromNewerSchema(null));
    }
}
