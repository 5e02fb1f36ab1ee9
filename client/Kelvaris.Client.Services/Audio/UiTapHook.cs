using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.UI;

namespace Kelvaris.Audio;

/// <summary>
/// Gives every button of a scene's UI document the tap sound and the tap vibration (and, in debug builds, a log line
/// with the time from press to click), and ducks the music while the scene's navigator shows a modal screen.
/// </summary>
public static class UiTapHook
{
    private static float _downAt;

    /// <summary>
    /// Hooks the document's root (nothing for a missing document or one not built yet) and lets the modal state, when
    /// given, duck the music; the duck state starts released.
    /// </summary>
    public static void Attach(UiDocument? document, IModalState? modal = null)
    {
        if (document?.Root is not { } root)
            return;
        Attach(root, document.Runtime, modal);
    }

    internal static void Attach(UiElement root, EngineRuntime runtime, IModalState? modal)
    {
        root.AddHandler<ClickEvent>(e => OnClick(e, runtime), EventPhase.TrickleDown);
        if (runtime.Logger.IsDebugBuild)
            root.AddHandler<PointerDownEvent>(_ => _downAt = (float)runtime.Clock.RealTimeSinceStart, EventPhase.TrickleDown);
        var music = MusicDirector.Instance;
        music.ClearDuck();
        if (modal is not null)
            modal.ModalStateChanged += music.Duck;
    }

    // A click on a label or an icon inside a button sounds for that button.
    private static void OnClick(ClickEvent click, EngineRuntime runtime)
    {
        if (NearestButton(click.Target) is not { } button)
            return;
        AudioService.Instance.Play(SfxId.UiTap);
        Haptics.Tap();
        if (runtime.Logger.IsDebugBuild)
        {
            double sincePress = (runtime.Clock.RealTimeSinceStart - _downAt) * 1000.0;
            double frame = runtime.Clock.UnscaledDeltaTime * 1000.0;
            runtime.Logger.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[UI] {0}: press → click {1:0} ms (frame {2:0} ms)", button.Name, sincePress, frame));
        }
    }

    private static Button? NearestButton(UiElement? element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e is Button button)
                return button;
        }
        return null;
    }
}
