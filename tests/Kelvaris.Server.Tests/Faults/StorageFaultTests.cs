/*
 * Checks what the server keeps and answers when its storage fails or is slow. The tests switch
 * Faults.FailWrites on and off, or hook BeforeWrite, and compare the state before and after. Tests
 * that start the server on the instance's temporary folder can reopen it there, so a restart shows
 * what really was stored.
 */
using System.Text.Json;
using Kelvaris.Rules;
using static Kelvaris.Server.Tests.RunningServer;

namespace Kelvaris.Server.Tests.Faults;

public sealed class StorageFaultTests : IDisposable
{
    private static readonly string PlaceHub = Command(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10"));
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_batch_that_cannot_be_stored_is_500_and_leaves_state_and_version_as_they_were_also_after_a_restart()
    {
        string token, player, before;
        await using (var run = await RunningServer.StartAsync(_folder.Path))
        {
            (token, player, _) = await run.SignInAsync("full-disk-device0");
            // An accepted batch first moves the version from 0 to 1, so the failed batch below is
            // sent against a state worth losing.
            Assert.Equal(200, (await run.PostCommandsAsync(token, 0, Command(CommandType.AckLevelUps, ("upto", "1")))).Status);
            before = (await run.GetStateAsync(token)).Body;

            run.Server.Faults.FailWrites = true;
            var failed = await run.PostCommandsAsync(token, 1, PlaceHub);
            Assert.Equal(500, failed.Status);
            Assert.Equal("storage_failed", (string?)failed.Json["error"]);

            Assert.Equal(before, (await run.GetStateAsync(token)).Body);
            // Version 0 is stale. The conflict is answered with the current state even while
            // writes fail.
            var conflict = await run.PostCommandsAsync(token, 0, PlaceHub);
            Assert.Equal(409, conflict.Status);
            Assert.Equal(before, conflict.Body);
            run.Server.Faults.FailWrites = false;
        }

        await using var again = await RunningServer.StartAsync(_folder.Path);
        Assert.Equal(before, (await again.GetStateAsync(token)).Body);
        var accepted = await again.PostCommandsAsync(token, 1, PlaceHub);
        Assert.Equal(200, accepted.Status);
        // The version goes from 1 to 2: the failed batch used up no number.
        Assert.Equal(2, (long)accepted.Json["Version"]!);
        Assert.Equal(2, again.Server.StateOf(player).State.Buildings.Count);
    }

    [Fact]
    public async Task A_sign_in_that_cannot_be_stored_hands_out_no_token_and_creates_no_account()
    {
        await using var run = await RunningServer.StartAsync(_folder.Path);
        run.Server.Faults.FailWrites = true;
        var failed = await run.SendAsync(HttpMethod.Post, "/v1/auth/device", "{\"deviceId\":\"full-disk-device1\",\"platform\":\"Linux\"}");
        Assert.Equal(500, failed.Status);
        Assert.Null(failed.Json["token"]);

        run.Server.Faults.FailWrites = false;
        // The same device id still counts as new, so the failed attempt left no account behind.
        var (_, _, created) = await run.SignInAsync("full-disk-device1");
        Assert.True(created);
    }

    [Fact]
    public async Task A_write_held_for_one_player_holds_no_state_read_of_another()
    {
        await using var run = await RunningServer.StartAsync(_folder.Path);
        var (_, slow, _) = await run.SignInAsync("slow-disk-device0");
        var (other, _, _) = await run.SignInAsync("other-device-0000");
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The hook blocks just the slow player's write. It signals that the write was reached,
        // then waits for release, for at most 30 seconds so that a broken test cannot hang.
        run.Server.Faults.BeforeWrite = id =>
        {
            if (id != slow)
                return;
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(30));
        };

        // Runs on another thread because the hook blocks the thread it is called on. Signing in
        // again with a known device also writes, which is what triggers it.
        var held = Task.Run(() => run.SignInAsync("slow-disk-device0"));
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        try
        {
            // The 10 second limit is shorter than the 30 second hold, so a read stuck behind the
            // write fails here instead of passing once the hold runs out.
            var read = await run.GetStateAsync(other).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(200, read.Status);
            Assert.False(held.IsCompleted);
        }
        finally
        {
            // Released even when an assertion fails, so the held sign-in can go on before the
            // events and the server are disposed.
            release.Set();
        }

        Assert.Equal(slow, (await held).PlayerId);
    }

    [Fact]
    public async Task A_state_change_from_outside_that_cannot_be_stored_throws_and_changes_nothing()
    {
        await using var run = await RunningServer.StartAsync();
        var (_, player, _) = await run.SignInAsync("outside-device-00");
        // Kept as text, so a later change to the state object cannot alter the copy it is compared
        // with.
        var before = JsonSerializer.Serialize(run.Server.StateOf(player), RulesJson.Options);

        run.Server.Faults.FailWrites = true;
        Assert.ThrowsAny<Exception>(() => run.Server.ChangeState(player, s => s.Xp = 99));

        Assert.Equal(before, JsonSerializer.Serialize(run.Server.StateOf(player), RulesJson.Options));
    }

    [Fact]
    public async Task A_world_read_answers_from_what_is_stored_while_the_bots_cannot_be_saved_and_they_play_once_the_disk_takes_writes()
    {
        await using var run = await RunningServer.StartAsync(_folder.Path);
        var (token, _, _) = await run.SignInAsync("full-disk-device2");
        Assert.Equal(200, (await run.SendAsync(HttpMethod.Post, "/v1/profile/name", "{\"name\":\"Reader\"}", token)).Status);
        var made = run.Server.RecordOf("bot01");

        run.Server.Faults.FailWrites = true;
        var world = await run.SendAsync(HttpMethod.Get, "/v1/world", token: token);
        var scout = await run.SendAsync(HttpMethod.Get, "/v1/world/bot01/base", token: token);
        // Plays a round directly as well: it must neither throw nor raise the bot's version while
        // writes fail.
        run.Server.PlayRound();

        Assert.Equal((200, 200), (world.Status, scout.Status));
        Assert.Contains(world.Json["neighbors"]!.AsArray(), n => (string)n!["id"]! == "bot01");
        Assert.Equal(made.Version, run.Server.RecordOf("bot01").Version);
        Assert.Equal(made.State.Level, (int)scout.Json["level"]!);

        run.Server.Faults.FailWrites = false;
        // This read is what lets the bots catch up, so it has to come after writes are allowed and
        // before the version is compared.
        world = await run.SendAsync(HttpMethod.Get, "/v1/world", token: token);
        Assert.Equal(200, world.Status);
        Assert.True(run.Server.RecordOf("bot01").Version > made.Version, "the bot's head start was not played once writes worked again");
        Assert.True(world.Json["neighbors"]!.AsArray().Count(n => (bool)n!["canAttack"]!) >= 3);
    }
}
