/*
 * Checks that a command batch sent again under the same idempotency key gets the stored reply
 * instead of running twice. Most tests use an in-process RunningServer; the last one starts a real
 * server process, kills it and repeats the batch after a restart on the same folder. A batch names
 * the state version it builds on, so a batch that is not recognised as a repeat meets a 409 once
 * the version has moved.
 */
using Kelvaris.Rules;
using static Kelvaris.Server.Tests.RunningServer;

namespace Kelvaris.Server.Tests.Api;

public sealed class IdempotencyTests : IDisposable
{
    /// <summary>
    /// One placement raises the version from 0 to 1 and the building count from 1 to 2, so a second
    /// run would show in either number.
    /// </summary>
    private static readonly string PlaceHub = Command(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10"));
    /// <summary>
    /// Used by the restart test; the others start their server without a folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_repeated_batch_gets_its_first_reply_and_is_applied_once_while_another_key_meets_the_conflict()
    {
        await using var run = await RunningServer.StartAsync();
        var (token, player, _) = await run.SignInAsync("repeat-device-000");

        var first = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, "batch-1");
        // Moves the clock so that a time in a newly built reply would differ from the stored one.
        run.Time.Advance(60);
        var repeat = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, "batch-1");
        var other = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, "batch-2");
        var unkeyed = await run.PostCommandsAsync(token, 0, PlaceHub);

        // All four name version 0. The repeat succeeds because its key is looked up before the
        // version matters; a new key or none reaches the version check and fails.
        Assert.Equal((200, 200, 409, 409), (first.Status, repeat.Status, other.Status, unkeyed.Status));
        Assert.Equal(first.Body, repeat.Body);
        Assert.Equal(1, run.Server.StateOf(player).Version);
        Assert.Equal(2, run.Server.StateOf(player).State.Buildings.Count);
    }

    [Fact]
    public async Task Only_the_latest_replies_are_kept_and_a_key_answers_only_its_own_account()
    {
        await using var run = await RunningServer.StartAsync();
        var (token, _, _) = await run.SignInAsync("many-keys-device0");
        var (stranger, _, _) = await run.SignInAsync("stranger-device-0");
        var ack = Command(CommandType.AckLevelUps, ("upto", "1"));
        // Runs one batch more than the store holds, which pushes out k0. Each acknowledgement
        // raises the version by one, so i is also the version the next batch must name.
        for (var i = 0; i <= Server.Api.ApiContext.MaxStoredReplies; i++)
            Assert.Equal(200, (await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(i, ack), token, $"k{i}")).Status);

        var oldest = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, ack), token, "k0");
        // k1 was first sent with version 1, yet this body names 0: the key alone finds the reply,
        // and it carries version 2 from the original run.
        var latest = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, ack), token, "k1");
        // The stranger's account has no reply under k1, so the batch runs there and gives its own
        // version 1.
        var foreign = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, ack), stranger, "k1");

        Assert.Equal((409, 200), (oldest.Status, latest.Status));
        Assert.Equal(2, (long)latest.Json["Version"]!);
        Assert.Equal(200, foreign.Status);
        Assert.Equal(1, (long)foreign.Json["Version"]!);
    }

    /// <summary>
    /// A space counts as not printable here, so keys cannot contain one.
    /// </summary>
    [Theory]
    [InlineData("two words")]
    [InlineData("tab\there")]
    public async Task A_key_that_is_not_printable_ascii_is_refused_and_nothing_runs(string key)
    {
        await using var run = await RunningServer.StartAsync();
        var (token, player, _) = await run.SignInAsync("bad-key-device-00");

        var answer = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, key);

        Assert.Equal(400, answer.Status);
        Assert.Equal("bad_idempotency_key", (string?)answer.Json["error"]);
        Assert.Equal(0, run.Server.StateOf(player).Version);
    }

    [Fact]
    public async Task A_key_longer_than_the_limit_is_refused()
    {
        await using var run = await RunningServer.StartAsync();
        var (token, _, _) = await run.SignInAsync("long-key-device-0");

        var answer = await run.SendAsync(HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, new string('k', Server.Api.ApiContext.MaxKeyLength + 1));

        Assert.Equal(400, answer.Status);
    }

    /// <summary>
    /// With true the batch is surely finished before the kill. With false the kill races it, so it
    /// may or may not have been applied; the outcome after the restart must be the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_batch_whose_reply_a_kill_took_is_applied_once_after_the_restart(bool waitForReply)
    {
        string token;
        await using (var server = await ServerProcessRig.StartAsync(_folder.Path))
        {
            (token, _, _) = await SignInAsync(server.Http, "killed-device-000");
            // Not awaited here, so that the kill can strike while the request is under way.
            var lost = SendAsync(server.Http, HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, "lost-batch");
            if (waitForReply)
                Assert.Equal(200, (await lost).Status);
            await server.KillAsync();
            // Confirms that the old process no longer answers, so the replies below come from the
            // restarted one.
            await Assert.ThrowsAnyAsync<Exception>(async () => await SendAsync(server.Http, HttpMethod.Get, "/v1/state", token: token));
        }

        await using var restarted = await ServerProcessRig.StartAsync(_folder.Path);
        var repeat = await SendAsync(restarted.Http, HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, "lost-batch");
        var again = await SendAsync(restarted.Http, HttpMethod.Post, "/v1/commands", Batch(0, PlaceHub), token, "lost-batch");

        // Had the placement been stored without its reply, version 0 would be out of date and this
        // would be 409. Success shows that the two survive together or not at all.
        Assert.Equal(200, repeat.Status);
        Assert.Equal(repeat.Body, again.Body);
        var state = await SendAsync(restarted.Http, HttpMethod.Get, "/v1/state", token: token);
        Assert.Equal(1, (long)state.Json["Version"]!);
        Assert.Equal(2, state.Json["State"]!["Buildings"]!.AsArray().Count);
    }
}
