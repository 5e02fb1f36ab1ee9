using Kelvaris.Battle;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.World;

namespace Kelvaris.UI;

/// <summary>
/// Every scene of the game as it is played, registered under the name it is loaded by. It lives in the lowest project
/// that holds all their pieces, so the launcher, the tests and the benches build the same scenes. A new scene is added here.
/// </summary>
public static class GameScenes
{
    /// <summary>Registers every scene; a start problem, read when the login scene is built, replaces the sign-in.</summary>
    public static void RegisterAll(SceneManager scenes, Func<StartProblem?>? problem = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        LoginScene.Register(scenes, problem);
        scenes.Register(HomeScene.Name, BuildHome);
        BattleScene.Register(scenes);
        WorldMapScene.Register(scenes);
    }

    /// <summary>
    /// The home scene, built in layers: the base, the battle step (which lives with the battle), the HUD, its menus
    /// and side panels and, over them, the level-up panel and the reward flights.
    /// </summary>
    public static void BuildHome(Scene scene)
    {
        HomeScene.Build(scene);
        HomeFlow.Build(scene);
        HomeHud.Build(scene);
        HomeMenus.Build(scene);
        HomePanels.Build(scene);
        LevelUpHud.Build(scene);
    }
}
