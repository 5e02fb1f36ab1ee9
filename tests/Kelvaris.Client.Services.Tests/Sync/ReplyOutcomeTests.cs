/*
 * Checks how the sync client settles its queue once a post of commands or a pull is answered with
 * success, 401, 409, 400 or a body it cannot use. A test brings a rig online, lines up a fault for
 * the server's next call where it needs one, queues commands and moves the rig's clock so that the
 * client posts. It then waits until the server has received a number of batches, refused ones
 * included, and compares queue, version, state and warnings. Faults and call counts are set up
 * once the rig is online, because starting up makes calls of its own.
 */
using System.Text.Json;
using Kelvaris.Engine.Logging;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>What each kind of answer to a posted batch does to the queue, the state and the version.</summary>
public sealed class ReplyOutcomeTests
{
    /// <summary>
    /// Goes straight into the sync queue through Enqueue, past the store, so that a command for a
    /// building that does not exist can be queued at all.
    /// </summary>
    private static GameCommand Collect(int uid) => new() { Type = CommandType.Collect, Args = { ["uid"] = uid.ToString() } };

    [Fact]
    public async Task A_sign_in_that_expired_mid_flush_signs_in_again_and_loses_nothing()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var version = rig.Sync.Version;
        var oldToken = rig.Host.Runtime.Preferences.GetString(SyncService.TokenKey);
        // Only the next post meets the 401. The sign-in that follows and the second post get the
        // server's own answers.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, Fault.StatusCode(401, "unauthorized"));

        // Sixty moves are more than one batch holds: 50 go in the first post and 10 stay behind
        // it, so the expiry falls in the middle of a flush.
        var moves = rig.MoveStationSteps(60);
        rig.Advance(1.5);
        rig.WaitForBatches(2);
        rig.Advance(1.5);
        rig.WaitForBatches(3);

