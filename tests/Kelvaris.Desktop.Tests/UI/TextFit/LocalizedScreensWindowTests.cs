/*
 * Draws long-text screens in a real window and saves pictures of them in each language and size.
 * Each test hands Run a script that gets the frame number and acts on fixed frames: load a scene,
 * open a panel, take a shot some frames later. Run prepares the loopback server, the signed-in
 * player and the store before the window opens, and waits for the pictures after it closes. The
 * tests assert the number of shots and the absence of rig faults; whether the texts fit is not
 * measured here.
 */
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Core;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Desktop.Tests.UI.TextFit;

/// <summary>
/// The screens with the longest texts in Azerbaijani and Russian, in the real window at the smallest and the usual
/// size: the build menu on its economy and defence tabs, the building menu with the barracks' side panel, the
/// profile, and the world map with a base selected.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LocalizedScreensWindowTests
{
    /// <summary>
    /// Leaves 29 frames between loading the home scene on frame 1 and opening a panel in it.
    /// </summary>
    private const int OpenAt = 30;

    public static TheoryData<Language, int, int> Cases() => new()
    {
        { Language.Az, 1024, 600 },
        { Language.Az, 1280, 720 },
        { Language.Ru, 1024, 600 },
        { Language.Ru, 1280, 720 },
    };

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void The_build_menu_draws_its_cards_in_the_language(Language language, int width, int height)
    {
        var saved = Run(language, width, height, (rig, frame, shoot) =>
        {
            if (frame == 1)
                rig.Runtime.Scenes.Load(HomeScene.Name);
            // Looked up on every frame, because on the first ones the scene may not hold it yet;
            // the result is used from OpenAt on.
            var menu = rig.Runtime.Scenes.FindFirst<BuildMenuController>();
            if (frame == OpenAt)
                menu!.OpenDrawer();
            if (frame == 70)
                shoot("build-menu");
            if (frame == 72)
                menu!.SelectTab(BuildMenuController.Tab.Defence);
            if (frame == 100)
                shoot("build-menu-defence");
            // The drawer is closed before the barracks are selected, so the third shot shows the
            // building menu without the build menu. The barracks come from the base that Run
            // loads.
            if (frame == 102 && rig.Runtime.Scenes.FindFirst<MapController>() is { } map)
            {
                menu!.CloseDrawer();
                var barracks = map.Buildings.First(b => b.Definition.Id == "barracks");
                rig.Runtime.Scenes.FindFirst<Buildings.PlacementController>()!.Select(barracks);
                rig.Runtime.Scenes.FindFirst<BuildingMenuController>()!.Show(barracks);
            }
            if (frame == 140)
                shoot("building-menu");
            // Returning false closes the window, so the script keeps going for two frames after
            // asking for its last shot.
            return frame < 142;
        });

        Assert.Equal(3, saved.Count);
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void The_profile_draws_the_server_profile_in_the_language(Language language, int width, int height)
    {
        var saved = Run(language, width, height, (rig, frame, shoot) =>
        {
            if (frame == 1)
                rig.Runtime.Scenes.Load(HomeScene.Name);
            if (frame == OpenAt)
                rig.Runtime.Scenes.FindFirst<HudController>()!.OpenProfile();
            // The 80 frames since opening give the server's answer time to arrive and be drawn.
            if (frame == 110)
                shoot("profile");
            return frame < 112;
        });

        Assert.Single(saved);
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void The_world_map_draws_a_selected_base_in_the_language(Language language, int width, int height)
    {
        // Kept outside the script so that the nodes can still be checked after the window has
        // closed.
        WorldMapFlow? flow = null;
        var saved = Run(language, width, height, (rig, frame, shoot) =>
        {
            if (frame == 1)
            {
                rig.Runtime.Scenes.Load(WorldMapScene.Name);
                flow = rig.Runtime.Scenes.FindFirst<WorldMapFlow>();
            }
            if (frame == 90)
                shoot("world-map");
            // Prefers a base that can be attacked and falls back to the first node. With no nodes
            // nothing is selected, and the last assertion fails the test.
            if (frame == 95 && flow?.View is { Nodes.Count: > 0 } view)
                flow.Select(view.Nodes.FirstOrDefault(n => n.Info.canAttack) ?? view.Nodes[0]);
            if (frame == 170)
                shoot("world-map-selected");
            return frame < 172;
        });

        Assert.Equal(2, saved.Count);
        Assert.NotEmpty(flow!.View!.Nodes);
    }

    /// <summary>
    /// A signed-in level-6 base (the text-fit check's, without its level-up) on a loopback server, the window of the given size in the language; the script runs
    /// after every drawn frame until it returns false and names its shots, saved as "name-lang-WxH.png".
    /// </summary>
    private static List<string> Run(Language language, int width, int height, Func<WindowRunRig, int, Action<string>, bool> script)
    {
        using var server = new LoopbackRig();
        using var rig = new WindowRunRig();
        ProcessState.On(rig.Runtime, server: server.BaseUrl);
        SceneRegistry.RegisterAll(rig.Runtime.Scenes);
        GameServices.Ensure();
        Loc.Set(language);
        var (token, playerId) = server.SignIn(DeviceIdentity.Commit());
        DeviceIdentity.Token = token;
        server.Server.ChangeState(playerId, state =>
        {
            // The shared base has a level-up pending, which would open its panel on the home
            // scene, so it is cleared here.
            TextFitTests.Base(state);
            state.PendingLevelUps.Clear();
        });
        // Loaded from the server's copy after the change, so that the client and the server start
        // from the same state.
        GameServices.Instance.Store.Load(server.Server.StateOf(playerId).State);
        var named = server.Post(token, "/v1/profile/name", new { name = language == Language.Ru ? "Сокол" : "Şahin" });
        GameServices.Instance.PlayerTag = (string)named["tag"]!;
        GameServices.Instance.PlayerName = (string)named["name"]!;
        var shots = new List<Task<string>>();
        // For Azerbaijani at 1024 by 600 the shot "profile" becomes "profile-az-1024x600.png".
        var suffix = "-" + language.ToString().ToLowerInvariant() + "-" + width + "x" + height + ".png";
        rig.Run("Kelvaris localized screens", host =>
        {
            var more = script(rig, host.FrameCount, name =>
            {
                var path = TestPaths.Screenshot(name + suffix);
                // Removes the picture of an earlier run, so an old file cannot pass for a new one.
                File.Delete(path);
                shots.Add(host.RequestScreenshot(path));
            });
            if (!more)
                host.Exit();
        }, width, height);
        // Shots are written asynchronously, so each gets up to ten seconds; after this the results
        // below are read without blocking.
        Assert.All(shots, shot => Assert.True(shot.Wait(TimeSpan.FromSeconds(10)), "a screenshot was not written"));
        Assert.Empty(rig.Faults());
        return shots.Select(s => s.Result).ToList();
    }
}
