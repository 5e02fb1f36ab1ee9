/*
 * Runs the battle flow on a blueprint instead of a server's battle, and checks its deployment
 * rules, hints, focus taps and way home. Each test builds a `FlowRig`, fills the static
 * `BattleContext`, and only then loads the battle scene, because the flow takes its setup from
 * that hand-off as it starts. The shared hand-off is also why the class joins the collection that
 * runs without parallel tests. The last test hands over a server reply that cannot be fought and
 * follows it until the battle is given up.
 */
using Kelvaris.Battle;
using Kelvaris.Localization;
using Kelvaris.Net;

namespace Kelvaris.Client.Battle.Tests.Battle;

[Collection(FlowCollection.Name)]
public sealed class PracticeBattleTests
{
    /// <summary>
    /// Must be called after the rig is built, since the rig's constructor resets the process state.
    /// A null `army` is passed on as it is and means something other than an empty one: the flow
    /// then supplies its own units.
    /// </summary>
    private static BattleFlow Practice(FlowRig rig, Dictionary<string, int>? army)
    {
        BattleContext.Blueprint = new BaseBlueprint
        {
            DisplayName = "Drill Yard",
            Buildings = [new BlueprintBuilding { DefinitionId = "command_station", X = 8, Y = 8 }, new BlueprintBuilding { DefinitionId = "pulse_turret", X = 3, Y = 3 }],
        };
        BattleContext.ArmySnapshot = army;
        return rig.LoadBattle();
    }

    [Fact]
    public void A_practice_battle_sends_nothing_and_home_reports_it_unsettled()
    {
        using var rig = new FlowRig();
        var flow = Practice(rig, new Dictionary<string, int> { ["trooper"] = 3 });
        var shown = new List<bool>();
        // Each showing adds one entry, true only if it was marked as practice, named the
        // blueprint's base and had no verdict. The single true expected below therefore proves
        // both the content and that the result was shown once.
        flow.ResultShown += (_, practice, name, verdict) => shown.Add(practice && name == "Drill Yard" && verdict is null);
        Assert.False(flow.IsServerBattle);
        Assert.Equal("Drill Yard", flow.DefenderName);
        Assert.True(flow.TryDeployAt(flow.view!.CellToWorld(0.5f, 0.5f)));
        flow.AllAttack();
        rig.Host.RunFor(12, 0.5f);
        flow.EndBattle();
        rig.Host.RunFor(3, 0.1f);
        Assert.Equal([true], shown);
        Assert.Equal(BattleFinishState.None, flow.FinishState);

        flow.ReturnHome();
        var home = rig.WaitHome();
        // Gives a stray request time to reach the server before the lists are checked for being
        // empty.
        rig.Host.RunFor(2, 0.1f);
        Assert.Empty(rig.Seen("/v1/battle/"));
        Assert.Empty(rig.Seen("/commands"));
        Assert.Empty(rig.Seen("/finish"));
        // Home must receive the very result object of the simulation, not an equal one.
        Assert.Same(flow.Sim!.Result, home.LastResult);
        Assert.False(home.LastWasServerSettled);
        Assert.Equal(Kelvaris.Map.HomeScene.Name, rig.ActiveScene);
        Assert.Contains(rig.Host.Log.Lines(Engine.Logging.LogLevel.Info), l => l.Contains("Battle result applied: ", StringComparison.Ordinal) && l.EndsWith("(server settled: False)", StringComparison.Ordinal));
    }

