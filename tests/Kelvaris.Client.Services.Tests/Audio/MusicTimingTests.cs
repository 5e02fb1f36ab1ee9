/*
 * Checks the pure arithmetic of MusicTiming, with no clock or audio.
 */
using Kelvaris.Audio;

namespace Kelvaris.Client.Services.Tests.Audio;

public sealed class MusicTimingTests
{
    /// <summary>
    /// Bars of 2 s from 10.0 put lines at 12, 14 and 16. A line exactly one lead ahead still counts
    /// (13.85 gives 14.0), and without a bar length the answer is now plus the lead.
    /// </summary>
    [Theory]
    [InlineData(10.0, 13.9, 120f, 4, 16.0)]
    [InlineData(10.0, 13.7, 120f, 4, 14.0)]
    [InlineData(10.0, 13.85, 120f, 4, 14.0)]
    [InlineData(10.0, 9.0, 120f, 4, 10.0)]
    [InlineData(10.0, 13.9, 0f, 4, 14.05)]
    [InlineData(10.0, 13.9, 120f, 0, 14.05)]
    [InlineData(0.0, 0.9, 90f, 3, 2.0)]
    public void The_next_bar_line_is_the_first_of_the_running_track_at_least_the_lead_ahead(
        double start, double now, float bpm, int beats, double expected) =>
        Assert.Equal(expected, MusicTiming.NextBarLine(start, now, bpm, beats, 0.15), 9);

    /// <summary>
    /// 90 bpm with three beats is 3 × 60 / 90 = 2 s.
    /// </summary>
    [Theory]
    [InlineData(120f, 4, 2.0)]
    [InlineData(90f, 3, 2.0)]
    [InlineData(0f, 4, 0.0)]
    [InlineData(120f, 0, 0.0)]
    [InlineData(-60f, 4, 0.0)]
    public void A_bar_lasts_its_beats_at_the_tempo(float bpm, int beats, double expected) =>
        Assert.Equal(expected, MusicTiming.BarSeconds(bpm, beats), 9);

    /// <summary>
    /// Bounds 90 and 30 with roll 0.25 give 30 + 0.25 × 60 = 45. A roll of 7 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 90f, 0.0, 30.0)]
    [InlineData(30f, 90f, 0.5, 60.0)]
    [InlineData(30f, 90f, 1.0, 90.0)]
    [InlineData(90f, 30f, 0.25, 45.0)]
    [InlineData(30f, 90f, 7.0, 90.0)]
    [InlineData(-10f, -5f, 0.5, 0.0)]
    public void A_gap_lies_between_its_bounds_in_either_order_and_is_never_negative(float min, float max, double roll, double expected) =>
        Assert.Equal(expected, MusicTiming.Gap(min, max, roll), 9);
}
