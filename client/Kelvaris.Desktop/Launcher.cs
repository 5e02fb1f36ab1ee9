using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Platform.Desktop;

namespace Kelvaris.Desktop;

/// <summary>Puts the game together: the engine runtime, the scenes, the long-lived services and the desktop window.</summary>
public static class Launcher
{
    public static int Run()
    {
        using var runtime = new EngineRuntime();
        SceneRegistry.RegisterAll(runtime.Scenes);
        GameServices.Ensure();
        using var host = new DesktopHost(runtime);
        host.Run();
        return 0;
    }
}
