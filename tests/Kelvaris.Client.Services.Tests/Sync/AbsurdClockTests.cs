/*
 * Runs one move whose reply carries a far-off server time, then a second move with a normal reply.
 * The clock offset is noted before the fault, and at the end the server time must still agree with
 * it. The second batch shows that syncing survived the refusal.
 */
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>A reply whose timing headers are absurd: the clock refuses the sample and the game goes on.</summary>
public sealed class AbsurdClockTests
{
    [Theory]
    [InlineData(9999, 1, 1)]
    [InlineData(1, 1, 2)]
    public async Task A_reply_stamped_far_off_in_time_is_refused_by_the_clock_and_breaks_no_frame(int year, int month, int day)
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var offset = rig.Services.Clock.Offset;
        // The skew is measured from now, so the stamp lands on the row's date. Year 1 uses January
        // 2, a day above DateTime.MinValue.
        var skew = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc) - DateTime.UtcNow;
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { ClockSkew = skew });

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        rig.Advance(2);
        var move = rig.MoveStation(13, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(2);

        Assert.True(move.Ok);
        Assert.Contains(rig.Warnings, l => l.StartsWith("[Kelvaris] Server clock sample refused: ", StringComparison.Ordinal));
        // With the old offset still in use this difference is near zero; five seconds allow for a
        // slow run.
        Assert.InRange(rig.Services.ServerNow - DateTime.UtcNow - offset, TimeSpan.FromSeconds(-5), TimeSpan.FromSeconds(5));
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Equal((13, 12), rig.ServerStationCell);
        Assert.Empty(rig.Host.Log.Lines(Kelvaris.Engine.Logging.LogLevel.Error));
    }
}
