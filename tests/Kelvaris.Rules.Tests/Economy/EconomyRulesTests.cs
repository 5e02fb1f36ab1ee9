/*
 * Covers the lookups in the economy tuning: zone prices, the level a zone needs, drone production
 * steps, feature levels and the default values. The list lookups take an index and clamp it, so a
 * negative index reads the first entry and one past the end repeats the last. A missing list gives
 * a neutral answer instead of an exception: price 0, no step, or level 1.
 */
namespace Kelvaris.Rules.Tests.Economy;

public class EconomyRulesTests
{
    [Theory]
    [InlineData(-1, 2500)]
    [InlineData(0, 2500)]
    [InlineData(2, 10000)]
    [InlineData(15, 120000)]
    [InlineData(40, 120000)]
    public void Zone_prices_repeat_the_last(int unlocked, int expected)
    {
        Assert.Equal(expected, new ExpansionRules().CostFor(unlocked));
    }

    [Fact]
    public void Zone_price_without_prices_is_zero()
    {
        Assert.Equal(0, new ExpansionRules { Costs = [] }.CostFor(0));
        Assert.Equal(0, new ExpansionRules { Costs = null }.CostFor(3));
    }

    /// <summary>
    /// The level is 1 + unlocked / perLevel in whole numbers: 3 zones at 2 per level give 1 + 1 =
    /// 2. A negative count is taken as 0, and a perLevel of 0 as 1, so 3 zones then need level 4.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 2, 3)]
    [InlineData(-4, 2, 1)]
    [InlineData(3, 0, 4)]
    public void Zone_levels_open_zones_per_level(int unlocked, int perLevel, int expected)
    {
        Assert.Equal(expected, new ExpansionRules { ZonesPerLevel = perLevel }.RequiredLevelFor(unlocked));
    }

    [Fact]
    public void Drone_steps_repeat_the_last()
    {
        var first = new DroneStep { Seconds = 10 };
        var last = new DroneStep { Seconds = 60 };
        var rules = new DroneRules { Production = [first, last] };

        Assert.Same(first, rules.NextAt(-1));
        Assert.Same(last, rules.NextAt(1));
        Assert.Same(last, rules.NextAt(7));
        Assert.Null(new DroneRules().NextAt(0));
        Assert.Null(new DroneRules { Production = null }.NextAt(0));
    }

    /// <summary>
    /// List order decides, not the level: Expansion is listed at 4 and 9 and the first entry wins.
    /// A listed 0 is raised to 1, and an unlisted feature also gets 1.
    /// </summary>
    [Fact]
    public void Feature_level_is_the_first_listed_at_least_one()
    {
        var rules = new EconomyRules
        {
            Features = [null, new FeatureUnlock(FeatureId.Attack, 0), new FeatureUnlock(FeatureId.Expansion, 4), new FeatureUnlock(FeatureId.Expansion, 9)],
        };

        Assert.Equal(1, rules.FeatureLevel(FeatureId.Attack));
        Assert.Equal(4, rules.FeatureLevel(FeatureId.Expansion));
        Assert.Equal(1, rules.FeatureLevel(FeatureId.PremiumExchange));
        Assert.Equal(1, new EconomyRules { Features = null }.FeatureLevel(FeatureId.Attack));
    }

    [Fact]
    public void Defaults_are_the_documented_tuning()
    {
        var rules = new EconomyRules();

        Assert.Equal("regolith", rules.SoftCurrency);
        Assert.Equal("helion", rules.PremiumCurrency);
        Assert.Equal(1000000, rules.MaxExchange);
        Assert.Equal(1.2f, rules.StorageHeadroom);
        Assert.Equal(0, rules.PremiumToSoft!.CostFor(500));
        // Sixteen prices put the last one at index 15, which is why the zone price cases for 15
        // and 40 agree.
        Assert.Equal(16, rules.Expansion!.Costs!.Count);
        Assert.Equal(4, rules.Harvest!.Count);
        Assert.Empty(rules.Features!);
    }
}
