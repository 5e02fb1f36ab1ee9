/*
 * Tests Unlocks on small catalogs built in place, so each rule can be seen apart from the shipped
 * content. The helpers make buildings from level requirements, soft costs and limit steps, and the
 * tests then set economy, rules or units on the catalog where needed. The first half covers
 * availability, reachable levels and the list of things that open at exactly one player level. The
 * second half covers the figures derived from them: hourly income, highest soft price, storage and
 * drone capacity. Parts that a test leaves alone keep the defaults of GameCatalog, and some
 * expected numbers rest on those.
 */
namespace Kelvaris.Rules.Tests.Progression;

public class UnlocksTests
{
    private const string Soft = "regolith";

    /// <summary>
    /// Sets no module on the level, so producer, storage and hub values fall back to those of the
    /// building itself.
    /// </summary>
    private static BuildingLevel Lvl(int requiredLevel, int softCost = 0) =>
        new() { RequiredLevel = requiredLevel, Cost = [new CostItem(Soft, softCost)] };

    private static BuildingInfo Building(string id, params BuildingLevel[] levels) => new() { Id = id, Levels = [.. levels] };

    /// <summary>
    /// Each step holds from its level until the next one: (1, 0), (4, 1) allows none at levels 1 to
    /// 3 and one from level 4.
    /// </summary>
    private static List<LevelStep?> Limits(params (int Level, int Value)[] steps) =>
        steps.Select(s => (LevelStep?)new LevelStep { Level = s.Level, Value = s.Value }).ToList();

    private static GameCatalog CatalogOf(params BuildingInfo[] buildings) => new() { Buildings = [.. buildings] };

    /// <summary>
    /// Availability needs a buildable non-station, a first level that exists and is within reach,
    /// and a limit above 0 if limits are given. The last case shows that a station module rules a
    /// building out even when Buildable is left at its default.
    /// </summary>
    public static TheoryData<string, BuildingInfo, int, bool> AvailabilityCases() => new()
    {
        { "plain building", Building("a", Lvl(1)), 1, true },
        { "level 1 out of reach", Building("a", Lvl(3)), 2, false },
        { "level 1 just reached", Building("a", Lvl(3)), 3, true },
        { "not buildable", new BuildingInfo { Id = "a", Buildable = false, Levels = [Lvl(1)] }, 5, false },
        { "no levels", Building("a"), 5, false },
        { "a null level 1", new BuildingInfo { Id = "a", Levels = [null] }, 5, false },
        { "limit 0 yet", new BuildingInfo { Id = "a", Levels = [Lvl(1)], Limits = Limits((1, 0), (4, 1)) }, 3, false },
        { "limit reached its step", new BuildingInfo { Id = "a", Levels = [Lvl(1)], Limits = Limits((1, 0), (4, 1)) }, 4, true },
        { "a buildable station", new BuildingInfo { Id = "s", Station = new StationModule(), Levels = [Lvl(1)] }, 9, false },
    };

    [Theory]
    [MemberData(nameof(AvailabilityCases))]
    public void Is_available(string what, BuildingInfo building, int playerLevel, bool expected)
    {
        // The case name is the failure message, since a bare true or false would not tell which
        // rule broke.
        Assert.True(expected == Unlocks.IsAvailable(building, playerLevel), what);
    }

    /// <summary>
    /// The requirements are 1, 5, 3. At player level 4 the third is met but the second is not, so
    /// the answer is 1; at 5 all three are met and it jumps to 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 3)]
    public void Max_building_level_stops_at_the_first_unmet_requirement(int playerLevel, int expected)
    {
        Assert.Equal(expected, Unlocks.MaxBuildingLevel(Building("a", Lvl(1), Lvl(5), Lvl(3)), playerLevel));
    }

