/*
 * Pins the numbers of the war rules: power ratio, level factor, points won and lost, loot, waiting
 * times and who may be attacked. WarRules is called with plain values and no state, so each row
 * stands alone. The rows sit on both sides of each threshold and at out-of-range input, and the
 * later formulas build on the earlier ones: AttackerDelta uses the clamped ratio and the level
 * factor, Loot uses the lootable percent and the loot cap.
 */
namespace Kelvaris.Rules.Tests.War;

public class WarRulesTests
{
    /// <summary>
    /// The result is defender / attacker, held within 0.5 to 1.5. Raising each power to at least 1
    /// first avoids a division by zero: 2 against 0 becomes 1 / 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1f)]
    [InlineData(1000, 3000, 1.5f)] // clamped from 3
    [InlineData(3000, 1000, 0.5f)] // clamped from 1/3
    [InlineData(1000, 1250, 1.25f)]
    [InlineData(0, 0, 1f)] // power 0 counts as 1
    [InlineData(-50, 1, 1f)]
    [InlineData(0, 1, 1f)]
    [InlineData(2, 0, 0.5f)]
    public void Ratio_of_defender_to_attacker_is_clamped(int attacker, int defender, float expected)
    {
        Assert.Equal(expected, WarRules.Ratio(attacker, defender));
    }

    /// <summary>
    /// Only the sign of the level gap counts: one level above gives 1.5, and so do four.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 0.5f)]
    [InlineData(5, 5, 1f)]
    [InlineData(5, 6, 1.5f)]
    [InlineData(5, 9, 1.5f)]
    public void Level_factor(int attackerLevel, int defenderLevel, float expected)
    {
        Assert.Equal(expected, WarRules.LevelFactor(attackerLevel, defenderLevel));
    }

    /// <summary>
    /// Two stars or more win 20 × ratio × level factor, and a third star multiplies that by 1.5.
    /// Fewer stars lose 15 × the inverse ratio, itself capped at 1.5. Rounding happens once, at the
    /// end: for 1125 against 1000 with three stars, rounding 22.5 to 22 first would give 33 instead
    /// of 34.
    /// </summary>
    [Theory]
    [InlineData(2, 1000, 1000, 5, 5, 20)]
    [InlineData(3, 1000, 1000, 5, 5, 30)]
    [InlineData(1, 1000, 1000, 5, 5, -15)]
    [InlineData(0, 1000, 1000, 5, 5, -15)]
    [InlineData(2, 1000, 3000, 5, 5, 30)] // ratio capped at 1.5
    [InlineData(1, 1000, 3000, 5, 5, -10)] // 1 / 1.5 × 15
    [InlineData(1, 3000, 1000, 5, 5, -22)] // 1 / 0.5 clamped to 1.5: 22.5, to even
    [InlineData(3, 1000, 3000, 5, 7, 68)] // 1.5 × 30 × 1.5 = 67.5, to even
    [InlineData(2, 1000, 3000, 5, 4, 15)] // 0.5 × 30
    [InlineData(3, 1000, 1125, 5, 5, 34)] // 1.125 × 20 × 1.5 = 33.75
    [InlineData(2, 1000, 1125, 5, 4, 11)] // 0.5 × 22.5 = 11.25
    [InlineData(2, 1000, 1075, 5, 4, 11)] // 0.5 × 21.5 = 10.75
    [InlineData(2, 1000, 1025, 5, 5, 20)] // 20.5, to even
    [InlineData(2, 1000, 1075, 5, 5, 22)] // 21.5, to even
    public void Attacker_delta(int stars, int attackerPower, int defenderPower, int attackerLevel, int defenderLevel,
        int expected)
    {
        Assert.Equal(expected, WarRules.AttackerDelta(stars, attackerPower, defenderPower, attackerLevel, defenderLevel));
    }

    /// <summary>
    /// The attacker's win line of two stars decides here too, but powers and levels do not enter.
    /// The two sides do not cancel out: an even two-star attack gives +20 and −8.
    /// </summary>
    [Theory]
    [InlineData(0, 25)]
    [InlineData(1, 25)]
    [InlineData(2, -8)]
    [InlineData(3, -8)]
    public void Defender_delta(int stars, int expected)
    {
        Assert.Equal(expected, WarRules.DefenderDelta(stars));
    }

    /// <summary>
    /// 0.15 plus 0.05 for each silo, with the count held within 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(-3, 0.15f)]
    [InlineData(0, 0.15f)]
    [InlineData(2, 0.25f)]
    [InlineData(4, 0.35f)]
    [InlineData(9, 0.35f)]
    public void Lootable_percent_grows_with_silos_up_to_35_percent(int silos, float expected)
    {
        // Compared to 6 decimals because sums of floats such as 0.15 and 0.05 need not equal the
        // literal exactly.
        Assert.Equal(expected, WarRules.LootablePercent(silos), 6);
    }

