/*
 * Checks how the server clock turns the four instants of an exchange into an offset and moves its
 * reading toward it. Time is driven by hand: the clock reads the _device field through a delegate,
 * Pass moves that field, and Exchange feeds one synthetic sample built around it. Exchange leaves
 * _device where it was, so a jump shows at once while a slew needs a Pass before it can be seen.
 */
using Kelvaris.Core;

namespace Kelvaris.Client.Services.Tests.Net;

/// <summary>The server clock on an injected device clock: the first sample, slewing, jumping and the window.</summary>
public sealed class ServerClockTests
{
    private static readonly DateTime Start = new(2030, 5, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly ServerClock _clock;
    private DateTime _device = Start;

    public ServerClockTests()
    {
        // The lambda reads the field when the clock calls it, so a later Pass is seen without
        // building a new clock.
        _clock = new ServerClock(() => _device);
    }

    /// <summary>An exchange that starts now, spends the delay on the network and none on the server, and shows the offset.</summary>
    private void Exchange(double delay, double offset)
    {
        // Halving before the rounding and doubling after it keeps the delay even in ticks. Half of
        // it is then exact, and the measured offset equals the requested one: ((offset + d/2) +
        // (offset + d/2 - d)) / 2 = offset.
        var delayTicks = 2 * (long)Math.Round(delay * TimeSpan.TicksPerSecond / 2);
        var server = _device.AddTicks((long)Math.Round(offset * TimeSpan.TicksPerSecond) + delayTicks / 2);
        _clock.Sample(_device, server, server, _device.AddTicks(delayTicks));
    }

    private void Pass(double seconds) => _device = _device.AddSeconds(seconds);

    [Fact]
    public void Before_any_sample_server_time_is_device_time()
    {
        Pass(12.5);

        Assert.Equal((false, TimeSpan.Zero, _device), (_clock.Synced, _clock.Offset, _clock.Now));
    }

    [Theory]
    [InlineData(3600)]
    [InlineData(-0.3)]
    [InlineData(1.5)]
    public void The_first_sample_sets_the_offset_at_once_whatever_its_size(double offset)
    {
        Exchange(0.1, offset);

        Assert.True(_clock.Synced);
        Assert.Equal(TimeSpan.FromSeconds(offset), _clock.Offset);
        Assert.Equal(_device.AddSeconds(offset), _clock.Now);
    }

    [Theory]
    [InlineData(-700000, true)]
    [InlineData(36600, true)]
    [InlineData(36500, false)]
    [InlineData(-20000, false)]
    public void A_sample_whose_offset_is_beyond_a_hundred_years_is_refused(double days, bool refused)
    {
        Exchange(0.1, 30);
        // The 0.05 s is half of the 0.1 s delay and cancels out, so the measured offset is the
        // given number of days: 36500 is still accepted, 36600 is not.
        var server = _device.AddDays(days).AddSeconds(0.05);

        _clock.Sample(_device, server, server, _device.AddSeconds(0.1));

        Assert.Equal(refused ? TimeSpan.FromSeconds(30) : TimeSpan.FromDays(days), _clock.Offset);
        Assert.Equal(refused ? _device.AddSeconds(30) : _device.AddDays(days), _clock.Now);
    }

    [Fact]
    public void A_better_sample_within_two_seconds_is_slewed_to_at_a_quarter_second_per_second()
    {
        Exchange(0.2, 0);
        Pass(1);
        Exchange(0.05, 1.5);

        var seen = new List<double>();
        for (var i = 0; i < 8; i++)
        {
            Pass(1);
            seen.Add(_clock.Offset.TotalSeconds);
        }

        // Closing 1.5 s at 0.25 s per second takes six readings; the last two show that the slew
        // stops at its target.
        Assert.Equal([0.25, 0.5, 0.75, 1.0, 1.25, 1.5, 1.5, 1.5], seen);
        Assert.Equal(_device.AddSeconds(1.5), _clock.Now);
    }

    [Fact]
    public void A_sample_more_than_two_seconds_off_empties_the_window_and_the_offset_jumps()
    {
        Exchange(0.01, 0);
        Pass(1);
        Exchange(0.3, 2.5);

        // The old sample had the smaller delay: had it stayed, it would still decide.
        Assert.Equal(TimeSpan.FromSeconds(2.5), _clock.Offset);
        Pass(10);
        // This sample has a longer delay than the one at 2.5 s, so it does not decide. The 100 s
        // that follow would give a wrong slew ample time to show.
        Exchange(0.4, 3.0);
        Pass(100);
        Assert.Equal(TimeSpan.FromSeconds(2.5), _clock.Offset);
    }

    [Fact]
    public void Only_the_last_eight_samples_count_and_on_equal_delays_the_newer_decides()
    {
        Exchange(0.01, 0.9);
        for (var i = 1; i <= 7; i++)
            Exchange(0.2, 0.1 * i);
        // The window is now full with eight samples, and the oldest still decides through its 0.01
        // s delay. The next exchange pushes it out.
        Assert.Equal(TimeSpan.FromSeconds(0.9), _clock.Offset);

        Exchange(0.2, 0.8);
        Pass(100);

        // Eight samples of delay 0.2 s remain; the newest of them (0.8 s) decides.
        Assert.Equal(TimeSpan.FromSeconds(0.8), _clock.Offset);
    }

    [Fact]
    public void A_negative_delay_counts_as_zero()
    {
        Exchange(0.001, 0.4);
        var server = _device.AddSeconds(1);
        _clock.Sample(_device, server, server.AddSeconds(0.5), _device.AddSeconds(0.2));
        Pass(100);

        // delay max(0, 0.2 - 0.5) = 0 beats 0.001; offset ((1) + (1.5 - 0.2)) / 2 = 1.15.
        Assert.Equal(TimeSpan.FromSeconds(1.15), _clock.Offset);
    }

    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(-3, -4, -3)]
    [InlineData(1, 0, 0)]
    public void The_offset_is_halved_in_ticks_toward_zero(long received, long sent, long offset)
    {
        // The two differences add up to 7, -7 and 1 ticks. Integer division drops the remainder
        // and gives 3, -3 and 0, where rounding down would give -4 for the second.
        _clock.Sample(Start, Start.AddTicks(received), Start.AddTicks(sent), Start);

        Assert.Equal(offset, _clock.Offset.Ticks);
    }

