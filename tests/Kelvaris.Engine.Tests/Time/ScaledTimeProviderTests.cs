/*
 * Checks a TimeProvider that starts at the real time and then runs a given number of times faster.
 * Most cases drive it from RealTimeRig, whose UTC time and timestamp can be moved apart, so that a
 * test can tell which of the two the scaled clock follows. One test runs on the system clock
 * instead, and the last checks the constructor's argument.
 */
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Tests.Time;

public sealed class ScaledTimeProviderTests
{
    private static readonly DateTimeOffset RealStart = new(2030, 1, 2, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(1, 2)]
    [InlineData(60, 120)]
    [InlineData(0.5, 1)]
    [InlineData(3600, 7200)]
    public void It_starts_at_the_real_time_and_its_time_and_timestamps_run_rate_times_faster(double rate, double seconds)
    {
        var real = new RealTimeRig(RealStart);
        var clock = new ScaledTimeProvider(rate, real);
        var stamp = clock.GetTimestamp();

        Assert.Equal(RealStart, clock.GetUtcNow());
        // Two real seconds pass in each case, so the expected seconds are twice the rate: at rate
        // 60 they are 120.
        real.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal(RealStart.AddSeconds(seconds), clock.GetUtcNow());
        Assert.Equal(TimeSpan.FromSeconds(seconds), clock.GetElapsedTime(stamp));
        Assert.Equal(rate, clock.Rate);
    }

    [Fact]
    public void Setting_the_device_clock_back_does_not_turn_it_back()
    {
        var real = new RealTimeRig(RealStart);
        var clock = new ScaledTimeProvider(60, real);
        real.Advance(TimeSpan.FromSeconds(1));
        var before = clock.GetUtcNow();

        // Only UTC jumps here; the timestamp stays. The scaled clock must therefore measure
        // progress by the timestamp: one more real second at rate 60 is one more minute, and the
        // five hours leave no trace.
        real.SetUtc(RealStart.AddHours(-5));
        real.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(before.AddMinutes(1), clock.GetUtcNow());
    }

    [Fact]
    public void On_the_system_clock_successive_readings_never_go_back()
    {
        var clock = new ScaledTimeProvider(1000);
        var (last, lastStamp) = (clock.GetUtcNow(), clock.GetTimestamp());
        for (var i = 0; i < 10_000; i++)
        {
            var (now, stamp) = (clock.GetUtcNow(), clock.GetTimestamp());
            // Equal readings are allowed, since two may fall within the same tick.
            Assert.True(now >= last && stamp >= lastStamp, $"reading {i} went back");
            (last, lastStamp) = (now, stamp);
        }
    }

    [Fact]
    public void A_huge_rate_stops_at_the_end_of_the_calendar_instead_of_failing()
    {
        var real = new RealTimeRig(RealStart);
        var clock = new ScaledTimeProvider(1e12, real);

        // A year is about 3e14 ticks; times 1e12 that is far beyond what a long or a date can
        // hold, so both readings must stop at their maximum.
        real.Advance(TimeSpan.FromDays(365));

        Assert.Equal(DateTimeOffset.MaxValue, clock.GetUtcNow());
        Assert.Equal(long.MaxValue, clock.GetTimestamp());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_rate_that_is_not_a_finite_number_above_zero_is_refused(double rate)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new ScaledTimeProvider(rate));
        Assert.Equal("rate", error.ParamName);
    }

    /// <summary>A device clock that moves only when told: its timestamp is monotonic, its UTC time can be set.</summary>
    private sealed class RealTimeRig(DateTimeOffset utc) : TimeProvider
    {
        /// <summary>
        /// Not zero, so a clock that took the raw stamp for elapsed time would not start at the
        /// real time.
        /// </summary>
        private long _stamp = 1_000_000;

        /// <summary>
        /// One stamp unit is one TimeSpan tick, which lets Advance add by.Ticks unconverted.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _stamp;

        public override DateTimeOffset GetUtcNow() => utc;

        public void Advance(TimeSpan by)
        {
            _stamp += by.Ticks;
            utc += by;
        }

        public void SetUtc(DateTimeOffset to) => utc = to;
    }
}
