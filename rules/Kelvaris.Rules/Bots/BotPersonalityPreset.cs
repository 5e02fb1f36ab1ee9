/*
 * Selects which weights, active hours and tempo BotPersonality.For hands out.
 */
namespace Kelvaris.Bots;

public enum BotPersonalityPreset
{
    None = 0,
    Economist = 1,
    Warlord = 2,
    Turtle = 3,
    Sleeper = 4,
    Raider = 5,
    Overseer = 6,
}
