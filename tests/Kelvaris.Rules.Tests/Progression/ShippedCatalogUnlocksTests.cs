/*
 * Runs the Unlocks calculations against the catalog the game ships, loaded through TestCatalog, so
 * a change to the content shows up here as well as a change to the code. The expected lists and
 * figures are copies of catalog results for the first levels and must be updated together with the
 * content.
 */
namespace Kelvaris.Rules.Tests.Progression;

public class ShippedCatalogUnlocksTests
{
    /// <summary>
    /// TestCatalog hands out one shared instance, so changing it here would leak into other tests.
    /// </summary>
    private static readonly GameCatalog Shipped = TestCatalog.Load();

    /// <summary>
    /// Value is the level reached for BuildingLevel, the number allowed for Building and
    /// BuildingCount, and 0 for Feature.
    /// </summary>
    public static TheoryData<int, (string Kind, string Id, int Value)[]> FirstLevels() => new()
    {
        {
            2,
            [
                (UnlockKind.BuildingLevel, "drone_hub", 2),
                (UnlockKind.BuildingLevel, "regolith_extractor", 2),
                (UnlockKind.BuildingLevel, "regolith_silo", 2),
                (UnlockKind.BuildingLevel, "barracks", 2),
                (UnlockKind.Building, "pulse_turret", 1),
                (UnlockKind.Feature, FeatureId.Expansion, 0),
            ]
        },
        {
            3,
            [
                (UnlockKind.BuildingLevel, "drone_hub", 3),
                (UnlockKind.BuildingCount, "regolith_extractor", 3),
                (UnlockKind.BuildingLevel, "regolith_extractor", 3),
                (UnlockKind.BuildingCount, "regolith_silo", 2),
                (UnlockKind.BuildingLevel, "regolith_silo", 3),
                (UnlockKind.BuildingLevel, "pulse_turret", 2),
                (UnlockKind.Feature, FeatureId.Attack, 0),
            ]
        },
        {
            4,
            [
                (UnlockKind.BuildingLevel, "regolith_extractor", 4),
                (UnlockKind.BuildingLevel, "barracks", 3),
                (UnlockKind.BuildingCount, "pulse_turret", 2),
                (UnlockKind.BuildingLevel, "pulse_turret", 3),
                (UnlockKind.Feature, FeatureId.PremiumExchange, 0),
            ]
        },
        {
            5,
            [
                (UnlockKind.BuildingLevel, "drone_hub", 4),
                (UnlockKind.BuildingCount, "regolith_extractor", 4),
                (UnlockKind.BuildingLevel, "regolith_silo", 4),
                (UnlockKind.Building, "vehicle_bay", 1),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void At_lists_what_the_catalog_opens_at_the_level(int level, (string Kind, string Id, int Value)[] expected)
    {
        // The comparison is ordered: buildings stay grouped, a new building or count comes before
        // that building's level, and features come last.
        Assert.Equal(expected, Unlocks.At(Shipped, level).Select(u => (u.Kind!, u.Id!, u.Value)));
    }

    /// <summary>
    /// Drone hub level 3 opens at player level 3, yet the capacity stays at 2, so a new hub level
    /// need not add a drone.
    /// </summary>
    [Theory]
    [InlineData(1, 240, 1000, 4500, 1)]
    [InlineData(2, 320, 2000, 6000, 2)]
    [InlineData(3, 630, 4000, 13000, 2)]
    public void Reference_figures_of_the_first_levels(int level, long income, long mostExpensive, long storage, int drones)
    {
        Assert.Equal(income, Unlocks.ReferenceHourlyIncome(Shipped, level));
        Assert.Equal(mostExpensive, Unlocks.MostExpensiveSoft(Shipped, level));
        Assert.Equal(storage, Unlocks.MaxStorage(Shipped, level));
        Assert.Equal(drones, Unlocks.MaxDroneCapacity(Shipped, level));
    }

    /// <summary>
    /// MaxBuildingLevel looks at level requirements without asking for availability, so the station
    /// still reports 10.
    /// </summary>
    [Fact]
    public void The_station_is_never_available()
    {
        Assert.False(Unlocks.IsAvailable(Shipped.Station, 50));
        Assert.Equal(10, Unlocks.MaxBuildingLevel(Shipped.Station, 50));
    }
}
