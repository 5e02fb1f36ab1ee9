namespace Kelvaris.Desktop.Tests;

/// <summary>A wall clock that reads the given UTC instant when it is made and then runs at real speed.</summary>
internal sealed class ClockFrom(DateTime startUtc) : TimeProvider
{
    private readonly long _startStamp = System.GetTimestamp();

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(startUtc, TimeSpan.Zero) + System.GetElapsedTime(_startStamp);
}
