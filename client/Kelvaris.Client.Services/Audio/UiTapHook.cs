using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Audio;

/// <summary>
/// Gives every button of a scene's UI document the tap sound and the tap vibration (and, in debug builds, a debug-level
/// log line with the button's name and the time from press to click), and ducks the music while the scene's navigator shows a modal screen.
/// </summary>
public static class UiTapHook
{
    private static float _downAt;

    /// <summary>
    /// Hooks the document's root (nothing for a missing document or one not built yet) and lets the modal state duck
    /// the music: the one given, else the document's navigator (<see cref="UiNavigator.For"/>); the duck state starts
    /// released.
    /// </summary>
    public static void Attach(UiDocument? document, IModalState? modal = null)
    {
        if (document?.Root is not { } root)
            return;
        Attach(root, document.Runtime, modal ?? UiNavigator.For(document));
    }

    /// <summary>
    /// Hooks every UI document of the scene on screen (a scene often has several: the HUD, the menus, the panels), not
    /// the loading screen's that is kept across loads, and lets the modal state duck the music. Returns the scene's
    /// first document, null when it has none.
    /// </summary>
    public static UiDocument? AttachScene(EngineRuntime runtime, Func<UiDocument?, IModalState?> modalOf)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(modalOf);
        var documents = runtime.Scenes.FindAll<UiDocument>(d => !d.SceneObject.IsKept && d.Root is not null);
        var first = documents.Count > 0 ? documents[0] : null;
        ResetDuck(modalOf(first));
        foreach (var document in documents)
            HookClicks(document.Root!, runtime);
        return first;
    }

    internal static void Attach(UiElement root, EngineRuntime runtime, IModalState? modal)
    {
        HookClicks(root, runtime);
        ResetDuck(modal);
    }

    private static void HookClicks(UiElement root, EngineRuntime runtime)
    {
        root.AddHandler<ClickEvent>(e => OnClick(e, runtime), EventPhase.TrickleDown);
        if (runtime.Logger.IsDebugBuild)
            root.AddHandler<PointerDownEvent>(_ => _downAt = (float)runtime.Clock.RealTimeSinceStart, EventPhase.TrickleDown);
    }

    private static void ResetDuck(IModalState? modal)
    {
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
            runtime.Logger.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[UI] {0}: press → click {1:0} ms (frame {2:0} ms)", NameOf(button), sincePress, frame));
        }
    }

    /// <summary>
    /// The button's name; a button built in code often has none, so then its first style class under the nearest
    /// named element that holds it ("building-menu/btn-icon").
    /// </summary>
    internal static string NameOf(UiElement button)
    {
        if (!string.IsNullOrEmpty(button.Name))
            return button.Name;
        var kind = button.ClassList.FirstOrDefault() ?? button.GetType().Name;
        for (var e = button.Parent; e is not null; e = e.Parent)
        {
            if (!string.IsNullOrEmpty(e.Name))
                return e.Name + "/" + kind;
        }
        return kind;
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
