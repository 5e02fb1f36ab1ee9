/*
 * Puts a relay between client and server that lets a post through but drops its answer, then
 * checks that the repeat neither loses nor doubles a command. A test sets up the relay before
 * going online, arms the loss once sign-in is over, plays commands and lets time pass until the
 * post goes out. The relay's posts show what the client sent, repeats included, while the server's
 * distinct batches and version show what took effect.
 */
using System.Text.Json.Nodes;
using Kelvaris.Net;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// The server applied a batch but its answer never came back: the batch goes again under the same idempotency key,
/// in the same run or after a restart, and its answer is adopted as if it had arrived the first time.
/// </summary>
public sealed class LostAnswerTests
{
    /// <summary>
    /// With 60 moves queued at version v, the first post takes 50 and its answer is lost. The same
    /// 50 go again on v, then the remaining 10 on v+1, and both sides end at v+2.
    /// </summary>
    [Fact]
    public async Task A_post_again_after_a_lost_answer_is_the_same_batch_under_the_same_key_and_nothing_is_lost_or_doubled()
    {
        await using var rig = await SyncRig.StartAsync();
        var relay = rig.ThroughRelay();
        rig.Online();
        var version = rig.Sync.Version;
        relay.LoseNextAnswers();

        var moves = rig.MoveStationSteps(60);
        rig.Advance(1.5);
        // Waits on the relay because the client gives no sign of its own: its pending count stays
        // at 60.
        rig.WaitFor(() => relay.Answered == 1, "the first post");
        rig.WaitIdle();
        Assert.Equal(60, rig.Sync.Pending);
        // The server has applied the batch although the client still counts it as pending.
        Assert.Equal(version + 1, rig.Server.Server.StateOf(rig.PlayerId).Version);
        var file = rig.QueueFile;
        var key = relay.Posts[0].Header(ServerClient.IdempotencyKeyHeader);
        Assert.NotNull(key);
        // The 50 posted entries carry the key on disk and the 10 behind them have none, so a
        // restart could tell the two groups apart.
        Assert.Equal(Enumerable.Repeat<string?>(key, 50).Concat(Enumerable.Repeat<string?>(null, 10)), file.Select(e => (string?)e![CommandQueueFile.BatchKeyMember]));

        rig.Advance(5);
        rig.WaitFor(() => rig.Sync.Pending == 0, "the queue to drain");
        rig.WaitIdle();

        var posts = relay.Posts;
        Assert.Equal(3, posts.Count);
        // Key and body must both match: moves queued behind the batch must not slip into the
        // repeat.
        Assert.Equal((key, posts[0].Body), (posts[1].Header(ServerClient.IdempotencyKeyHeader), posts[1].Body));
        Assert.NotEqual(key, posts[2].Header(ServerClient.IdempotencyKeyHeader));
        Assert.Equal([version, version, version + 1], posts.Select(p => Batch(p).BaseVersion));
        Assert.Equal([50, 50, 10], posts.Select(p => Batch(p).Commands.Count));
        // The repeated key counts once here, so 50 + 10 gives the 60 moves; counting raw posts
        // would give 110.
        Assert.Equal(moves.Select(m => $"move_building uid=1 x={m.X} y={m.Y}"), rig.Server.DistinctBatches().SelectMany(b => b.Commands).Select(SyncRig.Describe));
        Assert.Equal(version + 2, rig.Server.Server.StateOf(rig.PlayerId).Version);
        Assert.Equal(version + 2, rig.Sync.Version);
        Assert.Equal(moves[^1], rig.StationCell);
        Assert.Empty(rig.Rejections);
    }

    [Fact]
    public async Task A_stop_after_a_lost_answer_posts_the_same_batch_again_once_the_client_is_back()
    {
        await using var rig = await SyncRig.StartAsync();
        var relay = rig.ThroughRelay();
        rig.Online();
        var player = rig.PlayerId;
        var version = rig.Sync.Version;
        relay.LoseNextAnswers();

        // Thirty moves fit into one post, so the whole queue belongs to the unanswered batch.
        var moves = rig.MoveStationSteps(30);
        rig.Advance(1.5);
        rig.WaitFor(() => relay.Answered == 1, "the first post");
        rig.Stop();

        // Launch comes apart from Begin so that the pending count can be checked as loaded from
        // the queue file, before syncing resumes.
        rig.Launch();
        Assert.Equal(30, rig.Sync.Pending);
        rig.Begin();
        rig.WaitFor(() => rig.Sync.Pending == 0, "the queue to drain");
        rig.WaitIdle();

        Assert.Equal(2, relay.Posts.Count);
        // The key outlived the process through the queue file; a fresh key would make the server
        // see a new batch.
        Assert.Equal(relay.Posts[0].Header(ServerClient.IdempotencyKeyHeader), relay.Posts[1].Header(ServerClient.IdempotencyKeyHeader));
        Assert.Equal(relay.Posts[0].Body, relay.Posts[1].Body);
        Assert.Equal(player, rig.PlayerId);
        Assert.Equal(moves.Select(m => $"move_building uid=1 x={m.X} y={m.Y}"), rig.Server.DistinctBatches().SelectMany(b => b.Commands).Select(SyncRig.Describe));
        Assert.Equal(version + 1, rig.Sync.Version);
        Assert.Equal(moves[^1], rig.StationCell);
        Assert.Empty(rig.QueueFile);
        Assert.Empty(rig.Rejections);
    }

    [Fact]
    public async Task A_pull_while_a_posted_batch_awaits_its_answer_does_not_replay_it_on_a_state_that_may_hold_it()
    {
        await using var rig = await SyncRig.StartAsync();
        var relay = rig.ThroughRelay();
        rig.Online();
        var version = rig.Sync.Version;
        relay.LoseNextAnswers();
        Assert.True(rig.Store.Execute(Kelvaris.Rules.CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10")).Ok);
        rig.Advance(1.5);
        rig.WaitFor(() => relay.Answered == 1, "the first post");
        rig.WaitIdle();

        // The post again inside the pull is lost too; the state the pull then finds holds the hub already.
        relay.LoseNextAnswers();
        rig.Sync.RequestPull();
        rig.WaitIdle();

        Assert.Equal(1, rig.Sync.Pending);
        // The client stays on its old version although the server is one ahead: the pulled state
        // is not adopted while the batch is unanswered. Replaying the placement on it would meet a
        // hub that is already there.
        Assert.Equal(version, rig.Sync.Version);
        Assert.Single(rig.State.Buildings, b => b.DefinitionId == "drone_hub");
        Assert.DoesNotContain(rig.Warnings, l => l.Contains("no longer valid", StringComparison.Ordinal));

        rig.Advance(10);
        rig.WaitFor(() => rig.Sync.Pending == 0, "the batch to be answered");
        rig.WaitIdle();
        // The placement was posted repeatedly but raised the version once.
        Assert.Equal(version + 1, rig.Sync.Version);
        Assert.Single(rig.State.Buildings, b => b.DefinitionId == "drone_hub");
        Assert.Empty(rig.Rejections);
    }

    private static LoopbackServer.PostedBatch Batch(Kelvaris.Server.SeenRequest post) =>
        System.Text.Json.JsonSerializer.Deserialize<LoopbackServer.PostedBatch>(post.Body, Kelvaris.Rules.RulesJson.Options)!;
}
