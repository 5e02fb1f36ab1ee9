using Kelvaris.Engine.Runtime;

namespace Kelvaris.Desktop;

/// <summary>Every scene of the game, registered under the name it is loaded by. A new scene is added here.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
    }
}
