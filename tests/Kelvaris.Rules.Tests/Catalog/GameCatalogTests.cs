/*
 * Pins how GameCatalog finds buildings, units, currencies and trainers by id, and how it is
 * written to and read from JSON. Building and unit lookups pass the id through one alias step and
 * then take the first match; currency lookups ignore aliases. Sample supplies a catalog full of
 * awkward content: null entries, a duplicate id, and chained or blank aliases. The JSON tests
 * check that derived members stay out of the text and that absent fields keep their defaults.
 */
using System.Text.Json;

namespace Kelvaris.Rules.Tests.Catalog;

public class GameCatalogTests
{
    /// <summary>
    /// Each array holds the units of one level, and the first also fills the base module, so at
    /// least one array is required. For example, the bay below passes two empty arrays and then the
    /// ranger, so it trains that unit from level 3 on.
    /// </summary>
    private static BuildingInfo Trainer(string id, params string[][] unitsPerLevel)
    {
        var building = new BuildingInfo { Id = id, Trainer = new TrainerModule { Units = [.. unitsPerLevel[0]] } };
        building.Levels = unitsPerLevel.Select(units => (BuildingLevel?)new BuildingLevel { Trainer = new TrainerModule { Units = [.. units] } }).ToList();
        return building;
    }

    /// <summary>
    /// Each call builds a new catalog, so a test that compares with Same must keep one instance in
    /// a variable.
    /// </summary>
    private static GameCatalog Sample() => new()
    {
        Currencies = [null, new CurrencyInfo { Id = "regolith" }, new CurrencyInfo { Id = "helion", Kind = CurrencyKind.Premium, Capped = false }],
        Buildings =
        [
            null,
            Trainer("barracks", ["trooper"], ["trooper", "ranger"]),
            new BuildingInfo { Id = "station", Station = new StationModule(), Buildable = false },
            Trainer("bay", [], [], ["ranger"]),
            new BuildingInfo { Id = "station", Station = new StationModule() },
        ],
        Units = [null, new UnitInfo { Id = "trooper" }, new UnitInfo { Id = "ranger" }],
        Aliases = new Dictionary<string, string?>
        {
            ["soldier"] = "trooper",
            ["old_barracks"] = "barracks",
            ["older_barracks"] = "old_barracks",
            ["blank"] = "",
            ["nothing"] = null,
            ["ore"] = "regolith",
        },
    };

