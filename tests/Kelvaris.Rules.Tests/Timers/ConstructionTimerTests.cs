/*
 * Checks ConstructionTimer, which works out completion, progress and remaining time from a start,
 * a duration and the moment passed in. It holds no clock, so the tests use fixed times around T0.
 * The last test covers the clocks that supply such moments.
 */
using Kelvaris.Buildings;
using Kelvaris.Clock;

namespace Kelvaris.Rules.Tests.Timers;

public class ConstructionTimerTests
{
    private static readonly DateTime T0 = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Negative_duration_is_refused()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new ConstructionTimer(T0, TimeSpan.FromTicks(-1)));
        Assert.Equal("duration", error.ParamName);
    }

    /// <summary>
    /// Progress is 1 even a day before the start, so a zero duration must be handled apart from the
    /// usual division.
    /// </summary>
    [Fact]
    public void Zero_duration_is_complete_at_its_start()
    {
        var timer = new ConstructionTimer(T0, TimeSpan.Zero);

        Assert.True(timer.IsComplete(T0));
        Assert.Equal(1f, timer.Progress(T0));
        Assert.Equal(1f, timer.Progress(T0.AddDays(-1)));
        Assert.Equal(TimeSpan.Zero, timer.Remaining(T0));
    }

    /// <summary>
    /// Progress is clamped to 0 before the start, but the remaining time is not capped at the
    /// duration: 30 seconds early, 130 of 100 seconds remain.
    /// </summary>
    [Theory]
    [InlineData(-30, 0f, 130, false)]
    [InlineData(0, 0f, 100, false)]
    [InlineData(25, 0.25f, 75, false)]
    [InlineData(99.5, 0.995f, 0.5, false)]
    [InlineData(100, 1f, 0, true)]
    [InlineData(500, 1f, 0, true)]
    public void Progress_and_remaining_follow_the_clock(double atSeconds, float progress, double remainingSeconds, bool complete)
    {
        var timer = new ConstructionTimer(T0, TimeSpan.FromSeconds(100));
        var now = T0.AddSeconds(atSeconds);

        Assert.Equal(T0.AddSeconds(100), timer.CompletesUtc);
        Assert.Equal(progress, timer.Progress(now));
        Assert.Equal(TimeSpan.FromSeconds(remainingSeconds), timer.Remaining(now));
        Assert.Equal(complete, timer.IsComplete(now));
    }

    [Fact]
    public void Fake_clock_moves_only_when_told()
    {
        var clock = new FakeGameClock(T0);
        // Read through the interface, to show that callers holding an IGameClock see the changes.
        IGameClock asClock = clock;

        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(T0.AddMinutes(5), asClock.UtcNow);

        clock.UtcNow = T0;
        Assert.Equal(T0, asClock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, new SystemGameClock().UtcNow.Kind);
    }
}
