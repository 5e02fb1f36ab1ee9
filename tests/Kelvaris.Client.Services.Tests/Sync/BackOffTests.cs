/*
 * Drives the sync service through failing posts and measures the wait before each retry in two
 * ways. The server's batch count shows when a post arrives, dropped ones included, and the delays
 * named in the warnings are read back by Waits. Time passes only as the rig advances it, so a wait
 * of 300 seconds costs no real time.
 */
using System.Text.RegularExpressions;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>After a failed exchange no flush starts before its back-off has passed.</summary>
public sealed partial class BackOffTests
{
    [Fact]
    public async Task Failures_wait_5_10_20_40_80_160_then_300_seconds_and_success_starts_over()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // Seven drops cover the first post and the retries after 5 to 160 seconds. The retry after
        // 300 seconds is the eighth post and gets through.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Drop = true }, calls: 7);

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        Assert.False(rig.Sync.Online);
        Assert.Equal("offline, 1 pending", rig.Statuses[^1]);

        foreach (var wait in new[] { 5, 10, 20, 40, 80, 160, 300 })
        {
            var posted = rig.Server.Batches().Count;
            // Stops a quarter of a second short of the wait and expects no new post; the remaining
            // quarter must then bring one.
            rig.Advance(wait - 0.25, frame: 0.5f);
            rig.Settle();
            Assert.Equal(posted, rig.Server.Batches().Count);
            rig.Advance(0.25);
            rig.WaitForBatches(posted + 1);
        }

        Assert.Equal(0, rig.Sync.Pending);
        Assert.True(rig.Sync.Online);

        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Drop = true });
        rig.MoveStation(13, 12);
        rig.Advance(1.5);
        // Eight posts came before, so this dropped one is the ninth. Its retry is due after 5
        // seconds again, because the success reset the back-off.
        rig.WaitForBatches(9);
        rig.Advance(4.75, frame: 0.5f);
        rig.Settle();
        Assert.Equal(9, rig.Server.Batches().Count);
        rig.Advance(0.25);
        rig.WaitForBatches(10);

        Assert.Equal([5, 10, 20, 40, 80, 160, 300, 5], Waits(rig));
        // Seven dropped posts and one accepted post carry the same single command, so a failure
        // neither loses it nor adds to it.
        Assert.Equal(8, rig.Server.Batches().Count(b => b.Commands.Count == 1 && b.Commands[0].Arg("x") == "12"));
        Assert.Equal((13, 12), rig.StationCell);
    }

    [Theory]
    [InlineData(503)]
    [InlineData(429)]
    public async Task A_busy_or_failing_server_is_waited_for_like_a_lost_connection(int status)
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, Fault.StatusCode(status, "busy"), calls: 2);

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        rig.Advance(5);
        rig.WaitForBatches(2);
        rig.Advance(10);
        rig.WaitForBatches(3);

        Assert.Equal([5, 10], Waits(rig));
        // The warnings are joined because Contains on a list would look for a whole equal line,
        // and this is only part of one.
        Assert.Contains($"Sync failed ({status} HTTP {status}), 1 pending", string.Join("\n", rig.Warnings));
        Assert.Equal(0, rig.Sync.Pending);
    }

    private static List<int> Waits(SyncRig rig) =>
        rig.Warnings.Select(l => RetryLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();

    /// <summary>
    /// The anchor at the end accepts only lines that finish with the delay; Waits skips the others.
    /// </summary>
    [GeneratedRegex(@"retry in (\d+) s$")]
    private static partial Regex RetryLine();
}
