using System.Globalization;
using Kelvaris.Desktop;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;
using Kelvaris.Platform.Desktop;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// The game's own scenes in the real window (it needs a display), composed by the launcher (<see cref="LaunchedGame"/>:
/// every scene, the services, the window with its UI): draw calls per frame, averaged over steady frames. The game's
/// clock moves a fixed 1/60 s a frame, so a slow machine draws the same frames. The window library allows one window
/// per process, so each scene runs in a process of its own.
/// </summary>
public static class WindowSweep
{
    public const string Command = "window-sweep";

    private const double FrameSeconds = 1.0 / 60;

    public static void Run()
    {
        Console.WriteLine("scene (the game's, in the window)              draws/frame");
        foreach (var scene in WindowScenes.All)
            SelfLaunch.Run(Command, scene.Key);
    }

    public static void RunOne(string key) => Measure(WindowScenes.All.Single(s => s.Key == key));

    private static void Measure(WindowScenes.Scene scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "kelvaris-bench-window-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualTimeSource();
        long draws = 0;
        int measuredFrom = 0, measured = 0;
        try
        {
            using var game = LaunchedGame.Start(scene.Args, new EngineOptions { DataFolder = data, LogToFile = false, LogToConsole = false, TimeSource = clock });
            game.Runtime.AddSystem(FrameStage.Render, new FixedStep(clock, FrameSeconds));
            var host = game.OpenWindow(scene.Args, new DesktopHostOptions { Title = "Kelvaris window bench" });
            var step = scene.Prepare(game);
            host.FrameDrawn += h =>
            {
                if (measuredFrom == 0)
                {
                    if (step(h))
                        measuredFrom = h.FrameCount + 1;
                    return;
                }
                step(h);
                draws += h.DrawCalls;
                if (++measured == scene.MeasuredFrames)
                    h.Exit();
            };
            host.Run();
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-46} {1,12:0.0}", scene.Name, (double)draws / Math.Max(1, measured)));
    }

    /// <summary>Moves the manual clock by one step at the end of every frame.</summary>
    private sealed class FixedStep(ManualTimeSource clock, double step) : IFrameSystem
    {
        public void RunStage(FrameStage stage) => clock.Advance(step);
    }
}