        var batches = rig.Server.Batches();
        Assert.Equal([50, 50, 10], batches.Select(b => b.Commands.Count));
        // The same account keeps its version: the batch goes again on it and is taken.
        Assert.Equal([version, version, version + 1], batches.Select(b => b.BaseVersion));
        // SkipWhile leaves out the sign-in and pull of the start. What remains shows a single
        // sign-in between the refused post and its repeat.
        Assert.Equal(
            ["POST /v1/commands", "POST /v1/auth/device", "POST /v1/commands", "POST /v1/commands"],
            rig.Server.Calls().SkipWhile(c => c != "POST /v1/commands"));
        // The first batch was refused, so it is skipped. The other two must hold the 60 moves in
        // order, with none missing or doubled.
        var taken = batches.Skip(1).SelectMany(b => b.Commands).Select(SyncRig.Describe);
        Assert.Equal(moves.Select(m => $"move_building uid=1 x={m.X} y={m.Y}"), taken);
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Equal(moves[^1], rig.StationCell);
        Assert.NotEqual(oldToken, rig.Host.Runtime.Preferences.GetString(SyncService.TokenKey));
        Assert.Equal(rig.Server.Server.StateOf(rig.PlayerId).Version.ToString(), rig.Host.Runtime.Preferences.GetString(SyncService.VersionKey));
        Assert.Empty(rig.Rejections);
    }

    [Fact]
    public async Task A_conflict_after_an_outside_change_adopts_the_server_state_and_posts_the_queue_again_on_it()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // The server moves to a new version behind the client's back, so the client still holds
        // version - 1 and its first post meets a real conflict, with no fault needed.
        var version = rig.Server.Server.ChangeState(rig.PlayerId, state => state.Balances["regolith"] = 1234);

        rig.MoveStation(12, 12);
        rig.MoveStation(13, 12);
        // The sale of a building that does not exist never reaches the queue: four calls are made
        // here, but the warning below counts 3 queued commands.
        rig.Store.Execute(CommandType.SellBuilding, ("uid", "99"));
        rig.MoveStation(14, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(2);

        var batches = rig.Server.Batches();
        Assert.Equal([version - 1, version], batches.Select(b => b.BaseVersion));
        Assert.Equal(batches[0].Commands.Select(SyncRig.Describe), batches[1].Commands.Select(SyncRig.Describe));
        Assert.Empty(rig.Rejections);
        Assert.Contains($"[Kelvaris] Sync conflict: server state v{version} adopted, 3 of 3 queued command(s) kept to post again", rig.Warnings);
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Empty(rig.QueueFile);
        // An accepted batch raises the version by one, however many commands it carries. The
        // outside change to regolith and the three moves must both survive.
        Assert.Equal(version + 1, rig.Sync.Version);
        Assert.Equal(1234, rig.State.Balances["regolith"]);
        Assert.Equal((14, 12), rig.StationCell);
        Assert.Equal((14, 12), rig.ServerStationCell);
    }

    [Fact]
    public async Task A_conflict_without_a_readable_state_pulls_the_state_and_posts_the_queue_again()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // The body breaks off inside the JSON, so the conflict brings no state to adopt and the
        // client has to fetch one before it can post again.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Status = 409, Body = "{\"State\":" });
        var pulls = rig.Server.Count(LoopbackServer.StatePath);

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(2);

        Assert.Empty(rig.Rejections);
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Equal(pulls + 1, rig.Server.Count(LoopbackServer.StatePath));
        Assert.Equal((12, 12), rig.ServerStationCell);
    }

    /// <summary>
    /// Two refused commands surround a valid one, which shows that a refusal neither stops the rest
    /// of the batch nor keeps the answer's version from being taken.
    /// </summary>
    [Fact]
    public async Task A_command_the_server_refuses_is_reported_once_and_never_sent_again()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // A listener that fails must not stop the answer from being adopted.
        rig.Sync.Rejected += (_, _) => throw new InvalidOperationException("a broken listener");

        rig.Sync.Enqueue(Collect(99));
        rig.MoveStation(12, 12);
        rig.Sync.Enqueue(Collect(98));
        rig.Advance(1.5);
        rig.WaitForBatches(1);

        Assert.Equal(["collect no_such_building", "collect no_such_building"], rig.Rejections);
        // The broken listener is called for both refusals, and its exception is logged rather than
        // thrown on.
        Assert.Equal(2, rig.Host.Log.Lines(LogLevel.Error).Count(l => l.Contains("a broken listener", StringComparison.Ordinal)));
        Assert.Equal(rig.Server.Server.StateOf(rig.PlayerId).Version, rig.Sync.Version);
        Assert.Equal($"synced v{rig.Sync.Version} (2 rejected)", rig.Statuses[^1]);
        Assert.Contains("[Kelvaris] Server rejected collect: no_such_building", rig.Warnings);

        rig.MoveStation(13, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(2);
        // Gives a repeat of the refused commands time to show up. The second batch must hold the
        // new move alone, and no third may follow.
        rig.Advance(30);
        rig.Settle();

        Assert.Equal(["move_building uid=1 x=13 y=12"], rig.Server.Batches()[1].Commands.Select(SyncRig.Describe));
        Assert.Equal(2, rig.Server.Batches().Count);
        Assert.Equal(2, rig.Rejections.Count);
        Assert.Equal((13, 12), rig.StationCell);
    }

    [Fact]
    public async Task A_batch_the_server_keeps_refusing_is_given_up_after_a_few_tries_with_growing_waits()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var home = rig.StationCell;
        // The fault lasts for exactly as many posts as the client tries, so the sixth post, made
        // by the last move of the test, is the first to reach the server's own handling.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, Fault.StatusCode(400, "bad_request"), calls: SyncService.MaxRefusals);

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        var pulls = rig.Server.Count(LoopbackServer.StatePath);
        int posted = 1;
        // The wait doubles after a refusal. With the first post that makes 1 + 4 = 5 tries: the 5
        // s wait leads to batch 2, and the 40 s wait to batch 5.
        foreach (var wait in new[] { 5, 10, 20, 40 })
        {
            // Counted ahead: the retry may already be posted while the clock advances.
            rig.Advance(wait);
            rig.WaitForBatches(++posted);
        }

        Assert.Equal(["move_building bad_request"], rig.Rejections);
        Assert.Contains("[Kelvaris] Server refused a batch of 1 command(s) 5 times (400 bad_request); dropped", rig.Warnings);
        // Dropping the batch leaves its move applied only on the client. One pull brings back the
        // server's state, which puts the station at home again.
        Assert.Equal(pulls + 1, rig.Server.Count(LoopbackServer.StatePath));
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Equal(home, rig.StationCell);

        // The queue behind it moves on at once.
        rig.MoveStation(13, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(6);
        Assert.Equal((13, 12), rig.ServerStationCell);
    }

    /// <summary>
    /// The answer is a 200 in both cases, once with JSON that breaks off and once with no body
    /// given. The client must count the batch as taken, because posting it again could apply its
    /// commands twice.
    /// </summary>
    [Theory]
    [InlineData("{\"ServerUtc\":")]
    [InlineData(null)]
    public async Task A_taken_batch_whose_answer_cannot_be_read_is_never_posted_again_and_the_state_is_pulled(string? body)
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Status = 200, Body = body });
        var pulls = rig.Server.Count(LoopbackServer.StatePath);

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        // A minute is longer than the longest retry wait of 40 s seen for refused batches, so a
        // repeat would have been posted by now.
        rig.Advance(60);
        rig.Settle();

        Assert.Single(rig.Server.Batches());
        Assert.Equal(pulls + 1, rig.Server.Count(LoopbackServer.StatePath));
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Empty(rig.Rejections);
        Assert.Contains(rig.Warnings, l => l.StartsWith("[Kelvaris] Sync reply unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_answer_without_a_state_asks_for_a_pull_and_one_short_of_results_is_a_warning()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // One result for two commands and no state: the client can neither match the second
        // command to an outcome nor adopt anything, yet the batch must still leave the queue.
        var answer = JsonSerializer.Serialize(
            new ServerClient.CommandsResponse { Version = rig.Sync.Version, Results = [CommandResult.Success()], State = null },
            ServerClient.JsonSettings);
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Status = 200, Body = answer });
        var pulls = rig.Server.Count(LoopbackServer.StatePath);

        rig.Store.Execute(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10"));
        rig.MoveStation(14, 14);
        rig.Frame();
        rig.WaitForBatches(1);

        Assert.Equal(2, rig.Server.Batches()[0].Commands.Count);
        Assert.Contains("[Kelvaris] Server answered 1 result(s) for 2 command(s)", rig.Warnings);
        Assert.Equal(pulls + 1, rig.Server.Count(LoopbackServer.StatePath));
        // The pull also has to settle the timers the store holds as unconfirmed, since the answer
        // itself brought no state to do it.
        Assert.Equal(0, rig.Store.UnconfirmedTimers);
        Assert.Equal(0, rig.Sync.Pending);
    }

    [Fact]
    public async Task Queued_commands_that_fail_on_an_adopted_state_leave_the_queue_with_a_warning()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();

        // The 50 moves fill the first batch, so Collect(99) is number 51 and stays queued. When
        // the answer's state is adopted, the queue is tried on it, the collect fails and is
        // dropped without ever being posted, hence the single batch.
        rig.MoveStationSteps(50);
        rig.Sync.Enqueue(Collect(99));
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        rig.Advance(30);
        rig.Settle();

        Assert.Single(rig.Server.Batches());
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Contains("[Kelvaris] 1 queued command(s) no longer valid on the server state; dropped", rig.Warnings);
    }

    [Fact]
    public async Task A_server_state_of_a_newer_schema_is_not_adopted_and_its_version_not_taken()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var version = rig.Sync.Version;
        var home = rig.StationCell;
        // The version is set 40 ahead so that taking it by mistake would show. A version taken
        // without its state would make later posts name a base the client does not hold.
        var newer = JsonSerializer.Serialize(new { ServerUtc = DateTime.UtcNow, Version = version + 40, State = new { SchemaVersion = 10 } });
        rig.Server.Server.Faults.Next(LoopbackServer.StatePath, new Fault { Status = 200, Body = newer });

        rig.Sync.RequestPull();
        rig.WaitIdle();

        Assert.Equal(version, rig.Sync.Version);
        // The stored version is checked too, as the next run would start from it.
        Assert.Equal(version.ToString(), rig.Host.Runtime.Preferences.GetString(SyncService.VersionKey));
        Assert.Equal(home, rig.StationCell);
    }
}
