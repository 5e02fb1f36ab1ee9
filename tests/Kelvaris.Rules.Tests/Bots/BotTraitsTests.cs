/*
 * Pins how BotTraits.Create turns a preset, a seed and a payer flag into traits. Sessions per day
 * must depend on the preset alone, while the seed may shift the active hours and vary the weights.
 * The property tests sweep the shared Seeds; the repeatability and round-trip tests use fixed
 * seeds and compare text written with RulesJson.Options. AssertNear supplies the tolerance window
 * for the weight checks.
 */
using System.Text.Json;
using Kelvaris.Bots;

namespace Kelvaris.Rules.Tests.Bots;

public class BotTraitsTests
{
    /// <summary>
    /// Gives 200 distinct seeds from -300 up to 1,575,581, so a negative seed is covered. The query
    /// is deferred but pure, so each enumeration yields the same values.
    /// </summary>
    private static readonly IEnumerable<int> Seeds = Enumerable.Range(0, 200).Select(i => i * 7919 - 300);

    [Theory]
    [InlineData(BotPersonalityPreset.Economist, 5)]
    [InlineData(BotPersonalityPreset.Turtle, 5)]
    [InlineData(BotPersonalityPreset.Warlord, 6)]
    [InlineData(BotPersonalityPreset.Raider, 6)]
    [InlineData(BotPersonalityPreset.Sleeper, 3)]
    [InlineData(BotPersonalityPreset.Overseer, 4)]
    [InlineData(BotPersonalityPreset.None, 5)]
    public void Sessions_per_day_come_from_the_preset_tempo(BotPersonalityPreset preset, int sessions)
    {
        Assert.All(Seeds, seed => Assert.Equal(sessions, BotTraits.Create(preset, seed, false).SessionsPerDay));
    }

    [Fact]
    public void A_sleeper_plays_across_midnight()
    {
        Assert.All(Seeds, seed =>
        {
            var traits = BotTraits.Create(BotPersonalityPreset.Sleeper, seed, false);
            // A start of 20 with a shift of at most 2 either way gives 18 to 22.
            Assert.InRange(traits.ActiveFromHour, 18, 22);
            Assert.InRange(traits.ActiveToHour, 0, 4);
            // Both ends must move by the same shift: a start of 18 goes with an end of 0, since 18
            // - 20 and 0 - 2 are both -2.
            Assert.Equal(traits.ActiveFromHour - 20, traits.ActiveToHour - 2);
            // The length has to wrap at midnight: 22 to 4 is 2 + 4 = 6 hours, not -18.
            Assert.Equal(6, traits.ActiveHoursPerDay);
        });
    }

    [Fact]
    public void The_shift_reaches_every_value_from_minus_two_to_two()
    {
        // Subtracting the Economist's unshifted start of 7 leaves the bare shift. Sorting makes
        // the comparison independent of seed order.
        var shifts = Seeds.Select(seed => BotTraits.Create(BotPersonalityPreset.Economist, seed, false).ActiveFromHour - 7)
            .Distinct().Order();

        Assert.Equal([-2, -1, 0, 1, 2], shifts);
    }

    [Theory]
    [InlineData(BotPersonalityPreset.Economist)]
    [InlineData(BotPersonalityPreset.Warlord)]
    [InlineData(BotPersonalityPreset.Turtle)]
    public void Weights_vary_around_the_preset_within_the_bounds(BotPersonalityPreset preset)
    {
        var p = BotPersonality.For(preset);
        Assert.All(Seeds, seed =>
        {
            var t = BotTraits.Create(preset, seed, true);
            AssertNear(p.Economy, 0.15f, t.Economy);
            AssertNear(p.Army, 0.15f, t.Army);
            AssertNear(p.Defense, 0.15f, t.Defense);
            AssertNear(p.Tempo, 0.2f, t.Tempo);
            Assert.Equal((preset, true, seed), (t.Preset, t.Payer, t.Seed));
        });
    }

    [Fact]
    public void The_same_seed_gives_the_same_traits()
    {
        var a = BotTraits.Create(BotPersonalityPreset.Raider, 12345, false);
        var b = BotTraits.Create(BotPersonalityPreset.Raider, 12345, false);
        var other = BotTraits.Create(BotPersonalityPreset.Raider, 12346, false);

        Assert.Equal(JsonSerializer.Serialize(a, RulesJson.Options), JsonSerializer.Serialize(b, RulesJson.Options));
        Assert.NotEqual(JsonSerializer.Serialize(a, RulesJson.Options), JsonSerializer.Serialize(other, RulesJson.Options));
    }

    [Fact]
    public void Traits_round_trip_through_json()
    {
        var traits = BotTraits.Create(BotPersonalityPreset.Turtle, 77, true);

        var json = JsonSerializer.Serialize(traits, RulesJson.Options);
        var back = JsonSerializer.Deserialize<BotTraits>(json, RulesJson.Options)!;

        Assert.Equal(json, JsonSerializer.Serialize(back, RulesJson.Options));
        // The length follows from the two hours, so it must stay out of the written text.
        Assert.DoesNotContain("ActiveHoursPerDay", json);
    }

    private static void AssertNear(float preset, float spread, float actual)
    {
        // The spread is cut at 0.1 and 1.3: a preset of 1.2 with spread 0.15 allows 1.05 to 1.3,
        // not 1.35. The extra 1e-6 absorbs float rounding at the edges.
        var low = Math.Max(0.1f, preset - spread);
        var high = Math.Min(1.3f, preset + spread);
        Assert.InRange(actual, low - 1e-6f, high + 1e-6f);
    }
}
