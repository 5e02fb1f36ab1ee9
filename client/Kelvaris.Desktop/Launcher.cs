using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Platform.Desktop;

namespace Kelvaris.Desktop;

/// <summary>Puts the game together: the engine runtime, the scenes, the long-lived services and the desktop window.</summary>
public static class Launcher
{
    public const string SceneOption = "--scene";

    public static int Run(string[] args)
    {
        using var runtime = new EngineRuntime();
        runtime.MakeCurrent();
        SceneRegistry.RegisterAll(runtime.Scenes);
        GameServices.Ensure();
        using var host = new DesktopHost(runtime);
        string scene = StartScene(args);
        host.Started += _ => runtime.Scenes.Load(scene);
        host.Run();
        return 0;
    }

    /// <summary>The scene to open: "--scene NAME" (or "--scene=NAME") for development, else the game's start scene.</summary>
    public static string StartScene(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == SceneOption && i + 1 < args.Count)
                return args[i + 1];
            if (args[i].StartsWith(SceneOption + "=", StringComparison.Ordinal))
                return args[i][(SceneOption.Length + 1)..];
        }
        return SceneRegistry.StartScene;
    }
}
