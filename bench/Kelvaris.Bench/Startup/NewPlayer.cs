using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop;
using Kelvaris.UI;

namespace Kelvaris.Bench.Startup;

/// <summary>A new player at the login: types a name and presses Enter as soon as the login offers the choice.</summary>
public static class NewPlayer
{
    /// <summary>Whether the login showed its choice in this frame and the name went in.</summary>
    public static bool TypeNameWhenAsked(EngineRuntime runtime, DesktopHost host)
    {
        if (runtime.Scenes.FindFirst<LoginController>() is not { ShownView: "view-choice" } screen)
            return false;
        var field = screen.SceneObject.GetComponent<UiDocument>()!.Root!.Find<TextField>("name-field")!;
        field.Value = "Bench Pilot";
        field.Focus();
        var keys = new ScriptedInputSource(1280, 720);
        keys.PressKey(Key.Enter);
        host.Input.Source = keys;
        return true;
    }
}
