/*
 * Plays one scripted session in the game's window, then starts the game again on the same data
 * folder and compares what it shows with what was noted before quitting. The step methods do not
 * act at once: they add clicks, waits, screenshots and checks to the rig in _rig, and Run plays
 * them once the script is complete. Values that exist only during play are therefore read inside
 * lambdas and passed on through captured locals or the Kept object. The order of the steps
 * matters, since each starts from the screen and the base the one before it left.
 */
using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// A new player's whole road through the game as the README's command starts it, in the real window, driven only by
/// the mouse and the keyboard: from signing in to a base with an army, an attack on a neighbour, the reports, the
/// settings and a restart that finds everything kept. The game's clock runs twenty times fast (the launcher's debug
/// switch) so that constructions and training take seconds, from today or from a set date. Every screen on the way is saved as "road-NN-….png".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RoadWindowTests : IDisposable
{
    private const string PlayerName = "Road Tester";
    private const int Troopers = 8;
    /// <summary>
    /// At this rate the 45 minutes before midnight in the 23:15 case pass in 2700 / 20 = 135
    /// seconds.
    /// </summary>
    private static readonly string[] FastClock = ["--debug-clock-rate", "20"];
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(12);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-road-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _shots = [];
    /// <summary>
    /// Replaced by each Run, so the helpers below reach the game being played at that moment.
    /// </summary>
    private GameRunRig _rig = null!;
    /// <summary>
    /// Not reset between the two runs, so the screenshots after the restart carry on the numbering.
    /// </summary>
    private int _step;

    private TimeProvider _clock = TimeProvider.System;
    private string _prefix = "road";

    /// <summary>On today's date and on two set dates, the first 45 minutes before midnight so that the day turns during the run.</summary>
    [DisplayTheory]
    [InlineData(null)]
    [InlineData("2027-06-30T23:15:00Z")]
    [InlineData("2028-02-19T09:40:00Z")]
    public void A_new_player_builds_trains_attacks_reads_the_reports_changes_the_settings_and_finds_it_all_after_a_restart(string? startUtc)
    {
        // The first ten characters are the day, giving the prefix "road-2027-06-30", which keeps
        // the screenshots of the cases apart. A null start leaves the system clock and plain
        // "road".
        if (startUtc is not null)
            (_prefix, _clock) = ("road-" + startUtc[..10], new ClockFrom(DateTime.Parse(startUtc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal)));
        // Filled by steps of the first run and read by the second, so both scripts must hold this
        // same object.
        var kept = new Kept();
        Run(() =>
        {
            SignIn();
            BuildTheBase();
            Collect();
            Train(Troopers);
            Attack();
            ReadTheReports();
            ChangeLanguageAndVolume(kept);
            QuitWithTheConfirmation(kept);
        });

        Run(() => _rig
            .Until("home after the restart", () => AtHome() && GameServices.Instance.Sync.Pulled).Frames(40)
            .Shoot(Name("home-after-restart"), _shots)
            .Do(() =>
            {
                var store = GameServices.Instance.Store;
                Assert.Equal(PlayerName, GameServices.Instance.PlayerName);
                Assert.Equal(kept.Buildings, Buildings());
                Assert.Equal(kept.Army, store.ArmyTotal());
                // The one lower bound among exact checks: the balance may have grown over the
                // restart but must not have shrunk.
                Assert.True(store.Soft() >= kept.Soft, $"{store.Soft()} regolith after the restart, {kept.Soft} before");
                Assert.Equal(kept.MusicVolume, Audio.AudioVolumes.Music, 3);
                Assert.Equal(Language.En, Loc.Current);
            }));

        Assert.All(_shots, path => Assert.True(File.Exists(path), path));
    }

    public void Dispose()
    {
        // A folder that is missing or still held by a file in use does not fail the test;
        // exceptions other than IOException still come through.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Nothing clicks the name field: the text is typed straight after the guest button, which has
    /// to leave the field ready for input.
    /// </summary>
    private void SignIn() => _rig
        .Until("the sign-in choice", () => _rig.Runtime.Scenes.FindFirst<LoginController>()?.ShownView == "view-choice")
        .Shoot(Name("login"), _shots)
        .Click("guest-button")
        .Do(() => _rig.Input.TypeText(PlayerName)).Frames(10)
        .Shoot(Name("login-name"), _shots)
        .Key(Key.Enter)
        .Until("home", AtHome).Frames(40)
        .Shoot(Name("home-new"), _shots);

    private void BuildTheBase()
    {
        // The hub and its drone come before the other buildings. An empty tab name stays on the
        // tab the menu opens with.
        Build("", "Drone Hub", "drone_hub", drawerShot: true);
        _rig.Click("hud-drones")
            .Click("the drone hub's drone", e => e.HasClass("harvest-button") && Has(e, "Drone #"))
            .Shoot(Name("drone-ordered"), _shots)
            .Until("a drone", () => GameServices.Instance.Store.Drones() == 1)
            .Key(Key.Escape);
        Build("", "Regolith Extractor", "regolith_extractor");
        Build("", "Regolith Silo", "regolith_silo");
        Build("Military", "Barracks", "barracks");
        // The overlay is waited for and closed here, before Collect begins tapping the base.
        _rig.UntilShown("the level-up", e => e.Name == "levelup-overlay").Frames(30)
            .Shoot(Name("level-up"), _shots)
            .Click("the level-up's button", e => e.HasClass("levelup-ok")).Frames(20);
    }

    // Through the build menu: the card, its ghost, the place button, the wait for the drones to finish.
    private void Build(string tab, string card, string id, bool drawerShot = false)
    {
        _rig.Click("build-button").Frames(20);
        if (tab.Length > 0)
            _rig.Click(tab + " tab", e => e.HasClass("tab") && Has(e, tab)).Frames(10);
        if (drawerShot)
            _rig.Shoot(Name("build-menu"), _shots);
        // The wait is met by any finished building with this id, so it proves something only
        // because each kind is built once on this road.
        _rig.Click(card + " card", e => e.HasClass("build-button") && Has(e, card)).Frames(20)
            .Shoot(Name("place-" + id), _shots)
            .Click("confirm-button")
            .Until(id + " built", () => Map().Buildings.Any(b => b.Definition.Id == id && !b.IsUnderConstruction)).Frames(20)
            .Shoot(Name("built-" + id), _shots)
            .Key(Key.Escape);
    }

    /// <summary>
    /// The first tap opens the choice of harvests and the second, once the harvest is ready,
    /// collects it. The balance is noted between the two, so the check sees the gain from the
    /// collect.
    /// </summary>
    private void Collect()
    {
        var before = 0;
        TapBuilding("regolith_extractor");
        _rig.Shoot(Name("harvest-choice"), _shots)
            .Click("the shortest harvest", e => e.HasClass("harvest-button"))
            .Until("the harvest ready", () => Extractor().Harvest is { } harvest && harvest.IsReady(Map().UtcNow)).Frames(30)
            .Shoot(Name("harvest-ready"), _shots)
            .Do(() => before = GameServices.Instance.Store.Soft());
        TapBuilding("regolith_extractor");
        _rig.Frames(20).Shoot(Name("collected"), _shots)
            .Do(() => Assert.True(GameServices.Instance.Store.Soft() > before, "the collect added no regolith"))
            .Key(Key.Escape);
    }

    // A trooper a tap; each tap sends the selection away, so the barracks is tapped again for the next.
    private void Train(int troopers)
    {
        for (var i = 0; i < troopers; i++)
        {
            TapBuilding("barracks");
            if (i == 0)
                _rig.Shoot(Name("barracks"), _shots);
            _rig.Click("the trooper", e => e.HasClass("train-button") && Has(e, "Trooper"));
        }
        // The wait asks for the exact number, so a trooper too many would keep it from ending just
        // as one too few would.
        _rig.Shoot(Name("training"), _shots)
            .Until("the troopers", () => GameServices.Instance.Store.ArmyTotal() == troopers).Frames(20)
            .Shoot(Name("army"), _shots);
    }

    private void Attack()
    {
        var soft = 0;
        ServerClient.FinishBattleResponse? verdict = null;
        _rig.Click("attack-button")
            .Until("the world map", () => Scene("WorldMap") && Map<WorldMapView>()?.Nodes.Count > 1).Frames(40)
            .Shoot(Name("world-map"), _shots)
            .ClickAt("a bot neighbour", () =>
            {
                // Chosen when the click is played, as the nodes are not there while the script is
                // put together. The point lies 0.4 above the node's position.
                var node = Map<WorldMapView>()!.Nodes.First(n => !n.Own && n.Info.canAttack);
                return OnScreen(node.World + new Vector3(0, 0.4f, 0));
            })
            .UntilShown("the preview", e => e.Name == "preview-panel" && e.HasClass("visible")).Frames(20)
            .Shoot(Name("scout"), _shots)
            .Do(() => soft = GameServices.Instance.Store.Soft())
            .Click("attack-button")
            .Until("the battle", () => Scene("Battle") && Battle()?.Sim is not null).Frames(40)
            .Shoot(Name("battle"), _shots);
        for (var i = 0; i < Troopers; i++)
        {
            // A fresh variable for each pass: the lambda runs later, when the shared i would
            // already be 8. The points run from x = 150 to 360.
            var x = 150 + 30 * i;
            _rig.ClickAt("a deploy point", () => new Vector2(x, 200));
        }
        // No trooper may be left to deploy, which shows that all eight clicks placed one.
        _rig.Do(() => Assert.Equal(0, Battle()!.Available.Values.Sum())).Frames(60)
            .Shoot(Name("battle-fighting"), _shots)
            .Until("the battle's end", () => Battle() is { IsOver: true })
            .Until("the verdict", () => Battle() is { IsOver: true, Verdict: not null }).Frames(60)
            .Do(() => verdict = Battle()!.Verdict)
            .Shoot(Name("verdict"), _shots)
            .Click("return-button")
            .Until("the map again", () => Scene("WorldMap") && Map<WorldMapView>()?.Nodes.Count > 1).Frames(40)
            .Shoot(Name("map-after-battle"), _shots)
            .Click("home-button")
            .Until("home after the battle", AtHome).Frames(40)
            .Shoot(Name("home-after-battle"), _shots)
            .Do(() =>
            {
                var store = GameServices.Instance.Store;
                // Exact on purpose: with 500 regolith before the attack and 120 looted, home must
                // show 620. Three troopers lost would leave 8 - 3 = 5.
                Assert.Equal(soft + verdict!.lootOre, store.Soft());
                Assert.Equal(Troopers - verdict.unitsLost!.Values.Sum(), store.ArmyTotal());
            });
    }

    private void ReadTheReports() => _rig
        .Click("reports-button").Frames(30)
        .Click("the attack tab", e => e.HasClass("tab") && Has(e, "Attack")).Frames(40)
        .Shoot(Name("reports-attack"), _shots)
        .Do(() => Assert.Contains(GameRunRig.Shown(UiSystem.Of(_rig.Runtime)!.Panel.Root), e => e.HasClass("report-card")))
        .Key(Key.Escape);

    /// <summary>
    /// Each language button is found by its name in its own language, so the search works whichever
    /// language is on. The road has to end in English, because the quit step looks for "Quit" and
    /// the restart expects English.
    /// </summary>
    private void ChangeLanguageAndVolume(Kept kept) => _rig
        .Click("settings-button").Frames(30)
        .Shoot(Name("settings"), _shots)
        .Click("Russian", e => e.HasClass("settings-lang") && Has(e, "Русский"))
        .Until("home in Russian", () => Loc.Current == Language.Ru && AtHome()).Frames(40)
        .Shoot(Name("home-ru"), _shots)
        .Click("settings-button").Frames(30)
        .Shoot(Name("settings-ru"), _shots)
        .Click("English", e => e.HasClass("settings-lang") && Has(e, "English"))
        .Until("home in English", () => Loc.Current == Language.En && AtHome()).Frames(40)
        .Click("settings-button").Frames(30)
        .Click("the music slider", e => e.Name == "vol-music", 0.25f)
        .Shoot(Name("volume"), _shots)
        .Do(() =>
        {
            kept.MusicVolume = Audio.AudioVolumes.Music;
            Assert.InRange(kept.MusicVolume, 0.1f, 0.4f);
        })
        .Key(Key.Escape);

    /// <summary>
    /// Values are noted only when no command is pending, so that they match what the server will
    /// give back after the restart. With the settings closed, Escape brings up the quit question.
    /// The last step is reached only if the window is still open 300 frames after the click, and
    /// then fails the test.
    /// </summary>
    private void QuitWithTheConfirmation(Kept kept) => _rig
        .Until("everything sent", () => GameServices.Instance.Sync is { Pending: 0, Online: true }).Frames(30)
        .Do(() =>
        {
            kept.Buildings = Buildings();
            kept.Army = GameServices.Instance.Store.ArmyTotal();
            kept.Soft = GameServices.Instance.Store.Soft();
        })
        .Key(Key.Escape)
        .UntilShown("the quit question", e => e.Name == "nav-dialog")
        .Shoot(Name("quit"), _shots)
        .Click("Quit", e => e is Button && Has(e, "Quit"))
        .Frames(300)
        .Do(() => throw new InvalidOperationException("Quit left the window open"));

    private void TapBuilding(string id) => _rig.ClickAt(id, () => _rig.PointOn(Map().Buildings.First(b => b.Definition.Id == id))).Frames(10);

    private Vector2 OnScreen(Vector3 world)
    {
        var screen = Camera.MainOf(_rig.Runtime)!.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Searches the element and everything under it, case-sensitively and by part of the text, so
    /// "Drone #" finds a button whose label sits in a child.
    /// </summary>
    private static bool Has(UiElement element, string text) =>
        element.ContentText?.Contains(text, StringComparison.Ordinal) == true || element.Children.Any(c => Has(c, text));

    /// <summary>
    /// The scene must also have finished loading, or a wait could end while its objects are still
    /// being made.
    /// </summary>
    private bool Scene(string name) => _rig.Runtime.Scenes.ActiveSceneName == name && !SceneLoader.IsLoading;

    private bool AtHome() => Scene(HomeScene.Name) && _rig.Runtime.Scenes.FindFirst<MapController>() is not null;

    /// <summary>
    /// For use in the base only, where AtHome has found the controller; the generic form below
    /// gives null elsewhere, which lets waits poll it.
    /// </summary>
    private MapController Map() => _rig.Runtime.Scenes.FindFirst<MapController>()!;

    private T? Map<T>() where T : class => _rig.Runtime.Scenes.FindFirst<T>();

    private BattleFlow? Battle() => _rig.Runtime.Scenes.FindFirst<BattleFlow>();

    private Buildings.Building Extractor() => Map().Buildings.First(b => b.Definition.Id == "regolith_extractor");

    /// <summary>
    /// Sorted by id and then level, so two lists are equal whatever order the store keeps the
    /// buildings in.
    /// </summary>
    private static List<(string Id, int Level)> Buildings() =>
        [.. GameServices.Instance.Store.State!.Buildings.Select(b => (b.DefinitionId!, b.Level)).Order()];


    /// <summary>
    /// Called while the script is being built, so the numbers follow the order in the code:
    /// "road-01-login.png" comes first.
    /// </summary>
    private string Name(string step) => $"{_prefix}-{++_step:00}-{step}.png";

    /// <summary>
    /// The rig must be in _rig before the script runs, as the steps are added to it. It is disposed
    /// on return, which closes this game before the next Run opens the same folder.
    /// </summary>
    private void Run(Action script)
    {
        using var rig = new GameRunRig(_data, _clock, FastClock);
        _rig = rig;
        script();
        rig.Run(Patience);
    }

    /// <summary>
    /// A class, so that the steps which fill it and the checks which read it share one instance.
    /// </summary>
    private sealed class Kept
    {
        public List<(string Id, int Level)> Buildings = [];
        public int Army;
        public int Soft;
        public float MusicVolume;
    }
}
