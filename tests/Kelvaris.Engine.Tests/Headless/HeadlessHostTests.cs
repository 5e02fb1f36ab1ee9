/*
 * Checks HeadlessHost's own promises: exact manual time, bounded waiting, and a runtime that is
 * current only while the host lives.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Headless;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Frames_advance_the_manual_clock_by_exactly_the_given_length()
    {
        using var host = new HeadlessHost();

        host.RunFrames(3, 0.25f);
        host.RunFor(1.0, 0.5f);

        // 3 frames of 0.25 s plus 1.0 / 0.5 = 2 frames give 5 frames and 0.75 + 1.0 = 1.75 s;
        // DeltaTime is that of the last frame.
        Assert.Equal(5, host.Clock.FrameCount);
        Assert.Equal(1.75, host.Clock.RealTimeSinceStart, 9);
        Assert.Equal(0.5f, host.Clock.DeltaTime);
    }

    [Fact]
    public void Run_until_stops_when_the_condition_holds_or_the_budget_is_spent()
    {
        using var host = new HeadlessHost();

        Assert.True(host.RunUntil(() => host.Clock.FrameCount == 4));
        Assert.Equal(4, host.Clock.FrameCount);
        Assert.False(host.RunUntil(() => false, maxFrames: 10));
        // The failed wait spends its whole budget: 4 + 10 = 14.
        Assert.Equal(14, host.Clock.FrameCount);
    }

    [Fact]
    public void Each_host_is_current_where_it_was_made_and_cleans_up_its_data_folder()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            Assert.Same(host.Runtime, EngineRuntime.Current);
            // Read inside the block, since the host is gone when the path is checked; the file
            // written next means cleanup has to remove contents too.
            folder = host.Runtime.Data.Root;
            host.Runtime.Data.WriteText("x", "y");
        }

        Assert.Null(EngineRuntime.Current);
        Assert.False(Directory.Exists(folder));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan"));
    }
}
