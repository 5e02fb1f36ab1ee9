namespace Kelvaris.Rules.Tests.Economy;

public class BattleXpRulesTests
{
    [Theory]
    [InlineData(-1, 1f)]
    [InlineData(0, 1f)]
    [InlineData(2, 3f)]
    [InlineData(9, 3f)]
    public void At_clamps_the_index(int index, float expected)
    {
        Assert.Equal(expected, BattleXpRules.At([1f, 2f, 3f], index));
    }

    [Fact]
    public void At_of_no_list_is_zero()
    {
        Assert.Equal(0f, BattleXpRules.At(null, 0));
        Assert.Equal(0f, BattleXpRules.At([], 3));
    }

    [Theory]
    [InlineData(3, 5, 5, 0, 20)]
    [InlineData(2, 6, 5, 0, 8)] // 0.5 × 20 × 0.8
    [InlineData(3, 5, 5, 1, 10)]
    [InlineData(3, 12, 5, 0, 0)] // far above the target: gap factor 0
    [InlineData(3, 1, 5, 0, 20)] // below the target counts as no gap
    [InlineData(1, 5, 5, 0, 0)]
    [InlineData(3, 0, 0, 0, 4)] // target level counts at least 1
    [InlineData(3, 5, 5, 7, 0)]
    public void Raw_multiplies_the_factors(int stars, int attacker, int target, int earlier, int expected)
    {
        Assert.Equal(expected, new BattleXpRules().Raw(stars, attacker, target, earlier));
    }

    [Fact]
    public void Raw_is_computed_in_single_precision()
    {
        // 0.7f × 10 is exactly 7 in single precision but 6.99999988 in double.
        var rules = new BattleXpRules { StarFactors = [0.7f], PerTargetLevel = 10, GapFactors = [1f], RepeatFactors = [1f] };

        Assert.Equal(7, rules.Raw(0, 1, 1, 0));
    }

    [Fact]
    public void Raw_saturates_instead_of_wrapping()
    {
        var rules = new BattleXpRules { StarFactors = [1000f], PerTargetLevel = int.MaxValue, GapFactors = [1f], RepeatFactors = [1f] };

        Assert.Equal(int.MaxValue, rules.Raw(0, int.MinValue, int.MaxValue, 0));
    }

    [Theory]
    [InlineData(40, 290, false, 0, 17)] // within 10, tail floor(0.25 × 30) = 7
    [InlineData(40, 0, false, 0, 40)]
    [InlineData(0, 0, false, 0, 0)]
    [InlineData(-5, 0, false, 0, 0)]
    [InlineData(40, 320, false, 0, 10)] // all tail: floor(0.25 × 40), room 75 − 20
    [InlineData(400, 300, false, 0, 75)] // the tail allowance is a quarter of the cap
    [InlineData(40, 375, false, 0, 0)] // allowance used up
    [InlineData(40, 0, true, 140, 10)] // bots give at most half the cap a day
    [InlineData(40, 0, true, 150, 0)]
    [InlineData(40, 0, true, 200, 0)]
    public void Capped_limits_by_the_day(int raw, int today, bool bot, int fromBots, int expected)
    {
        Assert.Equal(expected, new BattleXpRules().Capped(raw, today, bot, fromBots));
    }
}
