/*
 * Checks HarvestJob, which takes its duration and yield multiplier from HarvestRules by mode index
 * and then answers for any moment passed in. Most tests use the default rules, so the expected
 * numbers also pin those defaults: 5, 60, 240 and 480 minutes.
 */
using Kelvaris.Buildings;

namespace Kelvaris.Rules.Tests.Timers;

public class HarvestJobTests
{
    private static readonly DateTime T0 = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Shortest_default_mode_is_ready_after_five_minutes_with_a_quarter_yield()
    {
        var job = new HarvestJob(new HarvestRules(), 0, 100, T0);

        Assert.Equal(0, job.Mode);
        Assert.Equal(25, job.Yield);
        Assert.Equal(T0.AddSeconds(300), job.ReadyUtc);
        // One millisecond early is not ready; the exact end is.
        Assert.False(job.IsReady(T0.AddSeconds(299.999)));
        Assert.True(job.IsReady(T0.AddSeconds(300)));
        Assert.Equal(TimeSpan.FromSeconds(1), job.Remaining(T0.AddSeconds(299)));
        Assert.Equal(TimeSpan.Zero, job.Remaining(T0.AddSeconds(301)));
    }

    /// <summary>
    /// Halves round to the even number: a quarter of 10 is 2.5 and gives 2, a quarter of 14 is 3.5
    /// and gives 4.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 60, 100)]
    [InlineData(2, 100, 240, 200)]
    [InlineData(3, 7, 480, 21)]
    [InlineData(0, 10, 5, 2)]
    [InlineData(0, 14, 5, 4)]
    public void Duration_and_yield_come_from_the_mode(int mode, int baseYield, int minutes, int yield)
    {
        var job = new HarvestJob(new HarvestRules(), mode, baseYield, T0);

        Assert.Equal(TimeSpan.FromMinutes(minutes), job.Duration);
        Assert.Equal(yield, job.Yield);
    }

    /// <summary>
    /// Mode 0 lasts 300 seconds, so 75 seconds is a quarter.
    /// </summary>
    [Theory]
    [InlineData(-60, 0f)]
    [InlineData(0, 0f)]
    [InlineData(75, 0.25f)]
    [InlineData(300, 1f)]
    [InlineData(9000, 1f)]
    public void Progress_is_clamped(double atSeconds, float expected)
    {
        var job = new HarvestJob(new HarvestRules(), 0, 100, T0);

        Assert.Equal(expected, job.Progress(T0.AddSeconds(atSeconds)));
    }

    /// <summary>
    /// With zero minutes, progress is 1 even before the start.
    /// </summary>
    [Fact]
    public void Mode_without_duration_is_done()
    {
        var rules = new HarvestRules { Minutes = [0], Multipliers = [1] };
        var job = new HarvestJob(rules, 0, 10, T0);

        Assert.True(job.IsReady(T0));
        Assert.Equal(1f, job.Progress(T0.AddSeconds(-5)));
    }

    /// <summary>
    /// The default rules have modes 0 to 3, so 4 is the first index past the end. A base yield must
    /// be at least 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 100, "mode")]
    [InlineData(4, 100, "mode")]
    [InlineData(0, 0, "baseYield")]
    [InlineData(0, -5, "baseYield")]
    public void Invalid_arguments_are_refused(int mode, int baseYield, string paramName)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new HarvestJob(new HarvestRules(), mode, baseYield, T0));
        Assert.Equal(paramName, error.ParamName);
    }

    [Fact]
    public void Rules_are_required()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new HarvestJob(null!, 0, 100, T0));
        Assert.Equal("rules", error.ParamName);
    }
}
