/*
 * Checks that an armed Upgrade confirmation outlasts a real second while the game clock runs
 * twenty times fast. The helpers queue clicks, waits and callbacks on the shared GameRunRig, and
 * rig.Run then plays them in order. That is why positions and conditions are passed as lambdas:
 * they read the live scene when their step comes, not when the script is written. Values seen
 * along the way are kept in locals and asserted after the run.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// The building menu's "tap again" window in the launched game with the game's clock twenty times fast, played with the
/// mouse: a long press opens the menu, a tap on Upgrade arms it, and a second tap a real second later starts the
/// upgrade, while the base is busy around it (a harvest runs and troopers finish, each a change of the store).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UpgradeConfirmWindowTests : IDisposable
{
    private const string Extractor = "regolith_extractor";
    private static readonly string[] FastClock = ["--debug-clock-rate", "20"];

    /// <summary>
    /// A new name for each instance, so a run starts without saved progress from an earlier one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-confirm-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set at the start of the test, before any helper runs, because the helpers queue their steps
    /// through this field.
    /// </summary>
    private GameRunRig _rig = null!;

    [DisplayFact]
    public void A_second_tap_on_upgrade_a_real_second_after_the_first_starts_the_upgrade_at_a_fast_clock()
    {
        using var rig = new GameRunRig(_data, TimeProvider.System, FastClock);
        _rig = rig;
        var shots = new List<string>();
        var watch = new Stopwatch();
        ReachLevelTwo();
        // One extractor already stands after ReachLevelTwo, so Built would be true at once;
        // counting two finished ones waits for the new one.
        Build("Economy", "Regolith Extractor", () => Map().Buildings.Count(b => b.Definition.Id == Extractor && !b.IsUnderConstruction) == 2);
        _rig.ClickAt("the second extractor", () => _rig.PointOn(Map().Buildings.Last(b => b.Definition.Id == Extractor)))
            .Click("the shortest harvest", e => e.HasClass("harvest-button"))
            .Until("the harvest", () => Map().Buildings.Last(b => b.Definition.Id == Extractor).Harvest is not null)
            .Key(Key.Escape);
        // Six troopers finish one after another, which keeps changing the store while the
        // confirmation is armed.
        for (var i = 0; i < 6; i++)
        {
            _rig.ClickAt("the barracks", () => _rig.PointOn(Map().Buildings.First(b => b.Definition.Id == "barracks")))
                .Click("the trooper", e => e.HasClass("train-button") && Has(e, "Trooper"));
        }
        // Both start as None, so a callback that never ran fails the assertions below.
        var armedAfterFirst = BuildingMenuController.Pending.None;
        var armedBeforeSecond = BuildingMenuController.Pending.None;
        // The harvest runs on the last extractor and the upgrade goes to the first, so the two do
        // not meet on one building.
        LongPress(() => _rig.PointOn(First()));
        _rig.Until("the building menu", () => Menu().Target == First())
            .Click("Upgrade", e => e.HasClass("btn-upgrade"))
            .Do(() =>
            {
                // Read straight after the first tap; the second reading, a real second later,
                // shows whether the store changes in between disarmed the menu.
                armedAfterFirst = Menu().Armed;
                watch.Restart();
            })
            .Until("a real second", () => watch.Elapsed >= TimeSpan.FromSeconds(1))
            .Do(() => armedBeforeSecond = Menu().Armed)
            .Shoot("confirm-fast-clock-armed.png", shots)
            .Click("Upgrade", e => e.HasClass("btn-upgrade"))
            .Shoot("confirm-fast-clock-upgrading.png", shots);

        rig.Run(TimeSpan.FromMinutes(6));

        Assert.Equal(BuildingMenuController.Pending.Upgrade, armedAfterFirst);
        Assert.Equal(BuildingMenuController.Pending.Upgrade, armedBeforeSecond);
        // The level is read from the saved state, not from the map's building; Single also fails
        // if the uid is missing or doubled.
        var record = GameServices.Instance.Store.State!.Buildings.Single(b => b.Uid == FirstUid);
        Assert.Equal(2, record.Level);
        Assert.All(shots, path => Assert.True(File.Exists(path), path));
    }

    public void Dispose()
    {
        // A file still in use, or a folder that was never made, raises an IOException, and failed
        // cleanup must not fail the test.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private int FirstUid => First().Uid;

    // As a new player does: sign in, build the hub with its drone, an extractor, a silo and the barracks, take the level-up.
    private void ReachLevelTwo()
    {
        // While no login controller exists the comparison is with null and therefore false, so the
        // step goes on waiting.
        _rig.Until("the sign-in choice", () => _rig.Runtime.Scenes.FindFirst<LoginController>()?.ShownView == "view-choice")
            .Click("guest-button")
            .Do(() => _rig.Input.TypeText("Confirm Tester")).Frames(10)
            .Key(Key.Enter)
            .Until("home", AtHome).Frames(40);
        Build("Economy", "Drone Hub", () => Built("drone_hub"));
        _rig.Click("hud-drones")
            .Click("the drone hub's drone", e => e.HasClass("harvest-button") && Has(e, "Drone #"))
            .Until("a drone", () => GameServices.Instance.Store.Drones() == 1)
            .Key(Key.Escape);
        Build("Economy", "Regolith Extractor", () => Built(Extractor));
        Build("Economy", "Regolith Silo", () => Built("regolith_silo"));
        Build("Military", "Barracks", () => Built("barracks"));
        _rig.UntilShown("the level-up", e => e.Name == "levelup-overlay").Frames(30)
            .Click("the level-up's button", e => e.HasClass("levelup-ok")).Frames(20);
    }

    /// <summary>
    /// Waits on the built condition after confirming, so that condition must be false beforehand or
    /// the wait ends before anything is built.
    /// </summary>
    private void Build(string tab, string card, Func<bool> built) => _rig
        .Click("build-button").Frames(20)
        .Click(tab + " tab", e => e.HasClass("tab") && Has(e, tab)).Frames(10)
        .Click(card + " card", e => e.HasClass("build-button") && Has(e, card)).Frames(20)
        .Click("confirm-button")
        .Until(card + " built", built).Frames(20)
        .Key(Key.Escape);

    // Held well past the long-press time of real seconds, then released.
    private void LongPress(Func<Vector2> at)
    {
        // The stopwatch is restarted when the button goes down, so the 0.8 seconds measure the
        // hold itself and not the time spent on earlier steps. It counts real time, which the fast
        // game clock does not shorten.
        var watch = new Stopwatch();
        _rig.Do(() =>
        {
            // Worked out when the step runs, since the building's place on the screen is only
            // known then.
            var point = at();
            // The pointer arrives one frame before the button goes down.
            _rig.Input.MouseMove(point).NextFrame().MouseDown(point);
            watch.Restart();
        })
            .Until("a held press", () => watch.Elapsed >= TimeSpan.FromSeconds(0.8))
            .Do(() => _rig.Input.MouseUp()).Frames(10);
    }

    /// <summary>
    /// Searches the element and its descendants, because a button's text may sit in a nested label;
    /// the match is case-sensitive.
    /// </summary>
    private static bool Has(UiElement element, string text) =>
        element.ContentText?.Contains(text, StringComparison.Ordinal) == true || element.Children.Any(c => Has(c, text));

    /// <summary>
    /// The scene name alone is not enough: loading must be over and the map controller present,
    /// because Map() relies on finding one.
    /// </summary>
    private bool AtHome() =>
        _rig.Runtime.Scenes.ActiveSceneName == HomeScene.Name && !SceneLoader.IsLoading && _rig.Runtime.Scenes.FindFirst<MapController>() is not null;

    private bool Built(string id) => Map().Buildings.Any(b => b.Definition.Id == id && !b.IsUnderConstruction);

    private MapController Map() => _rig.Runtime.Scenes.FindFirst<MapController>()!;

    private Building First() => Map().Buildings.First(b => b.Definition.Id == Extractor);

    private BuildingMenuController Menu() => _rig.Runtime.Scenes.FindFirst<BuildingMenuController>()!;
}