    /// <summary>
    /// The first level needs 3 but the limit is 0 until 4, so the later of the two decides when the
    /// building is listed.
    /// </summary>
    [Fact]
    public void A_building_lists_when_its_limit_first_allows_one()
    {
        var catalog = CatalogOf(new BuildingInfo { Id = "lab", Levels = [Lvl(3)], Limits = Limits((1, 0), (4, 1)) });

        Assert.Empty(Unlocks.At(catalog, 3));
        var unlock = Assert.Single(Unlocks.At(catalog, 4));
        Assert.Equal((UnlockKind.Building, "lab", 1), (unlock.Kind, unlock.Id, unlock.Value));
    }

    /// <summary>
    /// The limit of 1 holds from level 1, but the building needs level 2 and is first listed there.
    /// The rise from 1 to 2 at level 3 is then a BuildingCount, not a second Building.
    /// </summary>
    [Fact]
    public void A_rising_limit_lists_as_a_higher_count()
    {
        var catalog = CatalogOf(new BuildingInfo { Id = "mine", Levels = [Lvl(2)], Limits = Limits((1, 1), (3, 2)) });

        var unlock = Assert.Single(Unlocks.At(catalog, 3));
        Assert.Equal((UnlockKind.BuildingCount, "mine", 2), (unlock.Kind, unlock.Id, unlock.Value));
        Assert.Equal(UnlockKind.Building, Assert.Single(Unlocks.At(catalog, 2)).Kind);
    }

    [Fact]
    public void At_lists_buildings_then_their_levels_then_features()
    {
        // Only requirements equal to 7 are listed. The first level of tower appears as Building,
        // with int.MaxValue because it has no limits. The third level of far is listed by its own
        // requirement, although its second needs 8; MaxBuildingLevel would stop there. The
        // unbuildable and the null building are passed over.
        var catalog = CatalogOf(
            Building("wall", Lvl(1), Lvl(2), Lvl(4), Lvl(7), Lvl(7)),
            Building("tower", Lvl(7), Lvl(7), Lvl(9)),
            Building("far", Lvl(1), Lvl(8), Lvl(7)),
            new BuildingInfo { Id = "hidden", Buildable = false, Levels = [Lvl(7)] },
            null!);
        // The null entry is skipped, and Expansion is absent from the result because it opened
        // earlier, at 3.
        catalog.Economy!.Features =
        [
            new FeatureUnlock { Id = FeatureId.Attack, RequiredLevel = 7 },
            null,
            new FeatureUnlock { Id = FeatureId.Expansion, RequiredLevel = 3 },
        ];

        Assert.Equal(
            [
                (UnlockKind.BuildingLevel, "wall", 4), (UnlockKind.BuildingLevel, "wall", 5),
                (UnlockKind.Building, "tower", int.MaxValue), (UnlockKind.BuildingLevel, "tower", 2),
                (UnlockKind.BuildingLevel, "far", 3),
                (UnlockKind.Feature, FeatureId.Attack, 0),
            ],
            Unlocks.At(catalog, 7).Select(u => (u.Kind, u.Id, u.Value)));
    }

    /// <summary>
    /// What is open from level 1 is not reported as an unlock, and a null catalog gives an empty
    /// list.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void Nothing_unlocks_at_level_one_or_below(int level)
    {
        Assert.Empty(Unlocks.At(CatalogOf(Building("a", Lvl(1), Lvl(1))), level));
        Assert.Empty(Unlocks.At(null, 5));
    }

