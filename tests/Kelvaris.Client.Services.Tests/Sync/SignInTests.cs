/*
 * Checks when the sync client signs in, which token it then uses, and whether the queue and
 * version survive. Some tests launch the rig, arrange stored preferences or a token, and only then
 * begin; the others go online first and make the server answer 401 or lose its accounts. A sign-in
 * that returns the same account keeps the queued batch for another post, while one that returns a
 * different account drops the queue and takes the version and state of the new account. The
 * server's list of calls shows the order of posts, sign-ins and pulls.
 */
using System.Net.Http.Json;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>When the sync service signs in, and what a sign-in keeps.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// The token is stored between Launch and Begin, so a service that read it only on waking would
    /// miss it and sign in a second time.
    /// </summary>
    [Fact]
    public async Task A_token_stored_after_the_service_woke_is_the_one_it_uses()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Launch();
        // The login screen signs the device in after the services object exists.
        using var http = new HttpClient();
        var auth = await http.PostAsJsonAsync(rig.Server.BaseUrl + LoopbackServer.AuthPath, new { deviceId = DeviceIdentity.Commit(), platform = "Linux" });
        var token = (await auth.Content.ReadFromJsonAsync<ServerClient.AuthResponse>(ServerClient.JsonSettings))!.token!;
        DeviceIdentity.Token = token;

        rig.Begin();

        // The sign-in listed here is the test's own request. The service itself only pulls, and
        // request 1 shows that it does so with the stored token.
        Assert.Equal(["POST /v1/auth/device", "GET /v1/state"], rig.Server.Calls());
        Assert.Equal("Bearer " + token, rig.Server.Requests[1].Header("Authorization"));
        Assert.True(rig.Sync.Online);
    }

    [Fact]
    public async Task Another_device_starts_over_with_an_empty_queue_and_version()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Launch();
        var prefs = rig.Host.Runtime.Preferences;
        // A stored id of the old, shorter form: the id this device goes by now differs from it.
        prefs.SetString(DeviceIdentity.DeviceKey, "old-device");
        // A token and a version are stored as well, to show that neither is used once the device
        // id differs: the first call is a sign-in, and the version goes from 7 to 0.
        prefs.SetString(SyncService.TokenKey, "their-token");
        prefs.SetString(SyncService.VersionKey, "7");
        rig.Sync.Enqueue(new GameCommand { Type = CommandType.Collect, Args = { ["uid"] = "1" } });
        rig.Sync.Enqueue(new GameCommand { Type = CommandType.Collect, Args = { ["uid"] = "2" } });

        rig.Begin();

        Assert.Equal(["POST /v1/auth/device", "GET /v1/state"], rig.Server.Calls());
        Assert.Equal(0, rig.Sync.Pending);
        // The file is emptied along with the queue in memory, or the next run could load the old
        // account's commands.
        Assert.Empty(rig.QueueFile);
        Assert.Equal(0, rig.Sync.Version);
        Assert.Contains("[Kelvaris] Signed in to another account: 2 queued command(s) of the old one discarded", rig.Warnings);
        Assert.Equal(["collect account_changed", "collect account_changed"], rig.Rejections);
        Assert.Equal(["registered", "synced v0"], rig.Statuses);
    }

    [Fact]
    public async Task A_sign_in_that_fails_after_a_401_backs_off_and_keeps_the_batch()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // Both faults wait for their own path: the post takes the 401, and the sign-in it sets off
        // takes the 503.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, Fault.StatusCode(401, "unauthorized"));
        rig.Server.Server.Faults.Next(LoopbackServer.AuthPath, Fault.StatusCode(503, "down"));

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        Assert.Equal("auth failed: HTTP 503", rig.Statuses[^1]);
        Assert.Contains("[Kelvaris] Sync failed (auth), 1 pending, retry in 5 s", rig.Warnings);
        Assert.Equal(1, rig.Sync.Pending);

        // Without a token the next post meets a 401 of its own, and the sign-in then works.
        rig.Advance(5);
        // Two more posts follow the 5 s wait: the second goes without a token and is refused, and
        // the third carries the one from the new sign-in. That gives the true, false, true below.
        rig.WaitForBatches(3);

        Assert.Equal(0, rig.Sync.Pending);
        Assert.Equal((12, 12), rig.StationCell);
        var posts = rig.Server.Requests.Where(r => r.Target == LoopbackServer.CommandsPath).ToList();
        Assert.Equal([true, false, true], posts.Select(p => p.Header("Authorization") is not null));
    }

    [Fact]
    public async Task A_post_again_after_the_sign_in_that_fails_keeps_its_batch()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // Faults on one path are used up in order: the first post gets the 401, and the repeat
        // after the sign-in loses its connection.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, Fault.StatusCode(401, "unauthorized"));
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, new Fault { Drop = true });

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(2);
        Assert.Equal(1, rig.Sync.Pending);
        rig.Advance(5);
        rig.WaitForBatches(3);

        Assert.Equal(0, rig.Sync.Pending);
        // The three attempts must carry the same single command, so neither failure loses the move
        // or queues it twice.
        Assert.All(rig.Server.Batches(), b => Assert.Equal("move_building uid=1 x=12 y=12", SyncRig.Describe(Assert.Single(b.Commands))));
        Assert.Equal((12, 12), rig.ServerStationCell);
    }

    [Fact]
    public async Task A_401_again_right_after_the_sign_in_is_an_unexpected_reply_that_always_waits_5_s()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // Four refusals cover two rounds of post, sign-in and post again. The fifth post is the
        // first to be accepted.
        rig.Server.Server.Faults.Next(LoopbackServer.CommandsPath, Fault.StatusCode(401, "unauthorized"), calls: 4);

        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(2);
        Assert.Equal("sync error: HTTP 401", rig.Statuses[^1]);
        Assert.Contains("[Kelvaris] Sync error: HTTP 401 {\"error\":\"unauthorized\"}", rig.Warnings);
        Assert.Equal(1, rig.Sync.Pending);

        // The next round meets the same: the wait does not grow, since the server was reached.
        rig.Advance(5);
        rig.WaitForBatches(4);
        // Stops a quarter of a second short of the 5 s wait, in frames of 0.25 s that add up
        // exactly. The last 0.25 s then brings the fifth post; had the wait doubled to 10 s, it
        // would not come.
        rig.Advance(4.75, frame: 0.25f);
        rig.Settle();
        Assert.Equal(4, rig.Server.Batches().Count);
        rig.Advance(0.25);
        rig.WaitForBatches(5);

        Assert.Equal(2, rig.Warnings.Count(l => l == "[Kelvaris] Sync failed (sync error), 1 pending, retry in 5 s"));
        // One sign-in belongs to going online and is taken off, which leaves one for each of the
        // two failed rounds. The fifth post uses the token of the second.
        Assert.Equal(2, rig.Server.Count(LoopbackServer.AuthPath) - 1);
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Equal((12, 12), rig.ServerStationCell);
        Assert.Empty(rig.Rejections);
    }

    [Fact]
    public async Task A_pull_that_meets_a_401_signs_in_and_pulls_again()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        rig.Server.Server.Faults.Next(LoopbackServer.StatePath, Fault.StatusCode(401, "unauthorized"));
        // Counted after going online, so that Skip leaves only the calls this pull causes.
        var calls = rig.Server.Calls().Count;

        rig.Sync.RequestPull();
        rig.WaitIdle();

        Assert.Equal(["GET /v1/state", "POST /v1/auth/device", "GET /v1/state"], rig.Server.Calls().Skip(calls));
        Assert.Equal("synced v0", rig.Statuses[^1]);
    }

    /// <summary>
    /// A second Begin must not sign in again, and the pull it asks for merges with the one from
    /// RequestPull into a single call.
    /// </summary>
    [Fact]
    public async Task Beginning_again_only_asks_for_a_pull()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var calls = rig.Server.Calls().Count;

        rig.Sync.Begin();
        rig.Sync.RequestPull();
        rig.WaitIdle();

        Assert.Equal(["GET /v1/state"], rig.Server.Calls().Skip(calls));
    }

    [Fact]
    public async Task A_sign_in_that_lands_on_another_account_discards_the_queue_instead_of_posting_it_there()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var first = rig.PlayerId;
        await rig.Server.GoDownAsync();
        // The accounts are lost while the server is down, so the token the client still holds is
        // unknown when it comes back. The next post meets a 401 without a fault, and the sign-in
        // makes a new player.
        rig.Server.LoseAccounts();
        await rig.Server.ComeUpAsync();

        rig.MoveStation(12, 12);
        rig.MoveStation(13, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);

        Assert.NotEqual(first, rig.PlayerId);
        // The one batch is the refused post. A second would mean that the old player's moves had
        // been sent to the new account.
        Assert.Single(rig.Server.Batches());
        Assert.Equal(0, rig.Sync.Pending);
        Assert.Equal(0, rig.Sync.Version);
        Assert.Contains("[Kelvaris] Signed in to another account: 2 queued command(s) of the old one discarded", rig.Warnings);
        Assert.Equal(["move_building account_changed", "move_building account_changed"], rig.Rejections);
        // The new account's state replaces the old one's.
        Assert.Equal(rig.ServerStationCell, rig.StationCell);
        // Equal cells alone would also be found if the moves had been applied to the new account,
        // so the last target is ruled out as well.
        Assert.NotEqual((13, 12), rig.StationCell);
    }
}
