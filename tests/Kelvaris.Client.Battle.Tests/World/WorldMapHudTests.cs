/*
 * Checks what the map HUD shows as the flow's state changes: the preview panel, the attack button,
 * the ranking, the back key, the loading label and toasts. Tests act through the flow, the
 * navigation or scripted input, run frames, and then read the elements by name. Waits on the
 * server or the clock use RunUntil, which runs until a condition holds or 20 real seconds are
 * over. WorldRigProbe supplies a real world with one changed date for the test of the returning
 * army.
 */
using System.Text.Json;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Battle.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class WorldMapHudTests
{
    [Fact]
    public void The_preview_shows_name_and_tag_scouts_in_place_and_ignores_a_base_for_another_node()
    {
        using var rig = new WorldRig();
        var tagged = rig.View.Nodes.First(n => n.Info.canAttack && !string.IsNullOrEmpty(n.Info.tag));

        // No frame runs between selecting and the checks below, so they see the preview before the
        // base can arrive.
        rig.Flow.Select(tagged);
        Assert.Equal(tagged.Info.name + " #" + tagged.Info.tag, rig.Text("preview-title"));
        Assert.Equal(Loc.Get("map.scouting"), rig.Text("preview-loot"));
        Assert.Equal(Loc.Get("map.scouting_base"), rig.Text("preview-status"));
        Assert.True(rig.Element("preview-status").HasClass("blocked"));
        Assert.False(rig.Element("attack-button").EnabledSelf);

        Assert.True(rig.RunUntil(() => rig.Flow.BaseOf(tagged.Info.id) is not null));
        rig.Host.RunFrame();
        var scouted = rig.Flow.BaseOf(tagged.Info.id)!;
        // The second argument is left empty and the end trimmed, so only the text up to the loot
        // amount is compared.
        Assert.StartsWith(Loc.Format("map.loot_upto", scouted.loot.ToString("N0"), "").TrimEnd(), rig.Text("preview-loot"));
        Assert.Equal(Loc.Format("map.base_info", scouted.power.ToString("N0"), scouted.defenders, scouted.buildings!.Count), rig.Text("preview-strength"));
        Assert.Equal(Loc.Get("map.ready"), rig.Text("preview-status"));
        Assert.True(rig.Element("attack-button").EnabledSelf);

        // A name with braces and a hash must appear unchanged, so it may not be used as a format
        // string; an empty tag must add no " #".
        var untagged = new ServerClient.WorldNode { id = "x", name = "Plain {0} #x", tag = "" };
        rig.Hud.ShowPreview(new Kelvaris.World.WorldMapView.NodeVisual { Info = untagged, World = default, Marker = tagged.Marker });
        Assert.Equal("Plain {0} #x", rig.Text("preview-title"));

        var other = rig.View.Nodes.First(n => n != tagged);
        rig.Flow.Select(other);
        string strength = rig.Text("preview-strength");
        // Fetches a base for the node that is no longer selected; its reply may not overwrite the
        // numbers of the one on show.
        rig.Flow.StartTask(rig.Flow.FetchBase(tagged.Info.id));
        rig.Host.RunFrames(5);
        Assert.Equal(strength, rig.Text("preview-strength"));
    }

    [Fact]
    public void The_attack_button_comes_back_within_a_second_of_the_army_returning()
    {
        using var rig = new WorldRig(start: false);
        var now = DateTime.UtcNow;
        var probe = new WorldRigProbe(rig);
        // The argument is evaluated before Next runs, so the probe's own request gets the server's
        // true answer and the fault is left for Open. Opening and scouting have to finish within
        // the 1.5 seconds for the next checks to find the army still away.
        rig.Server.Faults.Next("/v1/world", new Fault { Body = probe.WorldWithRealNeighbours(now.AddSeconds(1.5)) });
        rig.Open();
        var node = rig.Attackable();
        rig.Scout(node);
        Assert.False(rig.Element("attack-button").EnabledSelf);
        Assert.StartsWith(Loc.Format("map.army_returning", "").Trim(), rig.Text("army-label"));

        Assert.True(rig.RunUntil(() => DateTime.UtcNow > now.AddSeconds(1.5)));
        // Time is taken only once the army is due, so the limit below measures the HUD's delay
        // alone: one second plus 0.2 for slack.
        var lapsed = DateTime.UtcNow;
        Assert.True(rig.RunUntil(() => rig.Element("attack-button").EnabledSelf));
        Assert.True(DateTime.UtcNow - lapsed < TimeSpan.FromSeconds(1.2), "the button came back late");
    }

    [Fact]
    public void The_ranking_lists_the_planet_with_the_players_own_line_and_loads_once_at_a_time()
    {
        using var rig = new WorldRig();
        rig.Flow.Select(rig.View.Nodes[0]);

        rig.Hud.Nav!.Open(rig.Hud.LeaderboardScreen);
        // Opening the screen has already started a load, so this second one overlaps it and must
        // send nothing; the single request counted below covers both.
        rig.Hud.StartTask(rig.Hud.LoadLeaderboard());
        Assert.Null(rig.Flow.Selected);
        Assert.Equal(Loc.Get("common.loading"), ((TextElement)rig.Element("leaderboard-me")).Text);
        Assert.True(rig.RunUntil(() => !rig.Hud.IsLeaderboardBusy));
        rig.Host.RunFrames(2);

        Assert.Equal(1, rig.Calls("/v1/leaderboard"));
        Assert.Equal(Loc.Format("map.ranking_title", "Ashfall"), rig.Text("leaderboard-title"));
        // Formats with empty arguments and keeps what stands before the '#', which leaves the
        // wording without the rank and other values.
        Assert.StartsWith(Loc.Format("map.you_are", "", "", "").Split('#')[0], rig.Text("leaderboard-me"));
        var rows = rig.Element("leaderboard-list").FindAllClass("lb-row").ToList();
        Assert.NotEmpty(rows);
        Assert.Single(rows, r => r.HasClass("me"));
        Assert.StartsWith("#1", ((TextElement)rows[0].FindClass("lb-rank")!).Text);

        // The second load fails after a good one, which shows that the old rows are removed and
        // not left under the error text.
        rig.Server.Faults.Next("/v1/leaderboard", new Fault { Status = 500 });
        rig.Hud.Nav.CloseAll();
        rig.Hud.Nav.Open(rig.Hud.LeaderboardScreen);
        Assert.True(rig.RunUntil(() => !rig.Hud.IsLeaderboardBusy));
        Assert.Equal(Loc.Get("map.rank_failed"), rig.Text("leaderboard-me"));
        Assert.Empty(rig.Element("leaderboard-list").FindAllClass("lb-row"));
    }

    [Fact]
    public void The_back_key_closes_the_preview_first_then_goes_home()
    {
        using var rig = new WorldRig();
        rig.Flow.Select(rig.View.Nodes[0]);

        // The open preview uses up the first press, so the scene may change only on the second.
        rig.Input.PressBack();
        rig.Host.RunFrames(2);
        Assert.Null(rig.Flow.Selected);
        Assert.False(rig.Element("preview-panel").HasClass("visible"));
        Assert.Equal(Kelvaris.World.WorldMapScene.Name, rig.Runtime.Scenes.ActiveSceneName);

        rig.Input.PressBack();
        rig.Host.RunFrames(2);
        Assert.True(rig.RunUntil(() => rig.Runtime.Scenes.ActiveSceneName == "Home"));
    }

    [Fact]
    public void The_loading_label_shows_while_the_world_loads_and_a_toast_hides_after_its_time()
    {
        // Repeats the steps of WorldRig.Open by hand, since Open returns only after loading has
        // ended. The 400 ms delay keeps the label up long enough to be checked, and the server is
        // set before the first frame runs.
        using var rig = new WorldRig(start: false);
        rig.Server.Faults.Next("/v1/world", new Fault { Delay = TimeSpan.FromMilliseconds(400) });
        rig.Runtime.Scenes.Load(Kelvaris.World.WorldMapScene.Name);
        var flow = rig.Runtime.Scenes.FindFirst<Kelvaris.World.WorldMapFlow>()!;
        var hud = rig.Runtime.Scenes.FindFirst<Kelvaris.UI.WorldMapHudController>()!;
        flow.UseServer(rig.Server.BaseUrl);
        rig.Host.RunFrame();
        var loading = hud.Root!.Find("loading-label")!;

        Assert.True(flow.IsLoading);
        Assert.Equal(Display.Flex, loading.Style.Display);
        Assert.True(rig.Host.RunUntilReal(() => !flow.IsLoading, TimeSpan.FromSeconds(20)));
        Assert.Equal(Display.None, loading.Style.Display);

        hud.ShowToast("hello");
        // Shown at 2.3 seconds and gone at 2.5, so the toast's time must end between the two.
        rig.Host.RunFor(2.3);
        Assert.True(hud.IsToastShown);
        rig.Host.RunFor(0.2);
        Assert.False(hud.IsToastShown);
    }

    /// <summary>The server's own world for this player, with the army's return changed.</summary>
    private sealed class WorldRigProbe(WorldRig rig)
    {
        public string WorldWithRealNeighbours(DateTime armyReturn)
        {
            // Uses the rig's token, so the neighbours are those of the same player and their ids
            // can be scouted on the server later.
            var client = new ServerClient(rig.Server.BaseUrl, rig.Runtime) { Token = rig.Token };
            ServerClient.Reply<ServerClient.WorldResponse>? reply = null;
            var owner = new Kelvaris.Engine.Runtime.SceneObject("probe", rig.Runtime).AddComponent<Owner>();
            owner.StartTask(client.GetWorld(r => reply = r));
            Assert.True(rig.RunUntil(() => reply is not null));
            owner.SceneObject.Destroy();
            var world = reply!.Body!;
            world.armyReturnUtc = armyReturn;
            return JsonSerializer.Serialize(world, ServerClient.JsonSettings);
        }
    }

    /// <summary>
    /// Requests run as tasks on a component; before the map is open there is none to borrow, so the
    /// probe brings an empty one.
    /// </summary>
    private sealed class Owner : Kelvaris.Engine.Runtime.Component;
}
