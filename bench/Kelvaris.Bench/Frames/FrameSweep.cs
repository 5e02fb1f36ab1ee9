using System.Diagnostics;
using System.Globalization;
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;
using Kelvaris.World;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// Headless frames of the game's own scenes as the launcher composes them (<see cref="GameFrameRig"/>: HUD, menus,
/// the window's text measurer, a signed-in player): the time a frame takes on the main thread, the bytes it allocates
/// there (the mean over the measured frames, and the share of frames that allocate nothing, since a timer's text
/// made once a second or a sync call is not a steady frame), and the draw list's items. The scenes: the home with a
/// full base, the world map, and a battle of 200 units fighting. Draw calls need the window (<see cref="WindowSweep"/>).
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
        Console.WriteLine("scene                                  ms/frame   bytes/frame   0 B frames   draw items");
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
        long bytes = 0;
        var quiet = 0;
        var clock = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            rig.Frame();
            clock.Stop();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made == 0)
                quiet++;
        }
        var items = RenderSystem.Of(rig.Runtime)!.Cameras.Sum(c => c.DrawList.Count);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-38} {1,9:0.000} {2,13:0} {3,11:0.0}% {4,12}",
            name, clock.Elapsed.TotalMilliseconds / MeasuredFrames, (double)bytes / MeasuredFrames, 100.0 * quiet / MeasuredFrames, items));
    }
}
