using System.Text.Json.Serialization;

namespace Kelvaris.Bots;

/// <summary>One bot as it is stored: its preset, its varied weights and hours, and the seed of all its draws.</summary>
public class BotTraits
{
    public BotPersonalityPreset Preset = BotPersonalityPreset.Economist;
    public float Economy = 0.7f;
    public float Army = 0.6f;
    public float Defense = 0.6f;
    public float Tempo = 0.8f;
    public int ActiveFromHour = 8;
    public int ActiveToHour = 23;
    public int SessionsPerDay = 3;

    /// <summary>Carried for the host; the decisions do not read it.</summary>
    public bool Payer;

    public int Seed;

    /// <summary>Hours of the active period; 24 for a period from an hour to the same hour.</summary>
    [JsonIgnore]
    public int ActiveHoursPerDay
    {
        get
        {
            var span = ActiveToHour - ActiveFromHour;
            if (span == 0)
                return 24;
            return ActiveHours.Wraps(ActiveFromHour, ActiveToHour) ? span + 24 : span;
        }
    }

    /// <summary>New traits varied from the preset by the seed: hours shifted by −2 to 2, weights and tempo spread around the preset's.</summary>
    public static BotTraits Create(BotPersonalityPreset preset, int seed, bool payer)
    {
        var p = BotPersonality.For(preset);
        var random = new Random(seed);
        var shift = random.Next(-2, 3);
        var economy = Vary(random, p.Economy, 0.15f);
        var army = Vary(random, p.Army, 0.15f);
        var defence = Vary(random, p.Defense, 0.15f);
        var tempo = Vary(random, p.Tempo, 0.2f);
        return new BotTraits
        {
            Preset = preset,
            Economy = economy,
            Army = army,
            Defense = defence,
            Tempo = tempo,
            ActiveFromHour = HourOfDay(p.ActiveFromHour + shift),
            ActiveToHour = HourOfDay(p.ActiveToHour + shift),
            SessionsPerDay = SessionsFor(p.Tempo),
            Payer = payer,
            Seed = seed,
        };
    }

    public bool IsActiveHour(int hourUtc) => ActiveHours.Contains(ActiveFromHour, ActiveToHour, hourUtc);

    private static float Vary(Random random, float value, float spread)
    {
        var factor = (float)(2 * random.NextDouble() - 1);
        return Math.Clamp((float)((float)(factor * spread) + value), 0.1f, 1.3f);
    }

    private static int HourOfDay(int hour)
    {
        var h = hour % 24;
        return h < 0 ? h + 24 : h;
    }

    // From the preset's own tempo, so that every bot of a preset plays as many sessions a day.
    private static int SessionsFor(float tempo) =>
        Math.Clamp((int)MathF.Round((float)((float)(tempo * 4f) + 2f), MidpointRounding.ToEven), 2, 6);
}
