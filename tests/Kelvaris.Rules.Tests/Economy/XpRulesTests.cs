/*
 * Checks the XP for building, harvesting and training. Build XP is the factor times the square
 * root of the seconds, rounded down, while the other two stay fractional and are compared to 12
 * decimals; negative input counts as zero.
 */
namespace Kelvaris.Rules.Tests.Economy;

public class XpRulesTests
{
    /// <summary>
    /// For 10 seconds at 1.5 the root is 3.16, the product 4.74 and the result 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0)]
    [InlineData(-60, 1f, 0)]
    [InlineData(99, 1f, 9)]
    [InlineData(100, 1f, 10)]
    [InlineData(3600, 1f, 60)]
    [InlineData(10, 1.5f, 4)]
    [InlineData(int.MaxValue, 1e9f, int.MaxValue)]
    public void Build_xp_is_the_floored_root_of_the_seconds(int seconds, float factor, int expected)
    {
        Assert.Equal(expected, new XpRules { BuildFactor = factor }.BuildXp(seconds));
    }

    [Theory]
    [InlineData(60, 6.0)]
    [InlineData(5, 0.5)]
    [InlineData(-30, 0.0)]
    public void Harvest_xp_is_not_rounded(int minutes, double expected)
    {
        Assert.Equal(expected, new XpRules().HarvestXp(minutes), 12);
    }

    /// <summary>
    /// Seconds and units multiply, with 30 unit-seconds worth 1 XP: 30 × 4 = 120 gives 4.
    /// </summary>
    [Theory]
    [InlineData(30, 4, 4.0)]
    [InlineData(20, 1, 2.0 / 3.0)]
    [InlineData(-20, 3, 0.0)]
    [InlineData(20, -3, 0.0)]
    public void Train_xp_counts_seconds_and_units(int seconds, int count, double expected)
    {
        Assert.Equal(expected, new XpRules().TrainXp(seconds, count), 12);
    }
}
