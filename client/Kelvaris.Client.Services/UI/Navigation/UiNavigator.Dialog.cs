/*
 * Builds the confirm dialog in code and tracks it in _dialog, which the back key checks before the
 * screen stack. Confirm attaches a new overlay to the document root and records it; cancel,
 * confirm, a backdrop press, the back key, Open and CloseAll all end in CloseDialog, which
 * detaches it. The dialog never enters the stack, so IsModalOpen and the modal events ignore it.
 */
using Kelvaris.Audio;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.UI.Navigation;

public sealed partial class UiNavigator
{
    /// <summary>
    /// Shows the confirm dialog over the document: a title, a message, cancel and a confirm button that closes the
    /// dialog and then runs the action. A press beside the box closes it too. Nothing without a document root.
    /// </summary>
    public void Confirm(string title, string message, string confirmText, Action? onConfirm)
    {
        // Runs before the root check, so an open dialog goes away even when no new one can be
        // shown.
        CloseDialog();
        if (_document?.Root is not { } root)
            return;
        UiElement overlay = BuildDialog(title, message, confirmText, onConfirm);
        overlay.AddHandler<PointerDownEvent>(e =>
        {
            // Presses inside the box target the box or a button, not the overlay, and leave the
            // dialog open.
            if (e.Target == overlay)
                CloseDialog();
        });
        root.Add(overlay);
        overlay.BringToFront();
        PlayEnter(overlay);
        _dialog = overlay;
        AudioService.Instance.Play(SfxId.UiTap);
    }

    /// <summary>Asks whether to quit; yes closes the application.</summary>
    public void ConfirmExit() =>
        Confirm(Loc.Get("nav.exit_title"), Loc.Get("nav.exit_body"), Loc.Get("nav.exit_yes"), Runtime.Quit);

    public void CloseDialog()
    {
        _dialog?.RemoveFromHierarchy();
        // Clearing the field makes a repeated call do nothing.
        _dialog = null;
    }

    private UiElement BuildDialog(string title, string message, string confirmText, Action? onConfirm)
    {
        var overlay = new UiElement { Name = "nav-dialog" };
        overlay.AddClass("modal-overlay");
        overlay.AddClass("nav-dialog");

        // The box is not passive, unlike its ribbon and message; otherwise a press on it could
        // reach the overlay and close the dialog.
        var box = Classed(new UiElement(), "panel", "nav-dialog-box");
        var ribbon = Passive(Classed(new UiElement(), "ribbon"));
        ribbon.Add(Passive(Classed(new Label(title), "ribbon-text")));
        var buttons = Passive(Classed(new UiElement(), "nav-dialog-buttons"));
        buttons.Add(Classed(Labelled(new HitButton(CloseDialog), Loc.Get("common.cancel")), "btn", "btn-secondary"));
        buttons.Add(Classed(Labelled(new HitButton(() =>
        {
            // Closing comes first because the action may call Confirm again; closing afterwards
            // would remove that new dialog.
            CloseDialog();
            onConfirm?.Invoke();
        }), confirmText), "btn", "btn-primary"));

        box.Add(ribbon);
        box.Add(Passive(Classed(new Label(message), "nav-dialog-text")));
        box.Add(buttons);
        overlay.Add(box);
        return overlay;
    }

    private static T Classed<T>(T element, params string[] classes)
        where T : UiElement
    {
        foreach (string c in classes)
            element.AddClass(c);
        return element;
    }

    private static T Passive<T>(T element)
        where T : UiElement
    {
        element.PickMode = PickMode.Ignore;
        return element;
    }

    private static HitButton Labelled(HitButton button, string text)
    {
        button.Text = text;
        return button;
    }
}