    [Fact]
    public void Deploying_the_last_of_a_kind_moves_the_selection_and_the_very_last_ends_deployment()
    {
        using var rig = new FlowRig();
        var flow = Practice(rig, new Dictionary<string, int> { ["trooper"] = 1, ["ranger"] = 2, ["crawler"] = 0 });
        var changes = 0;
        flow.Changed += () => changes++;
        // A kind with a count of 0 is not offered at all, and the others keep the order of the
        // snapshot, so the first becomes the selection.
        Assert.Equal(["trooper", "ranger"], flow.Available.Keys);
        Assert.Equal("trooper", flow.SelectedUnitId);

        // Selecting a kind that is not on offer is ignored and leaves the selection alone.
        flow.SelectUnit("crawler");
        Assert.Equal("trooper", flow.SelectedUnitId);
        Assert.True(flow.TryDeployAt(flow.view!.CellToWorld(0.5f, 0.5f)));
        Assert.Equal("ranger", flow.SelectedUnitId);
        Assert.True(flow.TryDeployAt(flow.view.CellToWorld(0.5f, 2f)));
        // One ranger is left, so the selection stays. It moves only when the selected kind runs
        // out.
        Assert.Equal("ranger", flow.SelectedUnitId);
        // Cleared so that only the last deployment is counted: using up the army must raise
        // `Changed` once, not once for the unit and again for the end of deployment.
        changes = 0;
        Assert.True(flow.TryDeployAt(flow.view.CellToWorld(0.5f, 4f)));
        Assert.Equal(1, changes);
        // Kinds that run out during the battle stay listed with 0, unlike those that began with
        // none.
        Assert.All(flow.Available.Values, c => Assert.Equal(0, c));
        Assert.Equal(3, flow.Recorded.Count);
        Assert.Equal(3, flow.view.Units.Count);
    }

    [Fact]
    public void The_deploy_hint_tells_off_the_map_too_close_and_after_deployment_apart()
    {
        using var rig = new FlowRig();
        var flow = Practice(rig, new Dictionary<string, int> { ["trooper"] = 1 });

        Assert.False(flow.TryDeployAt(flow.view!.CellToWorld(-3f, 5f)));
        Assert.Equal(Loc.Get("battle.off_map"), flow.LastHint);
        // This cell lies on the map but right by the command station placed at (8, 8), so the
        // refusal is about distance.
        Assert.False(flow.TryDeployAt(flow.view.CellToWorld(10f, 10f)));
        Assert.Equal(Loc.Get("battle.too_close"), flow.LastHint);
        Assert.True(flow.TryDeployAt(flow.view.CellToWorld(0.5f, 0.5f)));
        // The place itself is allowed, but the only trooper is already out, so the hint must name
        // the end of deployment. Refused attempts leave no record, which is why one command
        // remains.
        Assert.False(flow.TryDeployAt(flow.view.CellToWorld(0.5f, 3f)));
        Assert.Equal(Loc.Get("battle.deploy_over"), flow.LastHint);
        Assert.Single(flow.Recorded);
        // If two of these texts were the same, the hint checks above could not tell the refusals
        // apart.
        Assert.Distinct(new[] { Loc.Get("battle.off_map"), Loc.Get("battle.too_close"), Loc.Get("battle.deploy_over") });
    }

    [Fact]
    public void Without_an_army_snapshot_every_catalog_unit_comes_five_times()
    {
        using var rig = new FlowRig();
        var flow = Practice(rig, null);
        // Without a snapshot the units come from the catalog, in its order, each with the flow's
        // local count.
        Assert.Equal(flow.Catalog!.Units.Select(u => u!.Id), flow.Available.Keys);
        Assert.All(flow.Available.Values, c => Assert.Equal(BattleFlow.LocalUnitCount, c));
    }

    [Fact]
    public void Taps_deploy_and_in_focus_mode_send_the_selected_kind_at_the_tapped_building()
    {
        using var rig = new FlowRig();
        var flow = Practice(rig, new Dictionary<string, int> { ["trooper"] = 2 });
        // Puts one trooper on the field to receive the focus order. The second is kept for the tap
        // that deploys.
        Assert.True(flow.TryDeployAt(flow.view!.CellToWorld(0.5f, 0.5f)));
        flow.ToggleFocusMode();
        Assert.True(flow.FocusMode);
        Assert.Equal(Loc.Format("battle.tap_focus", flow.Display("trooper")), flow.LastHint);
        var camera = flow.worldCamera!;
        // The first building of the blueprint, so this is the command station.
        var station = flow.Sim!.Buildings[0];
        var screen = camera.WorldToScreen(flow.view.FootprintCenterWorld(station));

        // A tap off the buildings deploys, in focus mode too.
        rig.Tap(Screen(camera.WorldToScreen(flow.view.CellToWorld(0.5f, 3f))));
        Assert.True(flow.FocusMode);
        Assert.Equal(BattleCommandType.Deploy, flow.Recorded[^1].Type);
        // No trooper is left to deploy, yet the focus tap below must still work, as it commands
        // those already on the field.
        Assert.Equal(0, flow.Available["trooper"]);

        rig.Tap(Screen(screen));

        // Focus mode lasts for one order: the tap on a building records the command and ends it,
        // while the deploying tap before did not.
        Assert.False(flow.FocusMode);
        var focus = flow.Recorded[^1];
        Assert.Equal(BattleCommandType.Focus, focus.Type);
        Assert.Equal(station.Id, focus.TargetBuildingId);
        Assert.Equal(Loc.Format("battle.focusing", flow.Display("trooper")), flow.LastHint);
    }

