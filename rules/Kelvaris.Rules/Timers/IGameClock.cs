namespace Kelvaris.Clock;

/// <summary>A source of the current UTC instant.</summary>
public interface IGameClock
{
    DateTime UtcNow { get; }
}
