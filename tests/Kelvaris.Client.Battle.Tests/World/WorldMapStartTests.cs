/*
 * Covers what happens when starting a battle or loading the world goes wrong or takes long. A
 * start is retried under one idempotency key while its outcome is unknown, and the tests read that
 * key from the requests the server saw. Faults are queued before the call they should hit, and
 * each test waits for IsStarting to drop before it queues the next, so that no fault reaches the
 * wrong start.
 */
using Kelvaris.Battle;
using Kelvaris.Client.Battle.Tests.Battle;
using Kelvaris.Engine.Logging;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Server.Faults;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Client.Battle.Tests.World;

/// <summary>The start of a battle always ends, and a world the server cannot give fails at once.</summary>
[Collection(WorldCollection.Name)]
public sealed class WorldMapStartTests
{
    private const string StartPath = "/v1/battle/start";
    private const string WorldPath = "/v1/world";

    [Fact]
    public void A_start_that_gets_no_answer_ends_with_no_connection_and_the_next_start_on_that_target_asks_again_under_its_key()
    {
        using var rig = new WorldRig();
        var node = rig.Attackable();
        var blocked = 0;
        rig.Flow.AttackBlocked += () => blocked++;
        // Every attempt of the first start is dropped, which uses up the queue; the second start
        // therefore reaches the working server.
        rig.Server.Faults.Next(StartPath, new Fault { Drop = true }, WorldMapFlow.StartAttempts);

        rig.Flow.StartTask(rig.Flow.StartServerBattle(node.Info.id, node.Info.name));
        Assert.True(rig.RunUntil(() => !rig.Flow.IsStarting), "the start did not end");
        rig.Host.RunFrames(2);

        Assert.Equal(Loc.Get("common.no_connection"), rig.Hud.ToastText);
        Assert.Equal(1, blocked);
        Assert.Null(BattleContext.Server);
        var lost = rig.Seen(StartPath);
        Assert.Equal(WorldMapFlow.StartAttempts, lost.Count);
        var key = lost[0].Header(ServerClient.IdempotencyKeyHeader);
        Assert.False(string.IsNullOrEmpty(key));
        // All attempts must share the key, so the server can tell a repeat from a new battle.
        Assert.All(lost, r => Assert.Equal(key, r.Header(ServerClient.IdempotencyKeyHeader)));

        // The player tries again: a battle the lost calls may have opened is asked for, not a second one.
        rig.Flow.StartTask(rig.Flow.StartServerBattle(node.Info.id, node.Info.name));
        Assert.True(rig.RunUntil(() => BattleContext.Server is not null), "no battle started: " + rig.Hud.ToastText);
        Assert.Equal(key, rig.Seen(StartPath)[^1].Header(ServerClient.IdempotencyKeyHeader));
        // Waiting for the loader as well lets the test end with no scene change under way.
        Assert.True(rig.RunUntil(() => rig.Runtime.Scenes.ActiveSceneName == "Battle" && !SceneLoader.IsLoading));
    }

