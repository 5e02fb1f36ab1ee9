namespace Kelvaris.Desktop;

/// <summary>The program's start: the game put together (<see cref="LaunchedGame"/>), its window run until it closes.</summary>
public static class Launcher
{
    public const string SceneOption = "--scene";

    public static int Run(string[] args)
    {
        using var game = LaunchedGame.Start(args);
        game.OpenWindow(args).Run();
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
