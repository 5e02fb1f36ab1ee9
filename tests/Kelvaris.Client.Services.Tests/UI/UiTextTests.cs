/*
 * Checks how costs, remaining times, durations and ages are written in the three languages. Rig
 * pins a culture, which decides digit grouping, and sets the language, which decides the words;
 * each test then compares one whole string. The three time formats round differently: a remaining
 * time goes up, a duration is cut off, and an age counts whole units passed.
 */
using Kelvaris.Client.Services.Tests.Localization;
using Kelvaris.Localization;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.UI;

/// <summary>The formats in each language, each with its culture pinned, over the rig's small strings table.</summary>
public sealed class UiTextTests
{
    private static readonly Dictionary<Language, string> Cultures = new()
    {
        [Language.En] = "en-US",
        [Language.Az] = "az-Latn-AZ",
        [Language.Ru] = "ru-RU",
    };

    /// <summary>
    /// The amount is multiplied by the count, 1500 × 2 = 3000, before grouping. The Russian
    /// separator is a no-break space, written as an escape because it looks like a plain one.
    /// </summary>
    [Theory]
    [InlineData(Language.En, "3,000 Regolith")]
    [InlineData(Language.Az, "3.000 Regolit")]
    [InlineData(Language.Ru, "3\u00a0000 Реголит")]
    public void A_cost_groups_its_amounts_in_the_culture_and_skips_zero_lines(Language language, string expected)
    {
        using var rig = Rig(language);

        Assert.Equal(expected, UiText.Cost([new CostItem("regolith", 1500), new CostItem("helion", 0)], 2));
    }

    [Theory]
    [InlineData(Language.En, "Free")]
    [InlineData(Language.Az, "Pulsuz")]
    [InlineData(Language.Ru, "Бесплатно")]
    public void No_cost_or_only_zero_amounts_is_free(Language language, string free)
    {
        using var rig = Rig(language);

        // A missing list, an empty one, and one with only null or zero entries all read as free,
        // whatever the multiplier.
        Assert.Equal(free, UiText.Cost(null, 1));
        Assert.Equal(free, UiText.Cost([], 3));
        Assert.Equal(free, UiText.Cost([null, new CostItem("regolith", 0)], 5));
    }

    [Fact]
    public void A_cost_joins_its_lines_with_two_spaces_and_multiplies_in_64_bits()
    {
        using var rig = Rig(Language.En);

        // 2,000,000,000 × 2 does not fit in 32 bits. The null entry leaves no extra gap, a
        // negative amount is kept, and an item without a translation shows its id.
        Assert.Equal("4,000,000,000 Regolith  -2 helion", UiText.Cost([new CostItem("regolith", 2_000_000_000), null, new CostItem("helion", -1)], 2));
    }

    /// <summary>
    /// Rounding comes before the split into units, so 59.2 becomes 60 and reads 1m 0s, and 3599.5
    /// moves up to the hour form. An excess as small as half a microsecond is ignored: 61.0000005
    /// stays at 1m 1s. Negative times show as zero, and hours run on past 24.
    /// </summary>
    [Theory]
    [InlineData(Language.En, 59.2, "1m 0s")]
    [InlineData(Language.En, 3600.0000004, "1h 0m")]
    [InlineData(Language.En, 3599.5, "1h 0m")]
    [InlineData(Language.En, 26 * 3600 + 5 * 60, "26h 5m")]
    [InlineData(Language.En, -30, "0m 0s")]
    [InlineData(Language.En, 61.0000005, "1m 1s")]
    [InlineData(Language.Az, 26 * 3600 + 5 * 60, "26 saat 5 dəq")]
    [InlineData(Language.Az, 125, "2 dəq 5 san")]
    [InlineData(Language.Ru, 3600 + 59 * 60 + 59.5, "2 ч 0 мин")]
    [InlineData(Language.Ru, 3600 + 59 * 60 + 1, "1 ч 59 мин")]
    [InlineData(Language.Ru, 0.4, "0 мин 1 с")]
    public void A_remaining_time_is_rounded_up_to_whole_seconds(Language language, double seconds, string expected)
    {
        using var rig = Rig(language);

        Assert.Equal(expected, UiText.Span(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// Cutting goes toward zero, so -90 seconds is -1 minute and 125 minutes is 2 hours. There is
    /// no day unit: 30 hours stays 30.
    /// </summary>
    [Theory]
    [InlineData(Language.En, 59 * 60 + 59, "59 min")]
    [InlineData(Language.En, 125 * 60, "2 h")]
    [InlineData(Language.En, -90, "-1 min")]
    [InlineData(Language.Az, 45 * 60, "45 dəq")]
    [InlineData(Language.Ru, 30 * 3600, "30 ч")]
    public void A_duration_is_truncated_to_minutes_below_an_hour_else_to_hours(Language language, double seconds, string expected)
    {
        using var rig = Rig(language);

        Assert.Equal(expected, UiText.Duration(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// Below one minute, and for times in the future, the text is "just now". Units are cut off, so
    /// 23 hours 59 minutes is still 23 hours and 49 hours is 2 days.
    /// </summary>
    [Theory]
    [InlineData(Language.En, 59, "just now")]
    [InlineData(Language.En, -3600, "just now")]
    [InlineData(Language.En, 61, "1 min ago")]
    [InlineData(Language.En, 23 * 3600 + 59 * 60, "23 h ago")]
    [InlineData(Language.En, 49 * 3600, "2 d ago")]
    [InlineData(Language.Az, 30, "indicə")]
    [InlineData(Language.Az, 5 * 60, "5 dəq əvvəl")]
    [InlineData(Language.Ru, 3 * 3600, "3 ч назад")]
    [InlineData(Language.Ru, 72 * 3600, "3 дн. назад")]
    public void An_age_counts_minutes_hours_or_days(Language language, double seconds, string expected)
    {
        using var rig = Rig(language);

        Assert.Equal(expected, UiText.Ago(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// The caller owns the rig and must dispose of it.
    /// </summary>
    private static LocRig Rig(Language language)
    {
        var rig = new LocRig(culture: Cultures[language]);
        Loc.Set(language);
        return rig;
    }
}
