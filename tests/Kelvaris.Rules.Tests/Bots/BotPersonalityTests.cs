/*
 * Pins the figures BotPersonality.For returns for each preset, and the hour arithmetic of active
 * periods. A period includes its first hour and leaves out its last, wraps past midnight when the
 * last is the smaller, and covers the whole day when both are equal. BotPersonality and BotTraits
 * each answer that question, so the same rows are put to both to keep them in agreement.
 */
using Kelvaris.Bots;

namespace Kelvaris.Rules.Tests.Bots;

public class BotPersonalityTests
{
    /// <summary>
    /// The last two rows are values cast from plain numbers: they must give the same figures as
    /// None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(BotPersonalityPreset.Economist, 1.0f, 0.4f, 0.5f, 7, 23, 0.8f)]
    [InlineData(BotPersonalityPreset.Warlord, 0.5f, 1.0f, 0.4f, 9, 24, 1.0f)]
    [InlineData(BotPersonalityPreset.Turtle, 0.6f, 0.3f, 1.0f, 6, 22, 0.7f)]
    [InlineData(BotPersonalityPreset.Sleeper, 0.5f, 0.5f, 0.5f, 20, 2, 0.35f)]
    [InlineData(BotPersonalityPreset.Raider, 0.4f, 0.9f, 0.6f, 10, 3, 0.9f)]
    [InlineData(BotPersonalityPreset.Overseer, 0.8f, 0.7f, 0.8f, 0, 24, 0.6f)]
    [InlineData(BotPersonalityPreset.None, 0.7f, 0.6f, 0.6f, 8, 23, 0.8f)]
    [InlineData((BotPersonalityPreset)7, 0.7f, 0.6f, 0.6f, 8, 23, 0.8f)]
    [InlineData((BotPersonalityPreset)(-1), 0.7f, 0.6f, 0.6f, 8, 23, 0.8f)]
    public void Presets(BotPersonalityPreset preset, float economy, float army, float defence, int from, int to, float tempo)
    {
        var p = BotPersonality.For(preset);

        Assert.Equal((economy, army, defence, from, to, tempo),
            (p.Economy, p.Army, p.Defense, p.ActiveFromHour, p.ActiveToHour, p.Tempo));
    }

    [Theory]
    [InlineData(8, 23, 7, false)]
    [InlineData(8, 23, 8, true)]
    [InlineData(8, 23, 22, true)]
    [InlineData(8, 23, 23, false)]
    [InlineData(9, 24, 23, true)] // 24 is midnight at the end of the day
    [InlineData(9, 24, 0, false)]
    [InlineData(20, 2, 19, false)]
    [InlineData(20, 2, 20, true)]
    [InlineData(20, 2, 1, true)]
    [InlineData(20, 2, 2, false)]
    [InlineData(0, 0, 0, true)] // from an hour round to the same hour: always on
    [InlineData(0, 0, 13, true)]
    [InlineData(5, 5, 4, true)]
    public void Active_period_and_its_wrap_past_midnight(int from, int to, int hour, bool active)
    {
        var personality = new BotPersonality { ActiveFromHour = from, ActiveToHour = to };
        var traits = new BotTraits { ActiveFromHour = from, ActiveToHour = to };

        // Asked at half past, so the hour alone decides: for 8 to 23, 22:30 is still active and
        // 7:30 is not yet.
        Assert.Equal(active, personality.IsActiveAt(new DateTime(2030, 3, 4, hour, 30, 0, DateTimeKind.Utc)));
        Assert.Equal(active, traits.IsActiveHour(hour));
    }

    [Fact]
    public void An_always_on_bot_is_active_at_every_hour()
    {
        // An overseer without shift plays from midnight round to midnight.
        var traits = new BotTraits { ActiveFromHour = 0, ActiveToHour = 0 };

        Assert.All(Enumerable.Range(0, 24), hour => Assert.True(traits.IsActiveHour(hour)));
        Assert.Equal(24, traits.ActiveHoursPerDay);
    }

    /// <summary>
    /// From 20 to 2 is 4 hours before midnight and 2 after, so 6. An end of 0 works like 24, and 3
    /// to 3 counts as 24 hours, not 0.
    /// </summary>
    [Theory]
    [InlineData(8, 23, 15)]
    [InlineData(20, 2, 6)]
    [InlineData(9, 0, 15)]
    [InlineData(0, 24, 24)]
    [InlineData(3, 3, 24)]
    public void Active_hours_per_day(int from, int to, int hours)
    {
        Assert.Equal(hours, new BotTraits { ActiveFromHour = from, ActiveToHour = to }.ActiveHoursPerDay);
    }
}
