using System.Diagnostics;
using System.Globalization;
using Kelvaris.Desktop;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.Platform.Desktop;
using Kelvaris.UI;

namespace Kelvaris.Bench.Startup;

/// <summary>
/// The game's memory after a while at home (a new player's base, the launcher's whole composition with the built-in
/// server), in a fresh process: the working set, and where it goes: the managed heap (live objects after a full
/// collection, and what the collector holds committed), the pictures' pixels the game keeps on the CPU, and the rest
/// (native: the runtime and its compiled code, the window library, the graphics driver's copies of the textures, the
/// server's database). Needs a display.
/// </summary>
public static class MemorySweep
{
    public const string Command = "memory";
    public const string OnceCommand = "memory-once";

    public static void Run(double seconds)
    {
        var data = Path.Combine(Path.GetTempPath(), "kelvaris-bench-memory-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.Write(SelfLaunch.Output(OnceCommand, data, seconds.ToString(CultureInfo.InvariantCulture)));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    public static void Once(string data, double seconds)
    {
        var home = Stopwatch.StartNew();
        var atHome = false;
        var typed = false;
        using var game = LaunchedGame.Start([], new EngineOptions { DataFolder = data, LogToFile = false, LogToConsole = false });
        var host = game.OpenWindow([], new DesktopHostOptions { Title = "Kelvaris bench: memory" });
        string report = "";
        host.FrameDrawn += h =>
        {
            typed = typed || NewPlayer.TypeNameWhenAsked(game.Runtime, h);
            if (!atHome && game.Runtime.Scenes.ActiveSceneName == HomeScene.Name && !SceneLoader.IsLoading && game.Runtime.Scenes.FindFirst<MapController>() is not null)
            {
                atHome = true;
                home.Restart();
            }
            if (atHome && home.Elapsed.TotalSeconds >= seconds)
            {
                report = Report(game.Runtime, seconds);
                h.Exit();
            }
        };
        host.Run();
        Console.Write(report);
    }

    private static string Report(EngineRuntime runtime, double seconds)
    {
        using var self = Process.GetCurrentProcess();
        long workingSet = self.WorkingSet64, privateBytes = self.PrivateMemorySize64;
        var committedBefore = GC.GetGCMemoryInfo().TotalCommittedBytes;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var live = GC.GetTotalMemory(false);
        var pixels = runtime.Images.DecodedBytes;
        var lines = new (string What, long Bytes)[]
        {
            ($"working set after {seconds:0} s at home", workingSet),
            ("private bytes", privateBytes),
            ("managed heap committed by the collector", committedBefore),
            ("  of which live objects after a full collection", live),
            ("  of which picture pixels kept on the CPU", pixels),
            ("native (working set minus the managed heap)", workingSet - committedBefore),
        };
        return string.Concat(lines.Select(l => string.Format(CultureInfo.InvariantCulture, "{0,-52} {1,8:0.0} MB\n", l.What, l.Bytes / 1048576.0)))
            + string.Format(CultureInfo.InvariantCulture, "{0,-52} {1,8}\n", "collector", System.Runtime.GCSettings.IsServerGC ? "server" : "workstation, " + System.Runtime.GCSettings.LatencyMode);
    }
}