    /// <summary>
    /// Drops the depth, which a tap has no use for.
    /// </summary>
    private static System.Numerics.Vector2 Screen(System.Numerics.Vector3 point) => new(point.X, point.Y);

    /// <summary>
    /// Each row holds a label, a change that spoils an otherwise usable setup, and whether the
    /// reply carries no setup at all. The first row needs no change because its setup is left out
    /// entirely.
    /// </summary>
    public static TheoryData<string, Action<BattleSetup>?, bool> BrokenSetups => new()
    {
        { "a start reply without a setup", null, true },
        { "no buildings", s => s.Buildings = [], false },
        { "a kind the catalog lacks", s => s.Buildings![0].DefinitionId = "moon_base", false },
        { "a building without hit points", s => s.Buildings![0].MaxHp = 0, false },
        { "no strike force", s => s.StrikeForce = null, false },
        { "no configuration", s => s.Config = null, false },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void A_setup_that_cannot_make_a_battle_shows_a_hint_and_leaves_the_way_home(string name, Action<BattleSetup>? breakIt, bool noSetup)
    {
        Assert.NotNull(name);
        using var rig = new FlowRig();
        // Built anew for every row, so one row's damage cannot reach the next.
        var setup = new BattleSetup
        {
            Buildings = [new BattleBuilding { Id = 1, DefinitionId = "command_station", CellX = 8, CellY = 8, Footprint = 4, MaxHp = 100, Hp = 100 }],
            StrikeForce = new() { ["trooper"] = 3 },
        };
        breakIt?.Invoke(setup);
        // Writes the reply straight into the hand-off without asking the server, so no start
        // request is expected and the server has no battle "b1".
        BattleContext.Server = new ServerClient.StartBattleResponse { battleId = "b1", defenderName = "Real Rival", setup = noSetup ? null : setup };

        var flow = rig.LoadBattle();

        Assert.Null(flow.Sim);
        Assert.False(flow.IsServerBattle);
        // A missing setup and an unusable one get different texts, and the same text stands as
        // both the setup error and the hint.
        Assert.Equal(Loc.Get(noSetup ? "battle.no_setup" : "battle.bad_setup"), flow.SetupError);
        Assert.Equal(flow.SetupError, flow.LastHint);
        Assert.Empty(flow.Available);
        rig.Host.RunFor(1, 0.1f);
        // With no simulation a deployment is refused rather than throwing.
        Assert.False(flow.TryDeployAt(System.Numerics.Vector3.Zero));
        // Nothing of a battle is sent; the battle the server handed out is given up at once with an end command alone.
        Assert.True(rig.Host.RunUntilReal(() => rig.Seen("/finish").Count > 0, TimeSpan.FromSeconds(20), 0f), "nothing was given up");
        Assert.Empty(rig.Seen("/commands"));
        Assert.Empty(rig.Seen("/start"));
        // The server knows no battle "b1": its answer is final, and the give-up is not asked again.
        rig.Host.RunFor(5, 0.1f);
        // Checked again after more time has passed: a repeated give-up would show as a second
        // request.
        var giveUp = Assert.Single(rig.Seen("/finish"));
        Assert.Equal("/v1/battle/b1/finish", giveUp.Target);
        Assert.Equal(BattleCommandType.End, Assert.Single(ServerBattleTests.CommandsOf(giveUp)).Type);
        flow.ReturnHome();
        rig.WaitHome();
    }
}