    [Theory]
    [InlineData("soldier", "trooper")]
    [InlineData("trooper", "trooper")]
    [InlineData("older_barracks", "old_barracks")] // one step only
    [InlineData("blank", "blank")]
    [InlineData("nothing", "nothing")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Resolve_follows_one_alias(string? id, string? expected)
    {
        // A blank or null alias target counts as no alias, so the id itself comes back.
        Assert.Equal(expected, Sample().Resolve(id));
    }

    [Fact]
    public void Buildings_and_units_are_found_through_aliases_first_match_wins()
    {
        var catalog = Sample();

        Assert.Same(catalog.Buildings![1], catalog.Building("old_barracks"));
        // One step leads to old_barracks, which is itself an alias and not a building id, so
        // nothing is found.
        Assert.Null(catalog.Building("older_barracks"));
        Assert.Same(catalog.Units![1], catalog.Unit("soldier"));
        // Two buildings share this id; the one at index 2 wins over the one at index 4.
        Assert.Same(catalog.Buildings[2], catalog.Building("station"));
        Assert.Null(catalog.Unit(null));
        Assert.Null(catalog.Building("nowhere"));
    }

    [Fact]
    public void Currencies_are_found_only_under_their_own_id()
    {
        var catalog = Sample();

        Assert.Equal("regolith", catalog.Currency("regolith")!.Id);
        // The alias from ore to regolith exists in the sample, so this would succeed if currencies
        // were resolved.
        Assert.Null(catalog.Currency("ore"));
        Assert.True(catalog.IsCapped("regolith"));
        Assert.False(catalog.IsCapped("helion"));
        // An unknown currency counts as uncapped.
        Assert.False(catalog.IsCapped("ore"));
        Assert.Null(new GameCatalog { Currencies = null }.Currency("regolith"));
    }

    [Fact]
    public void Station_is_the_first_building_with_the_module()
    {
        var catalog = Sample();

        // Both station entries carry the module, so this also depends on list order.
        Assert.Same(catalog.Buildings![2], catalog.Station);
        Assert.Null(new GameCatalog().Station);
    }

    [Fact]
    public void Trainers_of_a_unit_come_in_catalog_order_each_once()
    {
        var catalog = Sample();

        // A building counts if it trains the unit at some level: the barracks from level 2, the
        // bay from level 3.
        Assert.Equal(["barracks", "bay"], catalog.TrainersOf("ranger").Select(b => b.Id));
        // The barracks lists the trooper in its base module and at both levels, yet must appear
        // once. The alias is resolved first.
        Assert.Equal(["barracks"], catalog.TrainersOf("soldier").Select(b => b.Id));
        Assert.Empty(catalog.TrainersOf("crawler"));
        Assert.Empty(new GameCatalog { Buildings = null }.TrainersOf("trooper"));
    }

    [Fact]
    public void Lookups_survive_null_lists()
    {
        var catalog = new GameCatalog { Buildings = null, Units = null, Aliases = null };

        Assert.Null(catalog.Building("a"));
        Assert.Null(catalog.Unit("a"));
        Assert.Equal("a", catalog.Resolve("a"));
    }

    [Fact]
    public void Written_json_holds_the_fields_and_no_derived_members()
    {
        var json = JsonSerializer.Serialize(Sample(), RulesJson.Options);

        // The text is matched without spaces and with the first alias first, so indentation or
        // another order would fail here.
        Assert.Contains("\"Aliases\":{\"soldier\":\"trooper\"", json);
        // The station module writes no fields; the presence of the empty object is what marks a
        // station.
        Assert.Contains("\"Station\":{}", json);
        Assert.DoesNotContain("MaxLevel", json);
        Assert.DoesNotContain("IsStation", json);
        Assert.DoesNotContain("PlateauStep", json);
        Assert.DoesNotContain("\"Count\"", json);

        var back = JsonSerializer.Deserialize<GameCatalog>(json, RulesJson.Options)!;
        Assert.Equal(json, JsonSerializer.Serialize(back, RulesJson.Options));
        // Equal text alone would miss data lost while writing, so a lookup on the reread catalog
        // is checked too.
        Assert.Equal(["barracks", "bay"], back.TrainersOf("ranger").Select(b => b.Id));
    }

    [Fact]
    public void A_sparse_document_keeps_the_defaults_and_replaces_lists()
    {
        // Costs is given while its neighbour ZonesPerLevel is absent, so one object mixes read and
        // default values. The list must become exactly [7], not be appended to the default, and
        // the unknown member must be ignored.
        var catalog = JsonSerializer.Deserialize<GameCatalog>(
            """{"Economy":{"Expansion":{"Costs":[7]}},"Buildings":[{"Id":"hut","Levels":[{}]}],"Unknown":1}""",
            RulesJson.Options)!;

        Assert.Equal(GameCatalog.CurrentVersion, catalog.Version);
        Assert.Equal([7], catalog.Economy!.Expansion!.Costs);
        Assert.Equal(2, catalog.Economy.Expansion.ZonesPerLevel);
        Assert.Equal(630, catalog.Economy.Levels!.XpForLevel(10));
        Assert.Equal(2000, catalog.Rules!.BaseStorage);
        Assert.Equal(40, catalog.Territory!.Width);
        // The empty level object still gets its default of 1 drone.
        Assert.Equal(1, catalog.Building("hut")!.DronesFor(1));
        Assert.Equal(BuildingCategory.Economy, catalog.Building("hut")!.Category);
    }
}
