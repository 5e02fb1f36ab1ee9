namespace Kelvaris.Desktop.Tests;

/// <summary>
/// A wall clock that reads the given UTC instant when it is made and then runs at real speed; a test can move it on.
/// </summary>
internal sealed class ClockFrom(DateTime startUtc) : TimeProvider
{
    private readonly long _startStamp = System.GetTimestamp();
    private long _movedTicks;

    public void MoveOn(TimeSpan span) => Interlocked.Add(ref _movedTicks, span.Ticks);

    public override DateTimeOffset GetUtcNow() =>
        new DateTimeOffset(startUtc, TimeSpan.Zero) + System.GetElapsedTime(_startStamp) + TimeSpan.FromTicks(Interlocked.Read(ref _movedTicks));
}
