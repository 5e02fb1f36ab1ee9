/*
 * Checks how a harvest mode, an index into the paired Minutes and Multipliers lists, gives a
 * duration and a yield. The yield is the base times the multiplier in single precision, rounded
 * half to even and held at the 32-bit maximum.
 */
namespace Kelvaris.Rules.Tests.Economy;

public class HarvestRulesTests
{
    [Theory]
    [InlineData(0, 10, 2)] // 2.5 to even
    [InlineData(0, 14, 4)] // 3.5 to even
    [InlineData(0, 18, 4)] // 4.5 to even
    [InlineData(0, 22, 6)] // 5.5 to even
    [InlineData(1, 100, 100)]
    [InlineData(3, 333, 999)]
    public void Yield_rounds_half_to_even(int mode, int baseYield, int expected)
    {
        Assert.Equal(expected, new HarvestRules().Yield(mode, baseYield));
    }

    [Fact]
    public void Yield_multiplies_in_single_precision()
    {
        // 0.1f × 25 is 2.5000000373 in double (rounding to 3) but exactly 2.5 in single (rounding to 2).
        var rules = new HarvestRules { Minutes = [10], Multipliers = [0.1f] };

        Assert.Equal(2, rules.Yield(0, 25));
    }

    [Fact]
    public void Yield_saturates()
    {
        Assert.Equal(int.MaxValue, new HarvestRules().Yield(3, int.MaxValue));
    }

    /// <summary>
    /// A mode needs an entry in both lists, so the 240 minutes without a multiplier do not count as
    /// a third mode.
    /// </summary>
    [Fact]
    public void Modes_are_as_many_as_the_shorter_list()
    {
        var rules = new HarvestRules { Minutes = [5, 60, 240], Multipliers = [1f, 2f] };

        Assert.Equal(2, rules.Count);
        Assert.True(rules.IsValid(1));
        Assert.False(rules.IsValid(2));
        Assert.False(rules.IsValid(-1));
        Assert.Equal(0, new HarvestRules { Minutes = null }.Count);
    }

    [Fact]
    public void Duration_is_the_minutes_of_the_mode()
    {
        Assert.Equal(TimeSpan.FromHours(4), new HarvestRules().Duration(2));
    }

    /// <summary>
    /// Modes are not clamped as zone prices are. The defaults hold four, so 4 is the first index
    /// past the end.
    /// </summary>
    [Fact]
    public void An_invalid_mode_is_a_programming_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HarvestRules().Duration(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HarvestRules().Yield(-1, 10));
    }
}
