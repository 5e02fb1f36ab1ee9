/*
 * Pins how Power.Of prices a game state against a catalog: the soft cost of the army, the cost
 * invested in finished defences, and the player's level times 500 for a finished station. Each
 * test fills a state by hand, takes a fresh catalog from NewCatalog and compares the result with a
 * sum worked out from its prices.
 */
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.War;

public class PowerTests
{
    private const string Soft = "regolith";

    /// <summary>
    /// The helion amounts and the silo's 300 are here to be left out: adding either would miss the
    /// expected sums. The titan costs int.MaxValue so that a few units pass the cap.
    /// </summary>
    private static GameCatalog NewCatalog() => new()
    {
        Currencies = [new CurrencyInfo { Id = Soft }, new CurrencyInfo { Id = "helion", Capped = false }],
        Buildings =
        [
            new BuildingInfo { Id = "station", Station = new StationModule(), Levels = [new BuildingLevel()] },
            new BuildingInfo
            {
                Id = "turret", Defense = new DefenseModule(),
                Levels =
                [
                    new BuildingLevel { Cost = [new CostItem(Soft, 500), new CostItem("helion", 9)] },
                    new BuildingLevel { Cost = [new CostItem(Soft, 1100)] },
                    new BuildingLevel { Cost = [new CostItem(Soft, 2200)] },
                ],
            },
            new BuildingInfo { Id = "silo", Storage = new StorageModule(), Levels = [new BuildingLevel { Cost = [new CostItem(Soft, 300)] }] },
        ],
        Units =
        [
            new UnitInfo { Id = "trooper", Cost = [new CostItem(Soft, 40), new CostItem("helion", 1)] },
            new UnitInfo { Id = "titan", Cost = [new CostItem(Soft, int.MaxValue)] },
        ],
        Aliases = new Dictionary<string, string?>(StringComparer.Ordinal) { ["soldier"] = "trooper" },
    };

    /// <summary>
    /// Uid is 1 for each building, so states with several hold duplicates; the expected values do
    /// not depend on it.
    /// </summary>
    private static BuildingDto Building(string id, int level, string? constructionStart = null) =>
        new() { Uid = 1, DefinitionId = id, Level = level, ConstructionStartUtc = constructionStart };

    [Fact]
    public void Sums_army_defences_and_station_in_soft_currency()
    {
        var state = new GameStateDto
        {
            Level = 4,
            Army = [new UnitCountDto { UnitId = "trooper", Count = 10 }, new UnitCountDto { UnitId = "soldier", Count = 2 }],
            Buildings = [Building("station", 1), Building("turret", 2), Building("silo", 1)],
        };

        // 12 × 40 troopers (the alias counts), 500 + 1100 invested in the turret, 4 × 500 for the station.
        Assert.Equal(480 + 1600 + 2000, Power.Of(state, NewCatalog()));
    }

    /// <summary>
    /// A start time takes out the whole building, not just its top level: the turret gives 0, not
    /// the 500 + 1100 of its lower levels. Null and empty both mean finished, giving 500 + 1100 +
    /// 2200 = 3800.
    /// </summary>
    [Theory]
    [InlineData("2030-01-02T12:00:00.0000000Z", 0)]
    [InlineData("", 3800)]
    [InlineData(null, 3800)]
    public void A_defence_under_construction_adds_nothing(string? constructionStart, int expected)
    {
        var state = new GameStateDto { Buildings = [Building("turret", 3, constructionStart)] };

        Assert.Equal(expected, Power.Of(state, NewCatalog()));
    }

    [Fact]
    public void Every_finished_station_adds_its_level_times_500()
    {
        // The station's own level plays no part: levels 1 and 2 each add 3 × 500 from the player's
        // level, and the third is still under construction, so the total is 3000.
        var state = new GameStateDto
        {
            Level = 3,
            Buildings = [Building("station", 1), Building("station", 2), Building("station", 1, "2030-01-02T12:00:00.0000000Z")],
        };

        Assert.Equal(2 * 3 * Power.StationWeight, Power.Of(state, NewCatalog()));
    }

    [Fact]
    public void Unknown_units_and_buildings_count_nothing()
    {
        var state = new GameStateDto
        {
            Army = [new UnitCountDto { UnitId = "ghost", Count = 99 }],
            Buildings = [Building("ruin", 1)],
        };

        Assert.Equal(0, Power.Of(state, NewCatalog()));
    }

    [Fact]
    public void Army_value_is_multiplied_in_64_bits_and_the_sum_capped()
    {
        var state = new GameStateDto { Army = [new UnitCountDto { UnitId = "trooper", Count = 60_000_000 }] };
        var huge = new GameStateDto { Army = [new UnitCountDto { UnitId = "titan", Count = 3 }] };

        // 60 000 000 × 40 wraps to a negative number in 32 bits.
        Assert.Equal(int.MaxValue, Power.Of(state, NewCatalog()));
        // 3 × int.MaxValue would wrap to 2 147 483 645 in 32 bits, still positive and just 2 short
        // of the cap, so a check for a negative sum would miss it.
        Assert.Equal(int.MaxValue, Power.Of(huge, NewCatalog()));
    }

    [Fact]
    public void Null_state_or_catalog_is_zero()
    {
        Assert.Equal(0, Power.Of(null, NewCatalog()));
        Assert.Equal(0, Power.Of(new GameStateDto(), null));
    }
}
