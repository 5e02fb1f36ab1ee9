/*
 * Tests the world map against a test server, from loading the world to handing a battle over to
 * the battle scene. Faults queued on a path replace or delay the server's answer, and RunUntil
 * then runs the host until the flow reacts. A test that shapes the world answer or sets a pending
 * revenge creates the rig with start: false, prepares, and only then calls Open, since opening the
 * map is what uses them up. AttackBlocker is the shared rule: it returns the reason an attack is
 * refused, or null if it may go ahead.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kelvaris.Battle;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Server.Faults;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Client.Battle.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class WorldMapFlowTests
{
    private const string StartPath = "/v1/battle/start";
    private const string WorldPath = "/v1/world";

    [Fact]
    public void The_world_loads_from_the_server_and_lays_out_every_neighbour_with_its_label()
    {
        using var rig = new WorldRig();

        Assert.NotNull(rig.Flow.World);
        Assert.NotEmpty(rig.View.Nodes);
        // Each neighbour gets exactly one node and each node exactly one label, so a skipped or
        // doubled entry shows up in the counts.
        Assert.Equal(rig.Flow.World!.neighbors!.Count, rig.View.Nodes.Count);
        Assert.Equal(rig.View.Nodes.Count, rig.Hud.Labels.Count);
        Assert.Equal(DisplayFlex, rig.Hud.Labels[0].Label.ResolvedStyle.Display);
        Assert.Equal(Kelvaris.Engine.UI.Display.None, rig.Element("loading-label").Style.Display);
        Assert.Contains(rig.Host.Log.Entries, e => e.Line.Contains("World loaded: planet", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unscouted_base_is_blocked_with_scouting_until_its_base_arrives_then_the_attack_fills_the_hand_off()
    {
        using var rig = new WorldRig(army: 4);
        var node = rig.Attackable();

        // Selecting a node also requests its base. Until that answer arrives the blocker reports
        // scouting, and BaseOf returning a value is the sign that the attack is free.
        rig.Flow.Select(node);
        Assert.Equal(Loc.Get("map.scouting_base"), rig.Flow.AttackBlocker(node));
        Assert.True(rig.RunUntil(() => rig.Flow.BaseOf(node.Info.id) is not null));
        Assert.Null(rig.Flow.AttackBlocker(node));

        rig.Flow.AttackSelected();
        Assert.True(rig.RunUntil(() => BattleContext.Server is not null), "no battle started: " + rig.Hud.ToastText);
        // The server battle is set before the scene changes, so the hand-off is read here, while
        // it is fresh.
        rig.Host.RunFrames(3);

        Assert.NotNull(BattleContext.Server!.setup);
        // A server battle is described by its setup, so the blueprint that practice battles use
        // must be empty.
        Assert.Null(BattleContext.Blueprint);
        Assert.Equal(new Dictionary<string, int> { ["trooper"] = 4 }, BattleContext.ArmySnapshot);
        Assert.Equal(node.Info.id, BattleContext.NodeId);
        Assert.True(BattleContext.ReturnToMap);
        Assert.False(BattleContext.HasPendingResult);
        Assert.True(rig.RunUntil(() => rig.Runtime.Scenes.ActiveSceneName == "Battle"));
    }

    [Fact]
    public void A_second_start_while_one_runs_is_dropped()
    {
        using var rig = new WorldRig();
        var node = rig.Attackable();
        // The delay keeps the first start running while the second is handed in. The 409 then ends
        // it on the map, so exactly one call is counted.
        rig.Server.Faults.Next(StartPath, new Fault { Status = 409, Body = Error("daily attack limit"), Delay = TimeSpan.FromMilliseconds(300) });

        rig.Flow.StartTask(rig.Flow.StartServerBattle(node.Info.id, node.Info.name));
        rig.Flow.StartTask(rig.Flow.StartServerBattle(node.Info.id, node.Info.name));
        Assert.True(rig.RunUntil(() => !rig.Flow.IsStarting));
        rig.Host.RunFrames(3);

        Assert.Equal(1, rig.Calls(StartPath));
        Assert.Equal(Loc.Get("err.daily_limit"), rig.Hud.ToastText);
    }

    /// <summary>
    /// Each row holds a label for failures, the fault and the wanted toast in the notation of
    /// Expected. Codes are matched by exact letter case: "shielded" finds its friendly text, while
    /// "Shielded" is shown as the server sent it.
    /// </summary>
    public static TheoryData<string, Fault, string> RefusedStarts() => new()
    {
        { "known code", new Fault { Status = 409, Body = Error("shielded") }, "err.shielded" },
        { "code in other letter case", new Fault { Status = 409, Body = Error("Shielded") }, "=Shielded" },
        { "unknown code", new Fault { Status = 409, Body = Error("the moon is in the way") }, "=the moon is in the way" },
        { "network failure", new Fault { Drop = true }, "common.no_connection" },
        { "500 without a code", new Fault { Status = 500 }, "err.start_failed|500" },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void A_refused_start_toasts_the_friendly_text_and_stays_on_the_map(string because, Fault fault, string expected)
    {
        using var rig = new WorldRig();
        var node = rig.Attackable();
        int blocked = 0;
        rig.Flow.AttackBlocked += () => blocked++;
        // Queued once for each possible attempt, so that a retry after a dropped call meets the
        // same fault and not a working server.
        rig.Server.Faults.Next(StartPath, fault, WorldMapFlow.StartAttempts);

        rig.Flow.StartTask(rig.Flow.StartServerBattle(node.Info.id, node.Info.name));
        Assert.True(rig.RunUntil(() => !rig.Flow.IsStarting), because);
        rig.Host.RunFrames(2);

        Assert.Equal(Expected(expected), rig.Hud.ToastText);
        // Only a start whose answer was lost is asked again.
        Assert.Equal(fault.Drop ? WorldMapFlow.StartAttempts : 1, rig.Calls(StartPath));
        // The event is raised once per start, however many attempts that start took.
        Assert.Equal(1, blocked);
        Assert.Null(BattleContext.Server);
        Assert.Equal(WorldMapScene.Name, rig.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The moment is passed in, so the result does not hang on the machine's clock. In the second
    /// case the ten minutes to the army's return cross into a new year.
    /// </summary>
    [Theory]
    [InlineData("2027-03-14T09:30:00Z")]
    [InlineData("2028-12-31T23:55:00Z")]
    public void A_returning_army_blocks_before_a_shield_and_a_shield_ending_exactly_now_does_not_block(string at)
    {
        using var rig = new WorldRig(start: false);
        var now = Utc(at);
        var shieldEnd = now.AddHours(1);
        rig.Server.Faults.Next(WorldPath, new Fault { Body = World(now.AddMinutes(10), shieldEnd, canAttack: true) });
        rig.Open();
        var node = rig.View.Nodes[0];

        // Both reasons hold at this moment, the army being away for 10 minutes and the shield up
        // for 60; the army is the one reported.
        var returning = rig.Flow.AttackBlocker(node, now);
        Assert.Equal(Loc.Format("map.army_returning_dash", UiText.Span(TimeSpan.FromMinutes(10))), returning);

        // Twenty minutes on the army is back, and the shield has 40 of its 60 minutes left.
        var afterReturn = now.AddMinutes(20);
        Assert.Equal(Loc.Format("map.shielded_for", UiText.Span(shieldEnd - afterReturn)), rig.Flow.AttackBlocker(node, afterReturn));
        // At the exact end the shield no longer counts, so the check falls through to the next
        // reason, the base that is not scouted yet.
        Assert.Equal(Loc.Get("map.scouting_base"), rig.Flow.AttackBlocker(node, shieldEnd));
    }

    [Theory]
    [InlineData("2027-03-14T09:30:00Z")]
    [InlineData("2028-12-31T23:55:00Z")]
    public void The_attack_checks_come_in_their_order_and_the_own_node_is_never_a_target(string at)
    {
        using var rig = new WorldRig(army: 0, start: false);
        var now = Utc(at);
        rig.Server.Faults.Next(WorldPath, new Fault { Body = World(null, null, canAttack: false, includeMe: true) });
        rig.Open();

        Assert.Equal(Loc.Get("map.select_base"), rig.Flow.AttackBlocker(null, now));
        // The own node gets the same answer as no selection at all.
        Assert.Equal(Loc.Get("map.select_base"), rig.Flow.AttackBlocker(rig.View.Nodes.Single(n => n.Own), now));
        var other = rig.View.Nodes.First(n => !n.Own);
        // This neighbour is also out of reach, yet the empty army is named first. Only after
        // SetArmy does the reach become the reason.
        Assert.Equal(Loc.Get("map.no_army"), rig.Flow.AttackBlocker(other, now));
        rig.SetArmy(5);
        Assert.Equal(Loc.Get("map.out_of_reach"), rig.Flow.AttackBlocker(other, now));
    }

    [Fact]
    public void A_tap_near_a_neighbour_selects_it_near_home_goes_home_and_on_empty_ground_deselects()
    {
        using var rig = new WorldRig();
        var node = rig.View.Nodes[0];
        bool? selected = null;
        rig.Flow.NodeSelected += s => selected = s;

        // The tap is slightly off the node's centre, so this covers the pick radius and not just a
        // direct hit.
        rig.ClickWorld(node.World + new Vector3(0.2f, 0.3f, 0f));
        Assert.Same(node, rig.Flow.Selected);
        Assert.True(selected);
        Assert.True(rig.Element("preview-panel").HasClass("visible"));

        rig.ClickWorld(FarFromEverything(rig));
        Assert.Null(rig.Flow.Selected);
        Assert.False(selected);
        Assert.False(rig.Element("preview-panel").HasClass("visible"));

        // The home scene is loaded over several frames, hence the wait for the active scene.
        rig.ClickWorld(rig.View.PlayerWorld + new Vector3(0.1f, 0.5f, 0f));
        Assert.True(rig.RunUntil(() => rig.Runtime.Scenes.ActiveSceneName == "Home"));
    }

    [Fact]
    public void A_revenge_without_an_army_toasts_and_calls_nothing_and_the_target_is_consumed()
    {
        using var rig = new WorldRig(army: 0, start: false);
        // Must be set before Open, because the map takes the target while it opens. It is cleared
        // even though the missing army stops the attack, so a later visit does not try it again.
        BattleContext.PendingRevengeId = "someone";

        rig.Open();

        Assert.Null(BattleContext.PendingRevengeId);
        Assert.Equal(Loc.Get("map.no_army_revenge"), rig.Hud.ToastText);
        Assert.Equal(0, rig.Calls(StartPath));
    }

    [Theory]
    [InlineData(false, "map.load_failed|503")]
    [InlineData(true, "map.load_noconn")]
    public void A_failed_load_toasts_ignores_taps_and_forgets_a_pending_revenge(bool drop, string expected)
    {
        using var rig = new WorldRig(start: false);
        rig.Server.Faults.Next(WorldPath, drop ? new Fault { Drop = true } : new Fault { Status = 503 });
        BattleContext.PendingRevengeId = "someone";

        rig.Open();
        // On a loaded world a tap this close to home would leave for the home scene; staying on
        // the map shows that taps are ignored without a world.
        rig.ClickWorld(rig.View.PlayerWorld + new Vector3(0f, 0.3f, 0f));

        Assert.Equal(Expected(expected), rig.Hud.ToastText);
        Assert.Null(rig.Flow.World);
        Assert.Null(BattleContext.PendingRevengeId);
        Assert.Equal(WorldMapScene.Name, rig.Runtime.Scenes.ActiveSceneName);
        Assert.Contains(rig.Host.Log.Entries, e => e.Line.Contains(WorldMapFlow.WorldFailedLine, StringComparison.Ordinal));
        // Three more seconds give a revenge that was wrongly kept the time to start a battle.
        rig.Host.RunFor(3.0);
        Assert.Equal(0, rig.Calls(StartPath));
    }

    [Fact]
    public void The_blueprint_of_a_scouted_base_lists_its_buildings_and_loot()
    {
        using var rig = new WorldRig();
        var node = rig.Attackable();
        // There is no blueprint until the base has been scouted; Scout must finish before
        // BlueprintOf can return one.
        Assert.Null(rig.Flow.BlueprintOf(node.Info));
        rig.Scout(node);

        var scouted = rig.Flow.BaseOf(node.Info.id)!;
        var blueprint = rig.Flow.BlueprintOf(node.Info)!;

        Assert.Equal(node.Info.name, blueprint.DisplayName);
        Assert.Equal(scouted.buildings!.Count, blueprint.Buildings.Count);
        Assert.All(blueprint.Buildings, b => Assert.True(b.Level >= 1));
        // The server's single loot figure becomes one pool entry holding the whole amount.
        Assert.Equal(scouted.loot, Assert.Single(blueprint.LootPool).Amount);
    }

    private static Kelvaris.Engine.UI.Display DisplayFlex => Kelvaris.Engine.UI.Display.Flex;

    /// <summary>
    /// Builds the error body the client reads its code from: "shielded" gives {"error":"shielded"}.
    /// </summary>
    private static string Error(string code) => JsonSerializer.Serialize(new { error = code });

    /// <summary>"=text" is the text itself, "key|arg" the key formatted with the argument, else the key's text.</summary>
    private static string Expected(string wanted)
    {
        if (wanted.StartsWith('='))
            return wanted[1..];
        // One argument at most is supported: "err.start_failed|500" formats the key with the
        // number 500, and a key without a bar is looked up as it is.
        var parts = wanted.Split('|');
        return parts.Length == 2 ? Loc.Format(parts[0], long.Parse(parts[1], CultureInfo.InvariantCulture)) : Loc.Get(wanted);
    }

    /// <summary>
    /// Walks the map in steps of 0.25 and returns the first point that no node or home would claim.
    /// The point must also be in the camera's view, since a click is only possible on visible
    /// ground. Throws if the map has no such point, so a crowded map does not pass for a failed
    /// deselect.
    /// </summary>
    private static Vector3 FarFromEverything(WorldRig rig)
    {
        var bounds = rig.View.Bounds;
        for (float x = bounds.Min.X; x < bounds.Max.X; x += 0.25f)
        {
            for (float y = bounds.Min.Y; y < bounds.Max.Y; y += 0.25f)
            {
                var p = new Vector3(x, y, 0f);
                // Home is measured from 0.3 above the player's position, and 1.5 is the distance
                // kept from both nodes and home.
                bool clear = rig.View.NodeAt(p, 1.5f) is null && Vector2.Distance(new Vector2(x, y), new Vector2(rig.View.PlayerWorld.X, rig.View.PlayerWorld.Y + 0.3f)) > 1.5f;
                if (clear && rig.Flow.worldCamera!.ViewBounds.Contains(new Vector2(x, y)))
                    return p;
            }
        }
        throw new InvalidOperationException("no empty ground");
    }

    /// <summary>A world of three neighbours; the first may be shielded, the army may be returning.</summary>
    private static DateTime Utc(string at) =>
        DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Returns the body for a world answer, written with the client's own JSON settings so that the
    /// client can read it back. The shield and canAttack apply to n1 only; n2 and n3 can always be
    /// attacked. A null time means no shield, or an army at home.
    /// </summary>
    private static string World(DateTime? armyReturn, DateTime? shield, bool canAttack, bool includeMe = false)
    {
        var neighbours = new List<ServerClient.WorldNode>
        {
            new() { id = "n1", name = "Vex", level = 3, canAttack = canAttack, shieldUntilUtc = shield },
            new() { id = "n2", name = "Orrin", level = 2, canAttack = true },
            new() { id = "n3", name = "Kael", level = 4, canAttack = true },
        };
        // The own entry carries the same id as me and goes first, so a test that took Nodes[0]
        // blindly would get the own base.
        if (includeMe)
            neighbours.Insert(0, new ServerClient.WorldNode { id = "me", name = "Me", level = 1 });
        var world = new ServerClient.WorldResponse
        {
            // The flow takes its time from the caller, never from this member.
            serverUtc = Utc("2027-03-14T09:30:00Z"),
            planetId = 1,
            me = new ServerClient.WorldNode { id = "me", name = "Me", level = 1 },
            neighbors = neighbours,
            armyReturnUtc = armyReturn,
            warPoints = 120,
        };
        return JsonSerializer.Serialize(world, ServerClient.JsonSettings);
    }
}
