/*
 * Breaks a client file between two launches and checks what the next launch keeps, plays and
 * sends. Both tests run the client against a loopback server, stop it, damage a file in its data
 * folder and launch again while the server is down. Then the server returns, and its list of
 * posted commands shows what got through. The kept copy is found by the path in the warning.
 */
using Kelvaris.Net;
using Kelvaris.Persistence;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// A client file that cannot be read is kept aside under a name the warning gives, and a game started in place of an
/// unreadable base never sends what is played on it to the real account.
/// </summary>
public sealed class DamagedFilesTests
{
    /// <summary>
    /// Ends after a property name, so it can never parse as JSON.
    /// </summary>
    private const string Damaged = "{\"Xp\":";

    [Fact]
    public async Task An_unreadable_state_file_while_offline_is_kept_aside_and_the_stand_in_game_sends_nothing()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        _ = rig.PlayerId;
        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        rig.Advance(1.2);
        rig.Stop();
        await rig.Server.GoDownAsync();
        var cache = Path.Combine(rig.DataFolder, StateCache.FileName);
        File.WriteAllText(cache, Damaged);

        rig.Launch().Begin();

        var warning = Assert.Single(rig.Warnings, l => l.StartsWith("[Kelvaris] State cache unreadable, ignored: ", StringComparison.Ordinal));
        var kept = warning[(warning.IndexOf("the file is kept as ", StringComparison.Ordinal) + "the file is kept as ".Length)..];
        Assert.Equal(rig.DataFolder, Path.GetDirectoryName(kept));
        Assert.StartsWith("state.damaged-", Path.GetFileName(kept));
        Assert.Equal(Damaged, File.ReadAllText(kept));
        Assert.True(rig.Sync.PlaysStandIn);
        Assert.Contains("offline: stand-in game", rig.Statuses);

        Assert.True(rig.MoveStation(20, 20).Ok);
        rig.Advance(3);
        Assert.Equal(0, rig.Sync.Pending);
        Assert.False(File.Exists(cache));

        await rig.Server.ComeUpAsync();
        rig.Sync.RequestPull();
        rig.WaitIdle();
        rig.Advance(3);
        rig.Settle();

        Assert.False(rig.Sync.PlaysStandIn);
        // The one batch is the move to (12, 12) from before the damage. The move to (20, 20) never
        // reached the server and is undone locally when its state arrives.
        Assert.Single(rig.Server.Batches());
        Assert.Equal((12, 12), rig.ServerStationCell);
        Assert.Equal((12, 12), rig.StationCell);
        // The player is told of the dropped move through a rejection, as for a command the server
        // refuses.
        Assert.Equal(["move_building " + SyncService.StandInError], rig.Rejections);
        Assert.Contains("[Kelvaris] Stand-in game replaced by the server's state: 1 command(s) played on it were not sent", rig.Warnings);
        Assert.True(File.Exists(cache));
    }

    [Fact]
    public async Task A_torn_queue_file_is_kept_aside_and_what_can_be_read_still_reaches_the_server()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        await rig.Server.GoDownAsync();
        var moves = rig.MoveStationSteps(3);
        rig.Advance(1.5);
        rig.WaitIdle();
        rig.Stop();
        var queue = Path.Combine(rig.DataFolder, CommandQueueFile.FileName);
        // Cutting 20 characters tears the last of three entries and leaves the first two whole.
        var torn = File.ReadAllText(queue)[..^20];
        File.WriteAllText(queue, torn);

        // Launch alone already reads the queue, so the warning and the count of 2 can be checked
        // before Begin.
        rig.Launch();

        var warning = Assert.Single(rig.Warnings, l => l.StartsWith("[Kelvaris] queue file partly unreadable: kept 2 command(s)", StringComparison.Ordinal));
        var kept = warning[(warning.IndexOf("the file is kept as ", StringComparison.Ordinal) + "the file is kept as ".Length)..];
        Assert.StartsWith("pending-commands.damaged-", Path.GetFileName(kept));
        Assert.Equal(torn, File.ReadAllText(kept));
        Assert.Equal(2, rig.Sync.Pending);

        await rig.Server.ComeUpAsync();
        rig.Begin();
        rig.WaitFor(() => rig.Sync.Pending == 0, "the queue to drain");

        // The first two moves arrive in their order; the torn third is lost, not sent in part.
        Assert.Equal(moves.Take(2).Select(m => $"move_building uid=1 x={m.X} y={m.Y}"), rig.Server.PostedCommands());
        Assert.Empty(rig.Rejections);
    }
}
