using Kelvaris.Battle;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Desktop;

/// <summary>Every scene of the game, registered under the name it is loaded by. A new scene is added here.</summary>
public static class SceneRegistry
{
    /// <summary>The scene the game opens with unless the command line names another ("--scene NAME").</summary>
    public const string StartScene = LoginScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        LoginScene.Register(scenes);
        // The home scene is built in layers: the base, the battle step (which lives with the battle), the HUD, its
        // menus and side panels and, over them, the level-up panel and the reward flights.
        scenes.Register(HomeScene.Name, scene =>
        {
            HomeScene.Build(scene);
            HomeFlow.Build(scene);
            HomeHud.Build(scene);
            HomeMenus.Build(scene);
            HomePanels.Build(scene);
            LevelUpHud.Build(scene);
        });
        BattleScene.Register(scenes);
        WorldMapScene.Register(scenes);
    }
}
