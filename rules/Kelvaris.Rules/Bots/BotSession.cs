namespace Kelvaris.Bots;

/// <summary>One short play session of a bot, between two UTC instants.</summary>
public readonly record struct BotSession(DateTime StartUtc, DateTime EndUtc)
{
    public TimeSpan Duration => EndUtc - StartUtc;
}
