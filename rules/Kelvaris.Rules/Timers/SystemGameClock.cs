namespace Kelvaris.Clock;

/// <summary>The device's own UTC clock.</summary>
public sealed class SystemGameClock : IGameClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
