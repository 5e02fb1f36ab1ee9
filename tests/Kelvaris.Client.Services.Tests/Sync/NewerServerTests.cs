/*
 * Checks that a client meeting a state schema newer than its own goes into the UpdateRequired
 * hold, while play continues locally and the queue is kept. The theory brings about the meeting in
 * three ways during a post; the other test has it happen at start-up. Both then make a further
 * move and let time pass, so that a client still posting would show up as an extra batch at the
 * server.
 */
using System.Text.Json;
using Kelvaris.Net;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>A server that speaks a newer state schema than this client: the sync stops, keeps every command and says why.</summary>
public sealed class NewerServerTests
{
    public enum Meeting
    {
        /// <summary>The server was upgraded under a running client: its next post meets a 409 with a newer state.</summary>
        AConflictCarryingANewerState,

        /// <summary>The server takes the batch and answers with a state of the newer schema.</summary>
        AnAnswerOfANewerSchema,

        /// <summary>The server asks for a newer client outright.</summary>
        A426,
    }

    [Theory]
    [InlineData(Meeting.AConflictCarryingANewerState)]
    [InlineData(Meeting.AnAnswerOfANewerSchema)]
    [InlineData(Meeting.A426)]
    public async Task Posting_stops_with_the_queue_kept_and_an_update_required_status(Meeting meeting)
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var version = rig.Sync.Version;
        var holds = new List<SyncHold>();
        // Subscribed after going online, so the list holds just the changes this meeting causes.
        rig.Sync.HoldChanged += holds.Add;
        switch (meeting)
        {
            case Meeting.AConflictCarryingANewerState:
                rig.Server.Server.ChangeState(rig.PlayerId, state => state.SchemaVersion = 10);
                break;
            case Meeting.AnAnswerOfANewerSchema:
                // Apart from its schema the answer looks like a success: the next version and one
                // Ok result for the one posted move. The schema alone must make the client refuse
                // it.
                var newer = JsonSerializer.Serialize(new { ServerUtc = DateTime.UtcNow, Version = version + 1, Results = new[] { new { Ok = true } }, State = new { SchemaVersion = 10 } });
                rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Status = 200, Body = newer });
                break;
            default:
                rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Status = 426, Body = "{\"error\":\"update_required\",\"minVersion\":\"2.0\"}" });
                break;
        }

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        // Played after the hold began: it must apply locally and join the queue, but not be
        // posted.
        rig.MoveStation(13, 12);
        rig.Advance(60);
        // The minute that passed and this pull are both occasions on which a client without the
        // hold would contact the server again.
        rig.Sync.RequestPull();
        rig.Settle();

        Assert.Single(rig.Server.Batches());
        Assert.Equal(SyncHold.UpdateRequired, rig.Sync.Hold);
        // The hold is announced once, not again at the later attempts.
        Assert.Equal([SyncHold.UpdateRequired], holds);
        Assert.Equal(SyncService.UpdateRequiredStatus, rig.Statuses[^1]);
        Assert.Contains(rig.Warnings, l => l.StartsWith("[Kelvaris] Server is newer than this client", StringComparison.Ordinal));
        // The posted move stays queued beside the later one, since its answer was not adopted.
        Assert.Equal(2, rig.Sync.Pending);
        Assert.Equal(2, rig.QueueFile.Count);
        Assert.Equal(version, rig.Sync.Version);
        Assert.Equal((13, 12), rig.StationCell);
        Assert.Empty(rig.Rejections);
    }

    [Fact]
    public async Task A_newer_state_at_start_up_keeps_the_local_base_and_sends_nothing()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        rig.Advance(1);
        // Read before the stop, because the server's state is changed while no client is running.
        var player = rig.PlayerId;
        rig.Stop();
        rig.Server.Server.ChangeState(player, state => state.SchemaVersion = 10);

        rig.Launch().Begin();
        rig.MoveStation(14, 12);
        rig.Advance(30);
        rig.Settle();

        Assert.Equal(SyncHold.UpdateRequired, rig.Sync.Hold);
        // This is the batch from before the restart; the move to (14, 12) is the one command still
        // pending.
        Assert.Single(rig.Server.Batches());
        Assert.Equal((14, 12), rig.StationCell);
        Assert.Equal(1, rig.Sync.Pending);
    }
}