    [Fact]
    public void Slew_steps_are_whole_milliseconds_so_a_target_under_half_a_millisecond_away_stays_uncorrected()
    {
        Exchange(0.1, 0);
        Exchange(0.05, 0.0004);
        Pass(1);
        Assert.Equal(TimeSpan.Zero, _clock.Offset);

        // 1.5 ms rounds to a step of 2 ms, so the offset may end slightly past its target.
        Exchange(0.01, 0.0015);
        Pass(1);
        Assert.Equal(TimeSpan.FromMilliseconds(2), _clock.Offset);
    }

    [Fact]
    public void A_stalled_reply_is_ignored_instead_of_wiping_the_window_and_jumping_the_clock()
    {
        Exchange(0.05, 0);
        Exchange(0.06, 0);
        Pass(30);

        // Held ten seconds on the way in and none on the way back: it reads five seconds fast.
        Exchange(10, 5);
        Pass(1);

        Assert.Equal(TimeSpan.Zero, _clock.Offset);
        // The first two samples have shorter delays than 0.07 s and still outrank this one. In an
        // emptied window it would decide and pull the offset to 0.5 s.
        Exchange(0.07, 0.5);
        Pass(100);
        Assert.Equal(TimeSpan.Zero, _clock.Offset);
    }

    [Fact]
    public void A_stalled_reply_still_follows_a_change_that_its_delay_cannot_explain()
    {
        Exchange(0.05, 0);
        Pass(30);

        // A delay of 8 s can falsify the measured offset by at most half of that, 4 s, so a
        // difference of 3600 s must be a real change.
        Exchange(8, 3600);

        Assert.Equal(TimeSpan.FromSeconds(3600), _clock.Offset);
    }
}