    [Fact]
    public void Reference_income_counts_soft_producers_at_their_reachable_level()
    {
        // The first level has no producer of its own and yields the building's 100; the second
        // replaces that with 150 from player level 3.
        var mine = new BuildingInfo
        {
            Id = "mine",
            Producer = new ProducerModule { Currency = Soft, BaseYield = 100 },
            Levels = [Lvl(1), new BuildingLevel { RequiredLevel = 3, Producer = new ProducerModule { Currency = Soft, BaseYield = 150 } }],
            Limits = Limits((1, 2)),
        };
        // Pays another currency, so its 999 must not show up in any sum.
        var crystals = new BuildingInfo
        {
            Id = "crystals",
            Producer = new ProducerModule { Currency = "helion", BaseYield = 999 },
            Levels = [Lvl(1)],
        };
        var pump = new BuildingInfo
        {
            Id = "pump",
            Producer = new ProducerModule { Currency = Soft, BaseYield = 40 },
            Levels = [Lvl(2)],
        };
        var catalog = CatalogOf(mine, crystals, pump);

        // Limits cap the mines at 2; the pump has no limit and counts the 3 reference producers.
        Assert.Equal(2 * 100, Unlocks.ReferenceHourlyIncome(catalog, 1));
        Assert.Equal(2 * 100 + 3 * 40, Unlocks.ReferenceHourlyIncome(catalog, 2));
        Assert.Equal(2 * 150 + 3 * 40, Unlocks.ReferenceHourlyIncome(catalog, 3));

        // Without reward rules each producer counts once, even the mine with its limit of 2: 150 +
        // 40 = 190.
        catalog.Economy!.Rewards = null;
        Assert.Equal(150 + 40, Unlocks.ReferenceHourlyIncome(catalog, 3));
    }

    [Fact]
    public void Most_expensive_soft_weighs_levels_units_zones_and_drones()
    {
        // Capacity decides how many drone steps count: 1 at first, so the 500 step is in reach,
        // and 3 from player level 4, which brings in the 2000 step.
        var hub = new BuildingInfo
        {
            Id = "hub",
            DroneHub = new DroneHubModule { Capacity = 1 },
            Levels = [Lvl(1, 100), new BuildingLevel { RequiredLevel = 4, DroneHub = new DroneHubModule { Capacity = 3 } }],
        };
        var catalog = CatalogOf(hub, Building("vault", Lvl(1, 300), Lvl(2, 900), Lvl(6, 5000)));
        // The 9000 is not soft currency and would win at every level tested if currencies were
        // mixed.
        catalog.Units = [new UnitInfo { Id = "scout", Cost = [new CostItem(Soft, 250), new CostItem("helion", 9000)] }];
        catalog.Economy!.Expansion = new ExpansionRules { Costs = [400, 800, 1600], ZonesPerLevel = 1 };
        catalog.Economy.Drones = new DroneRules
        {
            Production =
            [
                new DroneStep { Cost = [new CostItem(Soft, 500)] },
                new DroneStep { Cost = [new CostItem(Soft, 700)] },
                new DroneStep { Cost = [new CostItem(Soft, 2000)] },
            ],
        };

        // The winners in turn are the first drone, vault level 2, the third zone (one zone per
        // level), the third drone and vault level 3.
        Assert.Equal(500, Unlocks.MostExpensiveSoft(catalog, 1));
        Assert.Equal(900, Unlocks.MostExpensiveSoft(catalog, 2));
        Assert.Equal(1600, Unlocks.MostExpensiveSoft(catalog, 3));
        Assert.Equal(2000, Unlocks.MostExpensiveSoft(catalog, 4));
        Assert.Equal(5000, Unlocks.MostExpensiveSoft(catalog, 6));
    }

    /// <summary>
    /// A hub with room for five drones adds no price when the steps are empty, null or hold a null
    /// entry. The building's own 100 remains, even with no economy at all.
    /// </summary>
    [Fact]
    public void Most_expensive_soft_without_drone_steps_or_economy()
    {
        var catalog = CatalogOf(new BuildingInfo
        {
            Id = "hub",
            DroneHub = new DroneHubModule { Capacity = 5 },
            Levels = [Lvl(1, 100)],
        });
        catalog.Economy!.Expansion = null;
        catalog.Economy.Drones = new DroneRules { Production = [] };

        Assert.Equal(100, Unlocks.MostExpensiveSoft(catalog, 1));

        catalog.Economy.Drones.Production = [null];
        Assert.Equal(100, Unlocks.MostExpensiveSoft(catalog, 1));

        catalog.Economy.Drones.Production = null;
        Assert.Equal(100, Unlocks.MostExpensiveSoft(catalog, 1));

        catalog.Economy = null;
        Assert.Equal(100, Unlocks.MostExpensiveSoft(catalog, 1));
    }

