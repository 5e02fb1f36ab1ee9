namespace Kelvaris.Bots;

/// <summary>
/// What a bot favours (weights of economy, army and defence), when in the day it plays (UTC hours) and how
/// much it does per session.
/// </summary>
public class BotPersonality
{
    public float Economy = 0.7f;
    public float Army = 0.6f;
    public float Defense = 0.6f;
    public int ActiveFromHour = 8;
    public int ActiveToHour = 23;
    public float Tempo = 0.8f;

    /// <summary>A new personality with the preset's values; <see cref="BotPersonalityPreset.None"/> and unknown values give the defaults.</summary>
    public static BotPersonality For(BotPersonalityPreset preset) => preset switch
    {
        BotPersonalityPreset.Economist => Of(1.0f, 0.4f, 0.5f, 7, 23, 0.8f),
        BotPersonalityPreset.Warlord => Of(0.5f, 1.0f, 0.4f, 9, 24, 1.0f),
        BotPersonalityPreset.Turtle => Of(0.6f, 0.3f, 1.0f, 6, 22, 0.7f),
        BotPersonalityPreset.Sleeper => Of(0.5f, 0.5f, 0.5f, 20, 2, 0.35f),
        BotPersonalityPreset.Raider => Of(0.4f, 0.9f, 0.6f, 10, 3, 0.9f),
        BotPersonalityPreset.Overseer => Of(0.8f, 0.7f, 0.8f, 0, 24, 0.6f),
        _ => new BotPersonality(),
    };

    public bool IsActiveAt(DateTime utc) => ActiveHours.Contains(ActiveFromHour, ActiveToHour, BotTime.HourOf(utc));

    private static BotPersonality Of(float economy, float army, float defence, int fromHour, int toHour, float tempo) =>
        new()
        {
            Economy = economy,
            Army = army,
            Defense = defence,
            ActiveFromHour = fromHour,
            ActiveToHour = toHour,
            Tempo = tempo,
        };
}
