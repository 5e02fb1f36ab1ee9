/*
 * Walks one headless game through its screens and collects the texts that do not fit, for every
 * pair of language and window size. The main test goes from login to home, then through the
 * windows, the world map, a battle and the loading screen, with a helper for each later stage. All
 * of them share one TextFitRig, whose Check lets a screen settle and adds its faults to a common
 * list. Order matters: the home and window checks need the home scene still loaded, while the
 * later helpers load their own scenes. The battle setup is static state, and the xUnit collection
 * keeps its tests from running side by side.
 */
using Kelvaris.Battle;
using Kelvaris.Buildings;
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Desktop.Tests.Windows;
using Kelvaris.Engine.Randomness;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Rules;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;
using Kelvaris.World;

namespace Kelvaris.Desktop.Tests.UI.TextFit;

/// <summary>
/// Every screen, panel and window the game opens, laid out headless with the shipped fonts in each language at the
/// window sizes players use: no text may be wider or taller than its box, run out of its parent or be clipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextFitTests
{
    public static TheoryData<Language, int, int> Cases()
    {
        var cases = new TheoryData<Language, int, int>();
        foreach (var language in new[] { Language.En, Language.Az, Language.Ru })
        {
            // Three languages by three sizes make nine cases, each a full walk through the game.
            foreach (var (w, h) in new[] { (1024, 600), (1280, 720), (1920, 1080) })
                cases.Add(language, w, h);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_of_every_screen_fits_its_box(Language language, int width, int height)
    {
        using var rig = new TextFitRig(language, width, height);

        rig.Runtime.Scenes.Load(LoginScene.Name);
        var login = rig.Find<LoginController>();
        rig.Check("login", () => login.ShownView == "view-choice");
        rig.Click(login.SceneObject.GetComponent<UiDocument>()!.Root!.Find("guest-button")!);
        rig.Check("login, naming", () => login.ShownView == "view-name");
        // Signs in directly instead of submitting the name form. It has to precede the next two
        // calls, which use the player id it sets.
        rig.SignIn();
        rig.Server.StoreReports(rig.PlayerId, ReportsProfileWindowTests.Battles());
        rig.LoadGame(Base);
        rig.Runtime.Scenes.Load(HomeScene.Name);
        rig.Check("home HUD with the level-up panel");
        // The pending level-up from Base covers the HUD at first, so the panel is checked and then
        // dismissed to check the HUD alone.
        rig.Find<LevelUpPanelController>().Acknowledge();
        rig.Check("home HUD");
        CheckHome(rig);
        CheckWindows(rig);
        CheckWorldMap(rig);
        CheckBattle(rig);
        CheckLoading(rig);

        // Faults are asserted only at the end, so one failing run lists the misfits of all
        // screens.
        Assert.True(rig.Faults.Count == 0, string.Join('\n', rig.Faults));
        // A screen without any text would pass the fit check with nothing examined, so it counts
        // as a failure.
        Assert.All(rig.Texts, screen => Assert.True(screen.Value > 0, screen.Key + " showed no text"));
    }

    private static void CheckHome(TextFitRig rig)
    {
        var build = rig.Find<BuildMenuController>();
        build.OpenDrawer();
        foreach (var tab in Enum.GetValues<BuildMenuController.Tab>())
        {
            build.SelectTab(tab);
            rig.Check("build menu, " + tab);
        }
        build.CloseDrawer();
        var map = rig.Find<MapController>();
        var placement = rig.Find<PlacementController>();
        var menu = rig.Find<BuildingMenuController>();
        // Goes over a copy, so the loop does not depend on the map leaving its list alone while
        // frames run.
        foreach (var building in map.Buildings.ToList())
        {
            placement.Select(building);
            menu.Show(building);
            rig.Check("building menu, " + building.Definition.Id + " level " + building.Level);
        }
        placement.Select(null);
        menu.Show(null);
        // Scans a 48 by 48 grid column by column for the first cell that is still locked but
        // belongs to a zone. Tapping such a cell opens the expansion panel.
        var locked = Enumerable.Range(0, 48).SelectMany(x => Enumerable.Range(0, 48).Select(y => new CellCoord(x, y)))
            .First(c => !map.Territory.IsUnlocked(c) && map.Territory.ZoneAt(c) is not null);
        map.NotifyGroundTapped(locked);
        rig.Check("expansion panel");
        rig.Click(rig.Ui.Panel.Root.Find(ExpansionPanelController.CloseName)!);
        var hud = rig.Find<HudController>();
        hud.ShowToast(Loc.Error(RuleError.NoFreeDrone));
        rig.Check("toast");
        var navigator = UiNavigator.For(hud.SceneObject.GetComponent<UiDocument>()!)!;
        navigator.ConfirmExit();
        rig.Check("quit dialog");
        navigator.CloseDialog();
    }

    private static void CheckWindows(TextFitRig rig)
    {
        var hud = rig.Find<HudController>();
        var profile = rig.Find<ProfilePanelController>();
        hud.OpenProfile();
        rig.Check("profile", () => profile.Root?.Find("profile-panel") is not null);
        rig.Click(profile.Root!.Find("profile-name-edit")!);
        rig.Check("profile, renaming");
        // A single letter is entered to bring up the refusal text, which is what the next check
        // measures.
        profile.Root!.Find<TextField>("profile-name-field")!.Value = "x";
        rig.Click(profile.Root!.Find("profile-name-button")!);
        rig.Check("profile, a name refused");
        profile.Close();
        hud.OpenSettings();
        rig.Check("settings");
        rig.Find<SettingsPanelController>().Close();
        var shop = rig.Find<ShopPanelController>();
        foreach (var currency in new[] { "regolith", "helion" })
        {
            hud.OpenShop(currency);
            rig.Check("shop, " + currency);
            shop.Close();
        }
        var reports = rig.Find<ReportsPanelController>();
        hud.OpenReports();
        // Waits for cards made from the reports stored on the server before the home scene was
        // loaded.
        rig.Check("reports, defence", () => reports.Root?.FindAllClass("report-card").Count > 0);
        reports.ShowTab(ReportsPanelController.Tab.Attack);
        rig.Check("reports, attack");
        reports.Close();
    }

    private static void CheckWorldMap(TextFitRig rig)
    {
        rig.Runtime.Scenes.Load(WorldMapScene.Name);
        var flow = rig.Find<WorldMapFlow>();
        rig.Check("world map", () => !flow.IsLoading);
        if (flow.View?.Nodes.FirstOrDefault(n => n.Info.canAttack) is { } node)
        {
            flow.Select(node);
            // The selected base's details arrive later, so the check waits until the flow has
            // them.
            rig.Check("world map, a base scouted", () => flow.BaseOf(node.Info.id) is not null);
        }
        var hud = rig.Find<WorldMapHudController>();
        hud.Nav!.Open(hud.LeaderboardScreen);
        rig.Check("world map, ranking");
        hud.Nav.CloseAll();
    }

    /// <summary>The loading screen with each of its tips, caught while it is fully shown.</summary>
    private static void CheckLoading(TextFitRig rig)
    {
        const int tips = 10;
        // Gives the middles of ten equal slots: 0.05, 0.15 and so on up to 0.95. A pick that
        // multiplies by ten and rounds down gets 0 to 9 in turn, and the middles keep float
        // rounding away from the slot borders.
        rig.Runtime.Random = new SequenceRandomSource(Enumerable.Range(0, tips).Select(i => (i + 0.5f) / tips).ToArray());
        for (var i = 0; i < tips; i++)
        {
            // Alternates the target, so each load leaves one scene for a different one, starting
            // from the battle.
            SceneLoader.Load(i % 2 == 0 ? WorldMapScene.Name : HomeScene.Name);
            Assert.True(rig.Host.RunUntil(() => SceneLoader.Current?.Root?.Find("loading-screen")?.ResolvedStyle.Opacity >= 1f), "the loading screen did not show");
            // Check would run the host for over a second and a half, by which time the loading
            // screen could be gone.
            rig.CheckNow("loading screen, tip " + (i + 1));
            // Lets the load finish in real time, so the next round starts with none under way.
            Assert.True(rig.Host.RunUntilReal(() => !SceneLoader.IsLoading, LoopbackRig.Patience), "the load did not end");
        }
    }

    private static void CheckBattle(TextFitRig rig)
    {
        ProcessState.Reset();
        BattleContext.Blueprint = new BaseBlueprint
        {
            DisplayName = "Drill Yard",
            Buildings = [new BlueprintBuilding { DefinitionId = "command_station", X = 8, Y = 8 }, new BlueprintBuilding { DefinitionId = "pulse_turret", X = 3, Y = 3 }],
        };
        // Set before the scene is loaded; it must include troopers, which are selected below.
        BattleContext.ArmySnapshot = new Dictionary<string, int> { ["trooper"] = 6, ["ranger"] = 3 };
        rig.Runtime.Scenes.Load(BattleScene.Name);
        rig.Check("battle HUD");
        var flow = rig.Find<BattleFlow>();
        flow.SelectUnit("trooper");
        flow.ToggleFocusMode();
        rig.Check("battle HUD, focus mode");
        flow.EndBattle();
        rig.Check("battle result", () => flow.IsOver);
        ProcessState.Reset();
    }

    /// <summary>A level-6 base with a building of every kind, some of them busy, and a level-up to tell.</summary>
    internal static void Base(GameStateDto state)
    {
        state.Level = 6;
        state.Xp = 120;
        state.PendingLevelUps.Add(6);
        state.DronesBuilt = 3;
        state.Balances["regolith"] = 2400;
        state.Balances["helion"] = 90;
        state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 8 });
        HomeSceneWindowTests.Add(state, "drone_hub", 22, 13, 2);
        HomeSceneWindowTests.Add(state, "regolith_silo", 20, 20, 2);
        var ready = HomeSceneWindowTests.Add(state, "regolith_extractor", 13, 13, 2);
        ready.HarvestMode = 0;
        // Backdated by twenty hours, so the harvest is long under way when the base is first
        // shown.
        ready.HarvestStartedUtc = StateEngine.Iso(DateTime.UtcNow.AddHours(-20));
        HomeSceneWindowTests.Add(state, "deep_drill", 10, 18, 1);
        var turret = HomeSceneWindowTests.Add(state, "pulse_turret", 24, 17, 1);
        // Twenty of the sixty seconds have passed, leaving about forty. LoadGame runs this method
        // once for the store and once for the server, so the two start times differ slightly.
        turret.ConstructionStartUtc = StateEngine.Iso(DateTime.UtcNow.AddSeconds(-20));
        turret.BuildSeconds = 60;
        HomeSceneWindowTests.Add(state, "rail_cannon", 26, 22, 1);
        var barracks = HomeSceneWindowTests.Add(state, "barracks", 17, 24, 2);
        // Four units at 30 seconds each keep the barracks training for two minutes.
        barracks.Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 4, SecondsPerUnit = 30, StartedUtc = StateEngine.Iso(DateTime.UtcNow) });
        HomeSceneWindowTests.Add(state, "vehicle_bay", 12, 26, 1);
    }
}
