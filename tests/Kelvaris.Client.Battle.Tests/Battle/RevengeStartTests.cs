using Kelvaris.Battle;
using Kelvaris.Net;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Client.Battle.Tests.Battle;

/// <summary>
/// The revenge from home through the real world map scene: the map starts the battle as soon as its world is in, while
/// its own scene change still holds the loading screen, and the battle the server opened is the one entered.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class RevengeStartTests
{
    private const string StartPath = "/v1/battle/start";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_revenge_whose_start_answer_comes_while_the_map_holds_the_loading_screen_enters_that_battle_and_blocks_nothing_after()
    {
        // The target has not attacked here: the server takes it as an ordinary attack, which is all the map's start needs.
        using var rig = MapRig(out var attacker);
        BattleContext.PendingRevengeId = attacker;
        rig.Home!.OpenMap();
        Assert.True(rig.Host.RunUntilReal(() => rig.ActiveScene == WorldMapScene.Name, Patience, 0.05f), "the map did not load");

        // Frames without time: the loading screen cannot end its minimum time before the start's answer is in.
        Assert.True(rig.Host.RunUntilReal(() => BattleContext.Server is not null, Patience, 0f), "the revenge did not start");
        Assert.True(SceneLoader.IsLoading);
        Assert.Equal([BattleScene.Name], SceneLoader.Current!.Held);

        var flow = EnteredBattle(rig);
        var start = Assert.Single(rig.Seen(StartPath));
        Assert.False(string.IsNullOrEmpty(start.Header(ServerClient.IdempotencyKeyHeader)));
        Assert.Null(BattleContext.PendingRevengeId);

        flow.EndBattle();
        rig.WaitFinish(flow);
        Assert.Equal(BattleFinishState.Settled, flow.FinishState);
        Assert.Equal(BattleContext.Server!.battleId, flow.Verdict!.battleId);
        flow.ReturnHome();
        // Home hands the result over and goes on to the map, where the battle began.
        Assert.True(rig.Host.RunUntilReal(() => rig.ActiveScene == WorldMapScene.Name && !SceneLoader.IsLoading && Map(rig)?.World is not null, Patience, 0.05f), "not back on the map");

        // The next attack meets the war rules, never a battle left open: the army that never deployed is home at once,
        // and this target was attacked today.
        var again = rig.Call<ServerClient.StartBattleResponse>(done =>
            rig.Client(DeviceIdentity.Token).StartBattle(attacker, new Dictionary<string, int> { [FlowRig.Unit] = 1 }, done));
        Assert.Equal("already attacked today", ServerClient.ErrorOf(again));
    }

    [Fact]
    public void A_start_whose_answer_is_lost_is_asked_again_under_its_key_and_enters_the_battle_the_server_opened()
    {
        using var rig = MapRig(out var defender);
        rig.Relay.LoseNextAnswers(StartPath);
        rig.Relay.RepeatsByKey = StartPath;
        SceneLoader.Load(WorldMapScene.Name);
        Assert.True(rig.Host.RunUntilReal(() => Map(rig)?.World is not null && !SceneLoader.IsLoading, Patience, 0.05f), "the map did not load");

        var map = Map(rig)!;
        map.StartTask(map.StartServerBattle(defender, "Defender"));
        var flow = EnteredBattle(rig);

        // The server opened one battle; the call sent again under its key was answered with it.
        Assert.Single(rig.Seen(StartPath));
        var keys = rig.Relay.KeysSeen;
        Assert.Equal(2, keys.Count);
        Assert.False(string.IsNullOrEmpty(keys[0]));
        Assert.Equal(keys[0], keys[1]);
        flow.EndBattle();
        rig.WaitFinish(flow);
        Assert.Equal(BattleFinishState.Settled, flow.FinishState);
        Assert.Equal(BattleContext.Server!.battleId, flow.Verdict!.battleId);
    }

    [Fact]
    public void A_battle_the_server_opened_with_a_setup_that_cannot_be_fought_is_given_up_at_once_and_blocks_nothing()
    {
        using var rig = new FlowRig();
        var defender = rig.Defender();
        rig.GiveArmy(3);
        var force = new Dictionary<string, int> { [FlowRig.Unit] = 3 };
        var started = rig.Call<ServerClient.StartBattleResponse>(done => rig.Client(DeviceIdentity.Token).StartBattle(defender, force, done));
        Assert.True(started.Ok, started.Error);
        started.Body!.setup!.Buildings = [];
        BattleContext.Server = started.Body;
        BattleContext.ArmySnapshot = force;

        var flow = rig.LoadBattle();
        Assert.Null(flow.Sim);
        Assert.True(rig.Host.RunUntilReal(() => BattleContext.ServerResult is not null, Patience, 0f), "the battle was not given up");

        Assert.Equal(started.Body.battleId, BattleContext.ServerResult!.battleId);
        // The given-up battle is settled, not left open: the army that never deployed is home, and the war rules speak.
        var again = rig.Call<ServerClient.StartBattleResponse>(done => rig.Client(DeviceIdentity.Token).StartBattle(defender, force, done));
        Assert.Equal("already attacked today", ServerClient.ErrorOf(again));
    }

    /// <summary>A player at home with an army and the real world map scene, and a second player to strike at.</summary>
    private static FlowRig MapRig(out string other)
    {
        var rig = new FlowRig(ui: true, map: true);
        other = rig.Defender();
        rig.GiveArmy(4);
        rig.LoadHome();
        return rig;
    }

    private static WorldMapFlow? Map(FlowRig rig) => rig.Host.Runtime.Scenes.FindFirst<WorldMapFlow>();

    private static BattleFlow EnteredBattle(FlowRig rig)
    {
        Assert.True(rig.Host.RunUntilReal(
            () => rig.ActiveScene == BattleScene.Name && !SceneLoader.IsLoading && rig.Flow?.Sim is not null, Patience, 0.05f), "the battle was not entered");
        var flow = rig.Flow!;
        Assert.True(flow.IsServerBattle);
        return flow;
    }
}
