using Kelvaris.Engine.Runtime;
using Kelvaris.UI;

namespace Kelvaris.Desktop;

/// <summary>The game's scenes (<see cref="GameScenes"/>) and the one it opens with.</summary>
public static class SceneRegistry
{
    /// <summary>The scene the game opens with unless the command line names another ("--scene NAME").</summary>
    public const string StartScene = LoginScene.Name;

    /// <summary>Registers every scene; with a start problem, the login screen tells it instead of signing in.</summary>
    public static void RegisterAll(SceneManager scenes, Func<StartProblem?>? problem = null) => GameScenes.RegisterAll(scenes, problem);
}
