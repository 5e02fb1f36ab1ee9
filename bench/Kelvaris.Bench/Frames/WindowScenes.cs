using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Map;
using Kelvaris.Platform.Desktop;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// The scenes the window bench draws, each as a player meets it: the home scene over a full base (offline, so the
/// server's base does not replace the bench's) and a practice battle with its squad landed.
/// </summary>
public static class WindowScenes
{
    /// <summary>
    /// A scene to measure. <see cref="Prepare"/> runs before the window opens and returns a step called with every drawn
    /// frame's number; the measured frames start after the first step that returns true.
    /// </summary>
    public sealed record Scene(string Key, string Name, string[] Args, Func<Desktop.LaunchedGame, Func<DesktopHost, bool>> Prepare, int MeasuredFrames = 120);

    // A port nothing listens on: the client plays offline on the state the bench gives it.
    private static readonly string[] Offline = ["--server", "http://127.0.0.1:9"];

    public static readonly Scene[] All =
    [
        new("home", "home, full base (60 buildings, HUD)", [.. Offline, "--scene", HomeScene.Name], _ => FullBase()),
        new("battle-10", "battle, 10 units landed", [.. Offline, "--scene", BattleScene.Name], g => Battle(g, 10)),
        new("battle-200", "battle, 200 units fighting", [.. Offline, "--scene", BattleScene.Name], g => Battle(g, 200)),
    ];

    private static Func<DesktopHost, bool> FullBase()
    {
        var store = GameServices.Ensure().Store;
        var state = Home.FullBase.Make(store);
        store.Load(state);
        return host => host.FrameCount > 90 && !SceneLoader.IsLoading;
    }

    // Forty buildings that take long to break, so the measured frames are a battle in full swing.
    private static Func<DesktopHost, bool> Battle(Desktop.LaunchedGame game, int units)
    {
        string[] kinds = ["pulse_turret", "regolith_silo", "regolith_extractor", "rail_cannon", "barracks"];
        BattleContext.Clear();
        BattleContext.Blueprint = new BaseBlueprint
        {
            DisplayName = "Bench Yard",
            Buildings = Enumerable.Range(0, 40).Select(i => new BlueprintBuilding { DefinitionId = kinds[i % kinds.Length], Level = 3, X = 3 + (3 * (i % 8)), Y = 8 + (3 * (i / 8)) }).ToList(),
        };
        BattleContext.ArmySnapshot = new Dictionary<string, int> { ["trooper"] = units * 6 / 10, ["ranger"] = units * 3 / 10, ["crawler"] = units - (units * 9 / 10) };
        string[] squad = [.. BattleContext.ArmySnapshot.Keys];
        BattleFlow? flow = null;
        int deployed = 0, tries = 0;
        return host =>
        {
            var frame = host.FrameCount;
            flow ??= game.Runtime.Scenes.FindFirst<BattleFlow>();
            if (flow?.view is not { } view)
                return false;
            // Up to ten a frame along the near edge, as a player's quick taps would land them.
            for (int i = 0; i < 10 && deployed < units && tries < units * 4; i++, tries++)
            {
                flow.SelectUnit(squad[tries % squad.Length]);
                if (flow.TryDeployAt(view.CellToWorld(0.5f + (0.13f * (tries % 200)), 0.3f + (0.1f * (tries % 4)))))
                    deployed++;
            }
            if (frame == 200 && deployed < units)
                throw new InvalidOperationException($"Only {deployed} of {units} units landed.");
            return deployed >= units && frame > 60;
        };
    }
}
