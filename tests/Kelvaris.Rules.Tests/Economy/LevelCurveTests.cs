/*
 * Checks the XP total each level needs and its inverse, the level a given XP reaches. A total is
 * built from three stretches: a table for the early levels, then steps that grow by a fixed
 * increase, then one constant step from the plateau level on. LevelForXp is tested against
 * XpForLevel as well as against fixed numbers, including curves that flatten or fall, where it
 * must stop at the last level before the first step that is no rise.
 */
namespace Kelvaris.Rules.Tests.Economy;

public class LevelCurveTests
{
    /// <summary>
    /// The default table ends at level 10 with 630. The step onto level 11 is 200 and each later
    /// one is 40 larger, so 90 steps lead to level 100 at 178830; from there each level costs 200 +
    /// 40 × 90 = 3800.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 10)]
    [InlineData(10, 630)]
    [InlineData(11, 830)]
    [InlineData(12, 1070)]
    [InlineData(100, 630 + 90 * 200 + 40 * 90 * 89 / 2)]
    [InlineData(101, 630 + 90 * 200 + 40 * 90 * 89 / 2 + 3800)]
    [InlineData(103, 630 + 90 * 200 + 40 * 90 * 89 / 2 + 3 * 3800)]
    public void Default_curve_totals(int level, long expected)
    {
        Assert.Equal(expected, new LevelCurve().XpForLevel(level));
    }

    [Fact]
    public void Default_plateau_step()
    {
        Assert.Equal(3800, new LevelCurve().PlateauStep);
        // Without the early table the growing steps start at level 1, so 99 of them lie before the
        // plateau and its step is 200 + 40 × 99.
        Assert.Equal(200 + 40 * 99, new LevelCurve { Early = null }.PlateauStep);
    }

    [Theory]
    [InlineData(-10, 1)]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(829, 10)]
    [InlineData(830, 11)]
    [InlineData(178829, 99)]
    [InlineData(178830, 100)]
    [InlineData(182630, 101)]
    [InlineData(2147483647L, 101 + (2147483647L - 182630) / 3800)]
    public void Level_for_xp_is_the_highest_level_reached(long xp, int expected)
    {
        Assert.Equal(expected, new LevelCurve().LevelForXp(xp));
    }

    [Fact]
    public void Level_for_xp_agrees_with_xp_for_level_on_a_rising_curve()
    {
        // Past level 10 at 630 XP each level costs 1 XP, so 999,999,937 XP is level 999,999,317.
        // For long.MaxValue the levels an int can hold run out first, so the check against the
        // next level is waived for very high levels.
        var curve = new LevelCurve { StepStart = 1, StepIncrease = 0, PlateauLevel = 10 };

        foreach (var xp in new long[] { 1, 631, 10_000, 999_999_937, long.MaxValue })
        {
            var level = curve.LevelForXp(xp);
            Assert.True(curve.XpForLevel(level) <= xp);
            Assert.True(level >= 1_073_741_823 || curve.XpForLevel(level + 1) > xp);
        }
    }

    /// <summary>
    /// Each curve is paired with its top level. Later rises do not count: [0, 10, 10, 20] tops out
    /// at 2 because level 3 costs no more than level 2, although level 4 would.
    /// </summary>
    public static TheoryData<LevelCurve, int> CurvesThatStopRising => new()
    {
        { new LevelCurve { Early = [] }, 1 },
        { new LevelCurve { Early = null }, 1 },
        { new LevelCurve { Early = [0] , StepStart = 0, StepIncrease = 0 }, 1 },
        { new LevelCurve { Early = [0, 10, 10, 20] }, 2 },
        { new LevelCurve { Early = [0, 10, 5, 20] }, 2 },
        { new LevelCurve { StepStart = 0, StepIncrease = 0 }, 10 },
        { new LevelCurve { StepStart = 0, StepIncrease = 50 }, 10 },
        // Steps 100, 70, 40, 10, then -20.
        { new LevelCurve { StepStart = 100, StepIncrease = -30 }, 14 },
        // Steps 100, 90 … 10 up to the plateau at 20, whose step is 0.
        { new LevelCurve { StepStart = 100, StepIncrease = -10, PlateauLevel = 20 }, 20 },
        // No growing steps at all and a plateau step of 0.
        { new LevelCurve { StepStart = 0, PlateauLevel = 1 }, 10 },
        // A negative first entry: the step onto level 2 falls below level 1's 0.
        { new LevelCurve { Early = [-500], StepStart = 200 }, 1 },
    };

    [Theory]
    [MemberData(nameof(CurvesThatStopRising))]
    public void The_search_stops_where_the_curve_stops_rising(LevelCurve curve, int top)
    {
        Assert.Equal(top, curve.LevelForXp(long.MaxValue));
        Assert.Equal(top, curve.LevelForXp(1_000_000_000));
        Assert.True(top == 1 || curve.XpForLevel(top) > curve.XpForLevel(top - 1));
    }

    [Fact]
    public void A_curve_that_stops_rising_still_counts_levels_below_its_top()
    {
        // Totals from level 11 on are 730, 800, 840 and 850; the next step would drop to 830, so
        // 14 is the top.
        var curve = new LevelCurve { StepStart = 100, StepIncrease = -30 };

        Assert.Equal(10, curve.LevelForXp(729));
        Assert.Equal(11, curve.LevelForXp(730));
        Assert.Equal(14, curve.LevelForXp(850));
    }

    [Fact]
    public void Totals_saturate_at_the_64_bit_range()
    {
        var curve = new LevelCurve { StepStart = int.MaxValue, StepIncrease = int.MaxValue, PlateauLevel = int.MaxValue };

        Assert.Equal(long.MaxValue, curve.XpForLevel(int.MaxValue));
        // At level 1000 the total is still about 10^15, far below the 64-bit limit, so it must
        // keep rising there and not saturate early.
        Assert.True(curve.XpForLevel(1000) > curve.XpForLevel(999));
        Assert.Equal(1_000_000, new LevelCurve().LevelForXp(new LevelCurve().XpForLevel(1_000_000)));
    }
}