    [Fact]
    public void Max_storage_counts_the_station_at_level_one_and_limited_storages_at_their_best()
    {
        // Counted once with its first-level bonus of 1000 although it is not buildable; the 50000
        // of its second level stays out.
        var station = new BuildingInfo
        {
            Id = "station",
            Buildable = false,
            Station = new StationModule(),
            Storage = new StorageModule { Bonus = 1000 },
            Levels = [Lvl(1), new BuildingLevel { Storage = new StorageModule { Bonus = 50000 } }],
        };
        // A higher level replaces the bonus instead of adding to it, so two silos at player level
        // 4 give 2 * 1500.
        var silo = new BuildingInfo
        {
            Id = "silo",
            Storage = new StorageModule { Bonus = 500 },
            Levels = [Lvl(2), new BuildingLevel { RequiredLevel = 4, Storage = new StorageModule { Bonus = 1500 } }],
            Limits = Limits((2, 1), (3, 2)),
        };
        var catalog = CatalogOf(station, silo);
        catalog.Rules!.BaseStorage = 2000;

        Assert.Equal(2000 + 1000, Unlocks.MaxStorage(catalog, 1));
        Assert.Equal(2000 + 1000 + 500, Unlocks.MaxStorage(catalog, 2));
        Assert.Equal(2000 + 1000 + 2 * 500, Unlocks.MaxStorage(catalog, 3));
        Assert.Equal(2000 + 1000 + 2 * 1500, Unlocks.MaxStorage(catalog, 4));

        // Without rules the base storage of 2000 drops out and the buildings still count.
        catalog.Rules = null;
        Assert.Equal(1000 + 2 * 1500, Unlocks.MaxStorage(catalog, 4));
    }

    /// <summary>
    /// With no limit on their number there is no finite total, so long.MaxValue stands for it.
    /// Before level 5 the unlimited storage is not available and the sum is the default base of
    /// 2000 plus one silo's 10.
    /// </summary>
    [Fact]
    public void Max_storage_is_unbounded_for_an_available_storage_without_limits()
    {
        var catalog = CatalogOf(
            new BuildingInfo { Id = "late", Storage = new StorageModule { Bonus = 10 }, Levels = [Lvl(5)] },
            new BuildingInfo { Id = "silo", Storage = new StorageModule { Bonus = 10 }, Levels = [Lvl(1)], Limits = Limits((1, 1)) });

        Assert.Equal(2000 + 10, Unlocks.MaxStorage(catalog, 4));
        Assert.Equal(long.MaxValue, Unlocks.MaxStorage(catalog, 5));
    }

    [Fact]
    public void Max_drone_capacity_of_the_best_available_hub()
    {
        var hub = new BuildingInfo
        {
            Id = "hub",
            DroneHub = new DroneHubModule { Capacity = 2 },
            Levels = [Lvl(2), new BuildingLevel { RequiredLevel = 5, DroneHub = new DroneHubModule { Capacity = 4 } }],
        };
        // Has a hub module on its level but none on the building itself, and its 99 is not
        // counted.
        var fakeHub = new BuildingInfo
        {
            Id = "fake",
            Levels = [new BuildingLevel { DroneHub = new DroneHubModule { Capacity = 99 } }],
        };
        var catalog = CatalogOf(fakeHub, hub);

        Assert.Equal(0, Unlocks.MaxDroneCapacity(catalog, 1));
        Assert.Equal(2, Unlocks.MaxDroneCapacity(catalog, 4));
        Assert.Equal(4, Unlocks.MaxDroneCapacity(catalog, 5));
    }
}
