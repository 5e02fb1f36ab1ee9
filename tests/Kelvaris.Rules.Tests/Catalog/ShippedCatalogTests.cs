/*
 * Checks the catalog that TestCatalog.Load returns, both for exact values and for conditions the
 * rest of the game content must meet. Exact values cover currencies, economy and feature levels;
 * buildings and units are mostly tested by relations, such as a last level yielding more than the
 * first. Tuning the catalog can therefore break the exact checks while the relations still hold.
 */
namespace Kelvaris.Rules.Tests.Catalog;

/// <summary>The shipped catalog is read with its real values (a reader that skips fields would see only defaults).</summary>
public class ShippedCatalogTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which must only read it. If loading throws, the type
    /// initializer fails and so does each test here.
    /// </summary>
    private static readonly GameCatalog Catalog = TestCatalog.Load();

    [Fact]
    public void Currencies_are_capped_regolith_and_uncapped_helion()
    {
        var regolith = Catalog.Currency("regolith");
        var helion = Catalog.Currency("helion");

        Assert.Equal(CurrencyKind.Soft, regolith?.Kind);
        Assert.True(Catalog.IsCapped("regolith"));
        Assert.Equal(CurrencyKind.Premium, helion?.Kind);
        Assert.False(Catalog.IsCapped("helion"));
        Assert.Equal("regolith", Catalog.Economy!.SoftCurrency);
        Assert.Equal("helion", Catalog.Economy.PremiumCurrency);
    }

    [Fact]
    public void Reads_non_default_values_at_every_depth()
    {
        var economy = Catalog.Economy!;

        Assert.Equal(GameCatalog.CurrentVersion, Catalog.Version);
        Assert.False(string.IsNullOrEmpty(Catalog.ContentHash));
        Assert.Equal(260, economy.Levels!.StepStart);
        Assert.Equal(400, economy.Xp!.Battle!.DailyCap);
        // The default is 2, so a 1 shows that the value was really read.
        Assert.Equal(1, economy.Expansion!.ZonesPerLevel);
        Assert.Equal(0.8f, economy.CancelRefund);
        Assert.NotEmpty(economy.Drones!.Production!);
        Assert.NotEmpty(economy.PremiumToSoft!.Points!);
        Assert.Equal(4, economy.SpeedUp!.CostFor(3600));
        Assert.Equal(3, economy.FeatureLevel(FeatureId.Attack));
        Assert.Equal(2, economy.FeatureLevel(FeatureId.Expansion));
        Assert.Equal(4, economy.FeatureLevel(FeatureId.PremiumExchange));
        Assert.Equal(1500, Content.Sum(Catalog.Rules!.StartWallet, "regolith"));
    }

    [Fact]
    public void Has_one_station_that_starts_the_game_and_cannot_be_built_or_sold()
    {
        // Single fails on a second station as well as on none. The predicate dereferences each
        // entry, so a null building in the catalog would throw here.
        var station = Assert.Single(Catalog.Buildings!, b => b!.IsStation)!;

        Assert.Same(station, Catalog.Station);
        // The start building is configured by id, so this ties that id to the building with the
        // station module.
        Assert.Same(station, Catalog.Building(Catalog.Rules!.StartBuilding));
        Assert.False(station.Buildable);
        Assert.False(station.Sellable);
        Assert.Equal(BuildingCategory.Core, station.Category);
        // A lower bound leaves room to add levels without touching the test.
        Assert.True(station.MaxLevel >= 8);
    }

    [Fact]
    public void Has_one_drone_hub_built_once_without_drones_whose_capacity_rises()
    {
        var hub = Assert.Single(Catalog.Buildings!, b => b!.IsDroneHub)!;

        Assert.True(hub.Buildable);
        Assert.False(hub.Sellable);
        // Player level 50 stands in for late play: the limit must still be 1 there.
        Assert.Equal(1, hub.MaxCount(50));
        // A level defaults to 1 drone, so the catalog has to state this 0 explicitly.
        Assert.Equal(0, hub.DronesFor(1));
        Assert.True(hub.MaxLevel >= 8);
        // The first and last levels are compared, so a dip in between would go unnoticed.
        Assert.True(hub.DroneHubAt(hub.MaxLevel)!.Capacity > hub.DroneHubAt(1)!.Capacity);
    }

    [Fact]
    public void Producers_storage_and_defences_change_with_their_levels()
    {
        var extractor = Catalog.Building("regolith_extractor")!;
        var silo = Catalog.Building("regolith_silo")!;

        Assert.Equal("regolith", extractor.ProducerAt(1)!.Currency);
        Assert.True(extractor.ProducerAt(extractor.MaxLevel)!.BaseYield > extractor.ProducerAt(1)!.BaseYield);
        Assert.True(silo.StorageBonusAt(silo.MaxLevel) > silo.StorageBonusAt(1));
        Assert.True(silo.HasLimit);
        // The type check comes first because DefenseAt gives null for other buildings. A defence
        // without a weapon would throw rather than be left out of the count.
        Assert.True(Catalog.Buildings!.Count(b => b!.IsDefense && b.DefenseAt(1)!.Weapon!.Damage > 0) >= 2);
    }

    [Fact]
    public void Every_unit_has_a_trainer()
    {
        Assert.True(Catalog.Units!.Count >= 3);
        foreach (var unit in Catalog.Units)
        {
            // TrainersOf looks at the units of each level, so a unit that unlocks late still
            // passes.
            Assert.NotEmpty(Catalog.TrainersOf(unit!.Id));
            Assert.NotEmpty(unit.Cost!);
        }
    }
}
