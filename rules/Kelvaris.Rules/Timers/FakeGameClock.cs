namespace Kelvaris.Clock;

/// <summary>A clock that only moves when told to, for tests and tools.</summary>
public sealed class FakeGameClock : IGameClock
{
    public FakeGameClock(DateTime utcNow)
    {
        UtcNow = utcNow;
    }

    public DateTime UtcNow { get; set; }

    public void Advance(TimeSpan span) => UtcNow += span;
}
