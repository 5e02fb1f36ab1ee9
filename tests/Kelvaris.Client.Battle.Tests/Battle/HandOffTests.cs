/*
 * Follows a battle from one scene to the next, with BattleContext as the static record that
 * carries the start reply, army, target and result between them. StartServerBattle or the home's
 * StartBattle fills it, BattleFlow fights and leaves its result, and HomeFlow applies that result
 * and then stays or goes on to the world map. Server battles also need the finish to be settled
 * before home is loaded. The record is shared by the whole process, hence the collection that
 * keeps these tests from running side by side.
 */
using Kelvaris.Battle;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Battle.Tests.Battle;

[Collection(FlowCollection.Name)]
public sealed class HandOffTests
{
    private const int Troopers = 6;

    [Fact]
    public void A_server_battle_goes_home_with_its_loot_and_losses_pulled_and_then_on_to_the_map()
    {
        using var rig = new FlowRig();
        var target = rig.Defender();
        rig.GiveArmy(Troopers);
        rig.LoadHome();
        // A copy, so that the pull after the battle cannot change the figures it is compared with.
        var balancesBefore = new Dictionary<string, int>(rig.Store.State!.Balances);

        var flow = rig.StartServerBattle(target, Troopers);
        ServerBattleTests.Strike(flow);
        rig.FightToTheEnd(flow);
        rig.WaitFinish(flow);
        var verdict = flow.Verdict!;
        flow.ReturnHome();
        var home = rig.WaitHome();

        Assert.True(home.LastWasServerSettled);
        Assert.Equal(target, home.LastNodeId);
        Assert.Same(flow.Sim!.Result, home.LastResult);
        // Home has to empty the record, or the next visit would apply this result or target again.
        Assert.False(BattleContext.HasPendingResult);
        Assert.Null(BattleContext.Server);
        Assert.Null(BattleContext.NodeId);
        Assert.False(BattleContext.ReturnToMap);
        // No entry for the troopers, or no loss list at all, counts as none lost.
        var lost = verdict.unitsLost?.GetValueOrDefault(FlowRig.Unit) ?? 0;
        var onServer = rig.Server.StateOf(rig.PlayerId).State;
        // The pull is a real request to the loopback server and may outlast the frames WaitHome
        // runs. With two lost, for example, the wait ends at 6 - 2 = 4 troopers and the server's
        // balances.
        Assert.True(rig.Host.RunUntilReal(
            () => FlowRig.Troopers(rig.Store.State) == Troopers - lost && rig.Store.State!.Balances.SequenceEqual(onServer.Balances),
            TimeSpan.FromSeconds(20), 0.05f), "the settled state was not pulled");
        Assert.Equal(FlowRig.Troopers(onServer), FlowRig.Troopers(rig.Store.State));
        // A battle may win no ore, and then the balances need not have moved.
        if (verdict.lootOre > 0)
            Assert.NotEqual(balancesBefore, rig.Store.State!.Balances);
        // StartServerBattle set ReturnToMap, which sends home on to the map after it has applied
        // the result.
        Assert.True(rig.Host.RunUntil(() => rig.ActiveScene == FlowRig.WorldMap, 300, 0.05f), "home did not go on to the map");
        Assert.Contains(rig.Host.Log.Lines(Engine.Logging.LogLevel.Info), l => l.EndsWith($"Battle result applied: {verdict.stars} stars (server settled: True)", StringComparison.Ordinal));
    }

    [Fact]
    public void Home_starts_a_practice_battle_with_its_army_even_after_a_server_battle()
    {
        using var rig = new FlowRig();
        rig.GiveArmy(4);
        var home = rig.LoadHome();
        Assert.True(home.CanAttack);
        // What an earlier server battle may leave behind must not be fought again.
        BattleContext.Server = new ServerClient.StartBattleResponse
        {
            battleId = "old",
            defenderName = "Old Rival",
            setup = new BattleSetup { Buildings = [new BattleBuilding { Id = 1, DefinitionId = "command_station", Footprint = 4, MaxHp = 10, Hp = 10 }] },
        };
        BattleContext.PendingResult = new BattleResult();

        home.StartBattle();
        Assert.True(rig.Host.RunUntilReal(() => rig.ActiveScene == BattleScene.Name && rig.Flow is { Sim: not null }, TimeSpan.FromSeconds(20), 0.05f));
        var flow = rig.Flow!;

        Assert.False(flow.IsServerBattle);
        Assert.Equal(EnemyBaseLayout.DefaultDisplayName, flow.DefenderName);
        Assert.Equal(new Dictionary<string, int> { [FlowRig.Unit] = 4 }, flow.Available);
        // The building count comes from the home's own enemy base, not from the single building of
        // the old reply.
        Assert.Equal(home.enemyBase!.ToBlueprint().Buildings.Count, flow.Sim!.Buildings.Count);
        Assert.Null(BattleContext.NodeId);
        Assert.False(BattleContext.ReturnToMap);

        flow.EndBattle();
        flow.ReturnHome();
        var back = rig.WaitHome();
        Assert.False(back.LastWasServerSettled);
        Assert.Same(flow.Sim.Result, back.LastResult);
        // ReturnToMap was not set, so home must still be there after another second.
        rig.Host.RunFrames(20, 0.05f);
        Assert.Equal(HomeScene.Name, rig.ActiveScene);
    }

    [Fact]
    public void Going_home_while_the_finish_retries_waits_for_the_verdict()
    {
        using var rig = new FlowRig();
        var target = rig.Defender();
        rig.GiveArmy(Troopers);
        var flow = rig.StartServerBattle(target, Troopers);
        // The path holds the battle's id, so the fault can be set only after the start, and it
        // must be in place before EndBattle sends the finish.
        rig.Server.Faults.Next($"/v1/battle/{BattleContext.Server!.battleId}/finish", Fault.StatusCode(503, "unavailable"), 2);
        ServerBattleTests.Strike(flow);
        rig.Host.RunFrames(5, 0.1f);
        flow.EndBattle();

        // While the finish is still sending, ReturnHome just notes the request; the scene changes
        // once the verdict is in.
        flow.ReturnHome();
        rig.Host.RunFrames(5, 0.1f);
        Assert.Equal(BattleScene.Name, rig.ActiveScene);
        Assert.True(flow.ReturnRequested);
        Assert.Equal(BattleFinishState.Sending, flow.FinishState);

        var home = rig.WaitHome();
        Assert.Equal(BattleFinishState.Settled, flow.FinishState);
        Assert.True(home.LastWasServerSettled);
        // Two refused attempts and the one that settled.
        Assert.Equal(3, rig.Seen("/finish").Count);
        Assert.Contains(rig.Host.Log.Lines(Engine.Logging.LogLevel.Info), l => l.EndsWith($"Battle result applied: {flow.Verdict!.stars} stars (server settled: True)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_attack_button_opens_the_world_map_through_the_home_flow()
    {
        using var rig = new FlowRig();
        var home = rig.LoadHome();
        // There is no army here, so StartBattle must leave the player at home.
        Assert.False(home.CanAttack);
        home.StartBattle();
        rig.Host.RunFrames(10, 0.05f);
        Assert.Equal(HomeScene.Name, rig.ActiveScene);

        home.OpenMap();

        Assert.True(rig.Host.RunUntil(() => rig.ActiveScene == FlowRig.WorldMap, 300, 0.05f));
    }
}
