using System.Diagnostics;
using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Desktop;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.Platform.Desktop;
using Kelvaris.UI;

namespace Kelvaris.Bench.Startup;

/// <summary>
/// The time from a process's start to the game's interactive home (the launcher's whole composition: runtime, built-in
/// server, window and UI, the login's sign-in, the loading screen), beside an empty window's first frame. Both are
/// cold: every sample is a fresh process of this bench, timed from the process's own start, so neither side inherits
/// the other's loaded code. The designed waits (the welcome-back pause, the loading screen's fades and its minimum
/// hold) are taken from the game's settings and subtracted, leaving the time the player waits on work. Needs a display.
/// </summary>
public static class StartupSweep
{
    public const string Command = "startup";
    public const string EmptyCommand = "startup-empty";
    public const string GameCommand = "startup-game";

    private const int Samples = 5;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "kelvaris-bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = SelfLaunch.Output(GameCommand, data, "new").Split(' ');
            var empty = Median(Enumerable.Range(0, Samples).Select(_ => Parse(SelfLaunch.Output(EmptyCommand))));
            var runs = Enumerable.Range(0, Samples).Select(_ => SelfLaunch.Output(GameCommand, data, "returning").Split(' ').Select(Parse).ToArray()).ToList();
            double returning = Median(runs.Select(r => r[2])), window = Median(runs.Select(r => r[0]));
            double login = Median(runs.Select(r => r[1] - r[0])), loading = Median(runs.Select(r => r[2] - r[1]));
            var (welcome, screen) = DesignedWaits();
            var waits = welcome + screen;
            var work = returning - waits;
            Line("empty window, start to its first frame:", empty);
            Line("new player, start to the login's choice:", Parse(first[0]));
            Line("new player, start to home (name typed at once):", Parse(first[1]));
            Line("returning player, start to an interactive home:", returning);
            Line("  of which designed waits (welcome, fades, hold):", waits);
            Line("  the rest, the player waiting on work:", work);
            Line("    start to the window's first frame:", window);
            Line("    login (sign-in) beyond its welcome pause:", login - welcome);
            Line("    loading screen beyond its fades and hold:", loading - screen);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "returning player's home minus the designed waits / empty window: {0:0.00}x (cold, medians of {1} processes each)", work / empty, Samples));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>One empty window in this process: prints the milliseconds from the process's start to its first frame.</summary>
    public static void EmptyWindow()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelvaris-bench-empty-" + Guid.NewGuid().ToString("N"));
        double at = 0;
        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, LogToFile = false, LogToConsole = false }))
        {
            runtime.MakeCurrent();
            using var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris bench: empty window" });
            host.FrameDrawn += h =>
            {
                at = SinceProcessStart();
                h.Exit();
            };
            host.Run();
        }
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Console.WriteLine(at.ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// One start of the game in this process on the data folder: a new player (who types a name at once; prints the
    /// milliseconds to the login's choice and to home) or a returning one (prints the milliseconds to the first frame,
    /// to the loading screen's start and to home).
    /// </summary>
    public static void Game(string data, string who)
    {
        double login = 0, firstFrame = 0, loading = 0;
        var typed = who != "new";
        var home = Game(data, (game, host) =>
        {
            if (firstFrame == 0)
                firstFrame = SinceProcessStart();
            if (loading == 0 && SceneLoader.IsLoading)
                loading = SinceProcessStart();
            if (typed || !NewPlayer.TypeNameWhenAsked(game.Runtime, host))
                return;
            login = SinceProcessStart();
            typed = true;
        });
        Console.WriteLine(who == "new"
            ? string.Create(CultureInfo.InvariantCulture, $"{login:0.0} {home:0.0}")
            : string.Create(CultureInfo.InvariantCulture, $"{firstFrame:0.0} {loading:0.0} {home:0.0}"));
    }

    /// <summary>The waits the game makes on purpose on a returning player's road, in milliseconds: the welcome back, and the loading screen's fade in, minimum time and fade out.</summary>
    private static (double Welcome, double Screen) DesignedWaits()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "LoadingScreenConfig.json");
        using var config = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var fade = Math.Max(SceneLoader.MinFadeSeconds, config.RootElement.GetProperty("fadeSeconds").GetSingle());
        var hold = config.RootElement.GetProperty("minSeconds").GetSingle();
        return (LoginController.WelcomeBackSeconds * 1000, (fade + hold + fade) * 1000);
    }

    /// <summary>Milliseconds from this process's start to the first frame drawn with the home scene loaded and the loading screen gone.</summary>
    private static double Game(string data, Action<LaunchedGame, DesktopHost> everyFrame)
    {
        double home = 0;
        using var game = LaunchedGame.Start([], new EngineOptions { DataFolder = data, LogToFile = false, LogToConsole = false });
        var host = game.OpenWindow([], new DesktopHostOptions { Title = "Kelvaris bench: game" });
        host.FrameDrawn += h =>
        {
            everyFrame(game, h);
            var runtime = game.Runtime;
            if (home == 0 && runtime.Scenes.ActiveSceneName == HomeScene.Name && !SceneLoader.IsLoading && runtime.Scenes.FindFirst<MapController>() is not null)
                home = SinceProcessStart();
            // The first sync is let finish, so the next start is a returning player's with the base on the server.
            if (home > 0 && GameServices.Instance.Sync is { Pulled: true, Pending: 0 })
                h.Exit();
        };
        host.Run();
        return home;
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static double Parse(string text) => double.Parse(text.Trim(), CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> samples)
    {
        var sorted = samples.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Line(string what, double ms) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-50} {1,8:0} ms", what, ms));
}
