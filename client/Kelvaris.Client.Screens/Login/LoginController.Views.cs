using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;

namespace Kelvaris.UI;

// The document side of the login screen: its elements, the views, the toast and the lift above the keyboard.
public sealed partial class LoginController
{
    public const string ToastVisibleClass = "visible";

    private void FindElements()
    {
        _panel = _root!.Find("panel");
        _viewChoice = _root.Find("view-choice");
        _viewName = _root.Find("view-name");
        _viewBusy = _root.Find("view-busy");
        _busyFill = _root.Find("busy-fill");
        _field = _root.Find<TextField>("name-field");
        _toast = _root.Find<Label>("toast");
        _busyLabel = _root.Find<Label>("busy-label");
        _guest = _root.Find<Button>("guest-button");
        _google = _root.Find<Button>("google-button");
        _continue = _root.Find<Button>("continue-button");
        _back = _root.Find<Button>("back-button");
        _retry = _root.Find<Button>("retry-button");
        _update = _root.Find<Button>("update-button");
    }

    // Enabling again binds again: the handlers are removed first so each button acts once per press.
    private void BindButtons()
    {
        Bind(_guest, OnGuest);
        Bind(_google, OnGoogle);
        Bind(_continue, Submit);
        Bind(_back, ShowChoice);
        Bind(_retry, StartSignIn);
        Bind(_update, OpenUpdatePage);
        SetShown(_update, false);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null)
            return;
        button.Clicked -= action;
        button.Clicked += action;
    }

    private void ShowChoice() => Show(_viewChoice);

    /// <summary>Displays one of the three views and hides the other two.</summary>
    private void Show(UiElement? view)
    {
        foreach (var each in new[] { _viewChoice, _viewName, _viewBusy })
            SetShown(each, each == view);
    }

    private static void SetShown(UiElement? element, bool shown)
    {
        if (element is not null)
            element.Style.Display = shown ? Display.Flex : Display.None;
    }

    private void SetBusyLabel(string text)
    {
        if (_busyLabel is not null)
            _busyLabel.Text = text;
    }

    /// <summary>Shows a short message for 2.6 s of unscaled time; a newer one restarts the time.</summary>
    private void Toast(string text)
    {
        if (_toast is null)
            return;
        _toast.Text = text;
        _toast.Style.Display = Display.Flex;
        _toast.AddClass(ToastVisibleClass);
        _toastUntil = Clock.UnscaledTime + ToastSeconds;
    }

    private void SetPicture(string name, Sprite? sprite)
    {
        if (sprite is not null && _root!.Find(name) is { } element)
            element.Style.BackgroundImage = StyleImage.FromSprite(sprite);
    }

    // The panel's place comes from its layout, which its translation does not change, so the lift settles at once and
    // never swings between lifted and not lifted.
    private void KeepAboveKeyboard()
    {
        if (_panel is null || _root is null || InputSystem.Of(Runtime)?.State.Screen is not { } screen)
            return;
        var layout = _panel.Layout;
        if (!layout.IsSet)
            return;
        var lift = KeyboardLift(screen.KeyboardVisible, screen.Height, Known(_root.Layout.Height), screen.KeyboardArea.Height, TopOf(_panel), layout.Height);
        _panel.Style.Translate = new Translate(Length.Zero, Length.Px(-lift));
    }

    /// <summary>The element's top in the root's units, from the layouts of it and its ancestors.</summary>
    private float TopOf(UiElement element)
    {
        var top = 0f;
        for (var e = element; e is not null && e != _root; e = e.Parent)
            top += Known(e.Layout.Y);
        return top;
    }

    private static float Known(float value) => float.IsNaN(value) ? 0f : value;
}
