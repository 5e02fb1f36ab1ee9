using System.Diagnostics;
using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Desktop;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
using Kelvaris.Platform.Desktop;
using Kelvaris.UI;

namespace Kelvaris.Bench.Startup;

/// <summary>
/// The time from the game's start (the launcher's composition: runtime, built-in server, window and UI) to a home
/// scene the player can use, beside the start of an empty window in the same process. Needs a display.
/// </summary>
public static class StartupSweep
{
    public const string Command = "startup";

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "kelvaris-bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var emptyCold = EmptyWindow();
            var (login, firstHome) = NewPlayer(data);
            var returning = ReturningPlayer(data);
            var emptyWarm = EmptyWindow();
            Line("empty window, first in the process:", emptyCold);
            Line("new player, start to the login's choice:", login);
            Line("new player, start to home (name typed at once):", firstHome);
            Line("returning player, start to an interactive home:", returning);
            Line("empty window, again:", emptyWarm);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "returning player's home / empty window: {0:0.0}x (warm), {1:0.0}x (cold)",
                returning / emptyWarm, returning / emptyCold));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    private static void Line(string what, double ms) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-50} {1,8:0} ms", what, ms));

    /// <summary>Milliseconds from making the runtime to the first drawn frame of a window with nothing in it.</summary>
    private static double EmptyWindow()
    {
        var clock = Stopwatch.StartNew();
        var folder = Path.Combine(Path.GetTempPath(), "kelvaris-bench-empty-" + Guid.NewGuid().ToString("N"));
        double at = 0;
        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, LogToFile = false, LogToConsole = false }))
        {
            runtime.MakeCurrent();
            using var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris bench: empty window" });
            host.FrameDrawn += h =>
            {
                at = clock.Elapsed.TotalMilliseconds;
                h.Exit();
            };
            host.Run();
        }

        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        return at;
    }

    private static (double Login, double Home) NewPlayer(string data)
    {
        double login = 0;
        var typed = false;
        var home = Game(data, (game, host, clock) =>
        {
            if (typed || game.Runtime.Scenes.FindFirst<LoginController>() is not { ShownView: "view-choice" } screen)
                return;
            login = clock.Elapsed.TotalMilliseconds;
            var field = screen.SceneObject.GetComponent<UiDocument>()!.Root!.Find<TextField>("name-field")!;
            field.Value = "Bench Pilot";
            field.Focus();
            var keys = new ScriptedInputSource(1280, 720);
            keys.PressKey(Key.Enter);
            host.Input.Source = keys;
            typed = true;
        });
        return (login, home);
    }

    private static double ReturningPlayer(string data) => Game(data, (_, _, _) => { });

    /// <summary>Milliseconds from the launcher's start to the first frame drawn with the home scene loaded and the loading screen gone.</summary>
    private static double Game(string data, Action<LaunchedGame, DesktopHost, Stopwatch> everyFrame)
    {
        var clock = Stopwatch.StartNew();
        double home = 0;
        using var game = LaunchedGame.Start([], new EngineOptions { DataFolder = data, LogToFile = false, LogToConsole = false });
        var host = game.OpenWindow([], new DesktopHostOptions { Title = "Kelvaris bench: game" });
        host.FrameDrawn += h =>
        {
            everyFrame(game, h, clock);
            var runtime = game.Runtime;
            if (home == 0 && runtime.Scenes.ActiveSceneName == HomeScene.Name && !SceneLoader.IsLoading && runtime.Scenes.FindFirst<MapController>() is not null)
                home = clock.Elapsed.TotalMilliseconds;
            // The first sync is let finish, so the next start is a returning player's with the base on the server.
            if (home > 0 && GameServices.Instance.Sync is { Pulled: true, Pending: 0 })
                h.Exit();
        };
        host.Run();
        return home;
    }
}