    [Fact]
    public void A_start_that_was_answered_takes_a_new_key_and_so_does_a_lost_one_on_another_target()
    {
        using var rig = new WorldRig();
        // Every answer is a fault of the test, so any two neighbours serve.
        var nodes = rig.View.Nodes.Where(n => !n.Own).Take(2).ToList();
        Assert.Equal(2, nodes.Count);
        // The three starts are an answered one, a lost one on the same target, and an answered one
        // on another target. Only the lost one is retried, so the keys line up as one, then
        // StartAttempts equal ones, then one.
        rig.Server.Faults.Next(StartPath, Fault.StatusCode(409, "daily attack limit"));
        rig.Flow.StartTask(rig.Flow.StartServerBattle(nodes[0].Info.id, nodes[0].Info.name));
        Assert.True(rig.RunUntil(() => !rig.Flow.IsStarting));
        rig.Server.Faults.Next(StartPath, new Fault { Drop = true }, WorldMapFlow.StartAttempts);
        rig.Flow.StartTask(rig.Flow.StartServerBattle(nodes[0].Info.id, nodes[0].Info.name));
        Assert.True(rig.RunUntil(() => !rig.Flow.IsStarting));
        rig.Server.Faults.Next(StartPath, Fault.StatusCode(409, "daily attack limit"));
        rig.Flow.StartTask(rig.Flow.StartServerBattle(nodes[^1].Info.id, nodes[^1].Info.name));
        Assert.True(rig.RunUntil(() => !rig.Flow.IsStarting));

        var keys = rig.Seen(StartPath).Select(r => r.Header(ServerClient.IdempotencyKeyHeader)).ToList();
        Assert.Equal(1 + WorldMapFlow.StartAttempts + 1, keys.Count);
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k)));
        var lost = keys[1];
        // Exactly the attempts of the lost start share a key. A higher count would mean that an
        // answered start or the other target had taken it over.
        Assert.Equal(WorldMapFlow.StartAttempts, keys.Count(k => k == lost));
        Assert.NotEqual(keys[0], lost);
        Assert.NotEqual(keys[^1], lost);
    }

    [Theory]
    [InlineData(false, "Home")]
    [InlineData(true, "Battle")]
    public void Going_home_while_a_start_is_on_its_way_waits_for_its_answer_and_a_started_battle_is_entered(bool starts, string lands)
    {
        using var rig = new WorldRig();
        var node = rig.Attackable();
        // Both answers are held for 400 milliseconds so that GoHome falls inside the running
        // start. The fault with only a delay still lets the battle start; the other refuses it.
        rig.Server.Faults.Next(StartPath, starts
            ? new Fault { Delay = TimeSpan.FromMilliseconds(400) }
            : new Fault { Status = 409, Body = """{"error":"daily attack limit"}""", Delay = TimeSpan.FromMilliseconds(400) });

        rig.Flow.StartTask(rig.Flow.StartServerBattle(node.Info.id, node.Info.name));
        rig.Flow.GoHome();
        rig.Host.RunFrames(5);
        // After five frames the start is still open and no scene is loading: the wish to go home
        // is kept back, not carried out.
        Assert.True(rig.Flow.IsStarting);
        Assert.False(SceneLoader.IsLoading);
        Assert.Equal(WorldMapScene.Name, rig.Runtime.Scenes.ActiveSceneName);

        Assert.True(rig.RunUntil(() => rig.Runtime.Scenes.ActiveSceneName == lands && !SceneLoader.IsLoading), "landed on " + rig.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(starts, BattleContext.Server is not null);
        // The extra frames would reveal a late trip home pulling the player out of the battle just
        // entered.
        rig.Host.RunFrames(120);
        Assert.Equal(lands, rig.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("refused connection")]
    [InlineData("silent server")]
    public void A_world_the_server_cannot_give_fails_with_the_no_connection_toast_without_the_long_time_out(string how)
    {
        using var rig = new WorldRig(start: false);
        string? url = null;
        // Nothing is expected to listen on a free port, so the connection is refused at once and
        // no time-out is involved.
        if (how == "refused connection")
            url = $"http://127.0.0.1:{FreePort.Next()}";
        else
            // Longer than the world load's time-out, well inside every other call's: only the short one fails it.
            rig.Server.Faults.Next(WorldPath, new Fault { Delay = TimeSpan.FromSeconds(ServerClient.DefaultTimeoutSeconds - 3) });

        // A null url leaves the rig on its own server, where the delay is queued.
        rig.Open(url);

        Assert.Null(rig.Flow.World);
        Assert.Equal(Loc.Get("map.load_noconn"), rig.Hud.ToastText);
        Assert.True(rig.Hud.IsToastShown);
        var warning = Assert.Single(rig.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains(WorldMapFlow.WorldFailedLine, StringComparison.Ordinal));
        // Both cases show the same toast, and only the log tells them apart: the silent server is
        // reported as a timeout, the refused connection is not.
        Assert.Equal(how == "silent server", warning.Line.Contains("timeout", StringComparison.OrdinalIgnoreCase));
        // Guards the delay chosen above: if the world time-out grew to reach it, the silent server
        // would answer in time and the case would prove nothing.
        Assert.True(WorldMapFlow.WorldLoadTimeoutSeconds < ServerClient.DefaultTimeoutSeconds - 3);
    }
}
