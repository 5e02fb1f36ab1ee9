/*
 * Follows commands from the local store through the queue to the loopback server and checks when
 * each batch leaves. The rig advances game time in frames, and WaitForBatches then waits for the
 * real exchange to finish. Where nothing may have been sent, Settle runs before the check. Most
 * tests go through the 1.5 second debounce; one shows the case that skips it, and the last covers
 * the queue file on pause.
 */
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>When the queue goes out: batches, the debounce and the rush while a timer waits for the server.</summary>
public sealed class FlushTimingTests
{
    [Fact]
    public async Task Commands_queued_at_once_go_out_as_batches_of_fifty_each_after_its_debounce()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var moves = rig.MoveStationSteps(120);
        Assert.Equal(120, rig.Sync.Pending);

        // Stops a tenth of a second short of the debounce. A full queue of 120 does not hurry the
        // flush.
        rig.Advance(1.4);
        rig.Settle();
        Assert.Empty(rig.Server.Batches());
        rig.Advance(0.1);
        rig.WaitForBatches(1);
        // 120 queued less the 50 accepted; the last two batches take 50 and 20.
        Assert.Equal(70, rig.Sync.Pending);

        // What remains waits the debounce again from the accepted reply.
        rig.Advance(1.4);
        rig.Settle();
        Assert.Single(rig.Server.Batches());
        rig.Advance(0.1);
        rig.WaitForBatches(2);
        rig.Advance(1.5);
        rig.WaitForBatches(3);

        var batches = rig.Server.Batches();
        Assert.Equal([50, 50, 20], batches.Select(b => b.Commands.Count));
        Assert.Equal(moves.Select(m => $"move_building uid=1 x={m.X} y={m.Y}"), rig.Server.PostedCommands());
        Assert.Equal(0, rig.Sync.Pending);
        // The local station stays at its last cell throughout, although the early replies know
        // only part of the moves.
        Assert.Equal(moves[^1], rig.StationCell);
        Assert.Equal(rig.Server.Server.StateOf(rig.PlayerId).Version, rig.Sync.Version);
        Assert.Equal("synced v" + rig.Sync.Version, rig.Statuses[^1]);
        Assert.True(rig.Services.Clock.Synced);
    }

    [Fact]
    public async Task A_second_command_within_the_debounce_does_not_extend_it()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();

        rig.MoveStation(12, 12);
        // Frames of 0.25 add up without rounding error, so the checks fall at 1.25 and 1.5 seconds
        // after the first move. Had the second move restarted the debounce, the flush would come
        // at 2.5.
        rig.Advance(1.0, frame: 0.25f);
        rig.MoveStation(13, 12);
        rig.Advance(0.25, frame: 0.25f);
        rig.Settle();
        Assert.Empty(rig.Server.Batches());

        rig.Advance(0.25, frame: 0.25f);
        rig.WaitForBatches(1);

        Assert.Equal(["move_building uid=1 x=12 y=12", "move_building uid=1 x=13 y=12"], rig.Server.PostedCommands());
    }

    [Fact]
    public async Task While_a_timer_waits_for_the_server_the_command_goes_out_on_the_next_frame()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();

        var placed = rig.Store.Execute(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10"));
        Assert.True(placed.Ok, placed.Error);
        Assert.Equal(1, rig.Store.UnconfirmedTimers);
        // Executing the command does not start the flush itself; the next frame does, without
        // waiting for the debounce.
        Assert.False(rig.Sync.IsSyncing);

        rig.Frame();
        Assert.True(rig.Sync.IsSyncing);
        rig.WaitForBatches(1);

        Assert.Equal(["place_building def=drone_hub x=10 y=10"], rig.Server.PostedCommands());
        // The server's state confirms the construction: its progress runs again.
        Assert.Equal(0, rig.Store.UnconfirmedTimers);
        Assert.Equal(0, rig.Sync.Pending);
    }

    [Fact]
    public async Task Commands_played_while_a_batch_is_on_its_way_stay_queued_behind_it()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // The delay keeps the first batch on its way long enough for the next two moves to be
        // played behind it.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Delay = TimeSpan.FromMilliseconds(300) });

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        Assert.True(rig.Sync.IsSyncing);
        rig.MoveStation(13, 12);
        rig.MoveStation(14, 12);
        // A pull asked for while the flush runs is not remembered.
        rig.Sync.RequestPull();
        rig.WaitForBatches(1);
        Assert.Equal(2, rig.Sync.Pending);
        // The reply knows only the move to (12, 12), yet the queued moves must still show on the
        // local state.
        Assert.Equal((14, 12), rig.StationCell);
        rig.Advance(1.5);
        rig.WaitForBatches(2);

        Assert.Equal([1, 2], rig.Server.Batches().Select(b => b.Commands.Count));
        Assert.Equal((14, 12), rig.ServerStationCell);
        // The single state request shows that the pull asked for during the flush was dropped, not
        // run afterwards.
        Assert.Equal(1, rig.Server.Count(LoopbackServer.StatePath));
    }

    [Fact]
    public async Task Pausing_with_commands_waiting_writes_the_queue_file_again()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        rig.MoveStation(12, 12);
        var file = rig.Sync.QueuePath;
        // Deleting the file first proves that the pause writes it, as the copy saved earlier would
        // otherwise pass the check.
        File.Delete(file);

        rig.Host.Runtime.NotifyPause(true);

        Assert.Equal(["move_building uid=1 x=12 y=12"], CommandQueueFile.Load(rig.Host.Runtime.Data, rig.Host.Runtime.Logger).Select(SyncRig.Describe));
        Assert.Equal(Path.Combine(rig.DataFolder, "pending-commands.json"), file);
    }
}