    /// <summary>
    /// 1000 + 500 × level, with levels below 1 taken as 1. At int.MaxValue the result stops at
    /// int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(5, 3500)]
    [InlineData(1, 1500)]
    [InlineData(0, 1500)]
    [InlineData(-4, 1500)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Loot_cap(int defenderLevel, int expected)
    {
        Assert.Equal(expected, WarRules.LootCap(defenderLevel));
    }

    /// <summary>
    /// The smaller of ore × lootable percent and the loot cap is scaled by destruction, then by
    /// level. A higher defender brings 1.25 here, not the 1.5 of LevelFactor: 2500 × 1.25 = 3125.
    /// </summary>
    [Theory]
    [InlineData(10000, 2, 5, 0.6f, 5, 1500)] // base min(3500, 2500)
    [InlineData(10000, 2, 5, 1.7f, 5, 2500)] // destruction above 1 counts as 1
    [InlineData(10000, 2, 5, -0.5f, 5, 0)]
    [InlineData(100000, 4, 5, 1f, 5, 3500)] // capped
    [InlineData(10000, 2, 4, 1f, 5, 1250)] // lower defender: 0.5
    [InlineData(10000, 2, 6, 1f, 5, 3125)] // higher defender: 1.25
    [InlineData(10, 0, 5, 1f, 5, 1)] // 1.5 at stake, truncated
    [InlineData(-500, 0, 5, 1f, 5, 0)] // never below 0
    public void Loot(int ore, int silos, int defenderLevel, float destruction, int attackerLevel, int expected)
    {
        Assert.Equal(expected, WarRules.Loot(ore, silos, defenderLevel, destruction, attackerLevel));
    }

    /// <summary>
    /// The count picks an entry of ReturnMinutes and is held to its ends, so 7 attacks still give
    /// the last one, 60.
    /// </summary>
    [Theory]
    [InlineData(-3, 15)]
    [InlineData(0, 15)]
    [InlineData(1, 30)]
    [InlineData(2, 60)]
    [InlineData(7, 60)]
    public void Return_time_by_attacks_in_the_last_hour(int attacks, int minutes)
    {
        Assert.Equal(TimeSpan.FromMinutes(minutes), WarRules.ReturnTime(attacks));
    }

    /// <summary>
    /// Without revenge the levels may differ by 1 at most and the power ratio must lie within 0.5
    /// to 2, ends included; revenge skips both checks. In 32 bits int.MaxValue − int.MinValue wraps
    /// to −1, which would pass as a gap of one level.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 1000, 1000, false, false)]
    [InlineData(5, 7, 1000, 1000, true, true)]
    [InlineData(5, 3, 1000, 1000, false, false)]
    [InlineData(5, 6, 1000, 2000, false, true)] // twice the power, included
    [InlineData(5, 6, 1000, 2010, false, false)] // 2.01 times
    [InlineData(5, 4, 1000, 500, false, true)] // half the power, included
    [InlineData(5, 4, 1000, 499, false, false)]
    [InlineData(5, 5, 0, 0, false, true)]
    [InlineData(int.MaxValue, int.MinValue, 1, 1, false, false)] // the level gap does not wrap
    [InlineData(5, 5, 1000, 100000, true, true)]
    public void Can_target(int attackerLevel, int defenderLevel, int attackerPower, int defenderPower, bool revenge,
        bool expected)
    {
        Assert.Equal(expected, WarRules.CanTarget(attackerLevel, defenderLevel, attackerPower, defenderPower, revenge));
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 60)]
    [InlineData(2, 120)]
    [InlineData(3, 120)]
    public void Repair_time(int stars, int minutes)
    {
        Assert.Equal(TimeSpan.FromMinutes(minutes), WarRules.RepairTime(stars));
    }

    [Fact]
    public void Tuning_constants()
    {
        // Written as literals on purpose: changing a constant must fail here, even where other
        // tests refer to it by name.
        Assert.Equal([15, 30, 60], WarRules.ReturnMinutes);
        Assert.Equal(TimeSpan.FromHours(12), WarRules.ShieldAfterDefeat);
        Assert.Equal(TimeSpan.FromHours(24), WarRules.SameTargetCooldown);
        Assert.Equal(TimeSpan.FromHours(24), WarRules.RevengeWindow);
        Assert.Equal(20, WarRules.MaxAttacksPerDay);
        Assert.Equal(2000, WarRules.PlanetPromotionPoints);
    }
}
