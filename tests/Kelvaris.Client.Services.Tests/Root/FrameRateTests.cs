/*
 * Checks that the frame rate choice is kept in the preferences as a number of frames and reaches
 * the app's target rate. Each test gets its own headless host, so a stored rate does not carry
 * over to the next.
 */
using Kelvaris.Core;
using Kelvaris.Engine.Headless;

namespace Kelvaris.Client.Services.Tests.Root;

public sealed class FrameRateTests : IDisposable
{
    private readonly HeadlessHost _host = new(resourceRoot: ShippedContent.Root);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_services_apply_the_power_saving_rate_when_nothing_is_stored()
    {
        GameServices.Ensure();

        Assert.False(FrameRate.IsSmooth);
        Assert.Equal(30, _host.Runtime.App.TargetFrameRate);
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 30)]
    public void The_choice_is_stored_saved_and_applied(bool smooth, int rate)
    {
        // Starting from the opposite choice makes the second call a real change, so a value that
        // merely equals the default cannot pass.
        FrameRate.SetSmooth(!smooth);

        FrameRate.SetSmooth(smooth);

        Assert.Equal(smooth, FrameRate.IsSmooth);
        Assert.Equal(rate, _host.Runtime.Preferences.GetInt(FrameRate.Key));
        Assert.Equal(rate, _host.Runtime.App.TargetFrameRate);
        Assert.False(_host.Runtime.Preferences.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(120, true)]
    public void Sixty_or_more_stored_frames_count_as_smooth(int stored, bool smooth)
    {
        // Written past SetSmooth, to show that IsSmooth tests for 60 or more and not for an exact
        // match.
        _host.Runtime.Preferences.SetInt(FrameRate.Key, stored);

        Assert.Equal(smooth, FrameRate.IsSmooth);
    }
}
