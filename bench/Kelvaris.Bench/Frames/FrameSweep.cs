using System.Diagnostics;
using System.Globalization;
using Kelvaris.Battle;
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;
using Kelvaris.World;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// Headless frames of the game's own scenes as the launcher composes them (<see cref="GameFrameRig"/>: HUD, menus,
/// the window's text measurer, a signed-in player): CPU time and bytes allocated per frame on the main thread, over
/// steady frames after a warm-up, and the draw list's items. The scenes: the home with a full base, the world map,
/// and a battle of 200 units fighting. Draw calls need the window (<see cref="WindowSweep"/>).
/// </summary>
public static class FrameSweep
{
    public const string Command = "frame-sweep";

    public const int BattleUnits = 200;

    private const int WarmupFrames = 300;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);
    private const int MeasuredFrames = 1000;

    public static void Run()
    {
        using var rig = new GameFrameRig();
        Console.WriteLine("scene                                  ms/frame   bytes/frame   draw items");
        rig.GiveFullBase();
        rig.Load(HomeScene.Name, () => rig.Runtime.Scenes.FindFirst<MapController>()?.Buildings.Count == GameFrameRig.BaseBuildings);
        Measure(rig, $"home, full base ({GameFrameRig.BaseBuildings} buildings)");
        rig.Load(WorldMapScene.Name, () => rig.Runtime.Scenes.FindFirst<WorldMapFlow>() is { World: not null, IsLoading: false });
        Measure(rig, "world map");
        BattleScenes.StartFight(rig, BattleUnits);
        Measure(rig, $"battle, {BattleUnits} units fighting");
    }

    private static void Measure(GameFrameRig rig, string name)
    {
        // Long enough for the runtime's tiered compiler to settle on its final code.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < WarmupFrames || warm.Elapsed < WarmupTime; i++)
            rig.Frame();
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
            rig.Frame();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var items = RenderSystem.Of(rig.Runtime)!.Cameras.Sum(c => c.DrawList.Count);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-38} {1,9:0.000} {2,13:0} {3,12}",
            name, clock.Elapsed.TotalMilliseconds / MeasuredFrames, (double)bytes / MeasuredFrames, items));
    }
}
