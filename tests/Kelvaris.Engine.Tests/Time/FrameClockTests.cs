/*
 * Checks the clock that the host samples once per frame, in its scaled, unscaled and live
 * readings. Tests run frames of a given length, or advance the time source without a frame, and
 * compare the sums.
 */
using Kelvaris.Engine.Headless;

namespace Kelvaris.Engine.Tests.Time;

public sealed class FrameClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scaled_time_follows_the_time_scale_and_unscaled_time_does_not()
    {
        var clock = _host.Clock;
        _host.RunFrame(0.5f);
        clock.TimeScale = 0.5f;
        _host.RunFrame(0.5f);
        clock.TimeScale = 0;
        _host.RunFrame(0.5f);

        // The three frames add 0.5 * 1, 0.5 * 0.5 and 0.5 * 0, while unscaled time adds 0.5 each.
        Assert.Equal(0.75f, clock.Time, 5);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(1.5f, clock.UnscaledTime, 5);
        Assert.Equal(0.5f, clock.UnscaledDeltaTime, 5);
        Assert.Equal(3, clock.FrameCount);
    }

    [Fact]
    public void Values_are_sampled_once_per_frame_but_real_time_is_read_live_as_a_double()
    {
        _host.RunFrame(1f);
        // Time passes without a frame, so the sampled value stays at 1 and only the live reading
        // reaches 1.25.
        _host.Time.Advance(0.25);

        Assert.Equal(1f, _host.Clock.UnscaledTime);
        Assert.Equal(1.25, _host.Clock.RealTimeSinceStart, 9);
    }

    [Fact]
    public void A_long_frame_is_not_clamped()
    {
        _host.RunFrame(10f);

        Assert.Equal(10f, _host.Clock.DeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_invalid_time_scale_is_refused(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Clock.TimeScale = scale);
    }
}
