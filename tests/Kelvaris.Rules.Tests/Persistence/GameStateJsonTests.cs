/*
 * Pins the member names of the saved records and the values they take when JSON leaves members
 * out. Records pairs an instance of each record with its expected names, and the theory compares
 * them with the keys actually written. The last test reads a nearly empty document to check the
 * defaults.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Persistence.MigrationRig;

namespace Kelvaris.Rules.Tests.Persistence;

// The state is shared with the server and the cache file, so its member names are pinned.
public class GameStateJsonTests
{
    public static TheoryData<object, string> Records => new()
    {
        {
            new GameStateDto(),
            "SchemaVersion SavedAtUtc Balances Wallet Xp XpCarry Level Buildings Army UnlockedZones NextUid " +
            "DronesBuilt PendingLevelUps BuildXpAwards BattleXpDay BattleXpToday BattleXpFromBotsToday"
        },
        {
            new BuildingDto(),
            "Uid DefinitionId Level X Y ConstructionStartUtc BuildSeconds HarvestMode HarvestStartedUtc HarvestLeft " +
            "Training RepairUntilUtc JobKind JobStartUtc JobSeconds"
        },
        { new TrainingBatchDto(), "UnitId Remaining SecondsPerUnit StartedUtc" },
        { new UnitCountDto(), "UnitId Count" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_field_is_written_under_its_own_name(object record, string members)
    {
        var json = JsonNode.Parse(JsonSerializer.Serialize(record, record.GetType(), RulesJson.Options))!.AsObject();

        // Both sides are sorted, so the order of the names in Records is free, but a renamed,
        // added or missing field fails.
        Assert.Equal(members.Split(' ').Order(), json.Select(m => m.Key).Order());
    }

    [Fact]
    public void An_empty_document_reads_as_a_new_state()
    {
        var state = Parse("""{ "Buildings": [ {} ], "Unknown": 1 }""");

        Assert.Equal(GameStateDto.CurrentSchemaVersion, state.SchemaVersion);
        // The literal makes a raised schema version fail here, so the change has to be made
        // knowingly.
        Assert.Equal(9, state.SchemaVersion);
        Assert.Equal(1, state.Level);
        Assert.Equal(1, state.NextUid);
        Assert.NotNull(state.Balances);
        Assert.NotNull(state.PendingLevelUps);
        var building = Assert.Single(state.Buildings);
        // Comes from the field's initializer; a plain int would read as 0.
        Assert.Equal(-1, building.HarvestMode);
        Assert.Equal(1, building.Level);
        Assert.NotNull(building.Training);
    }
}
