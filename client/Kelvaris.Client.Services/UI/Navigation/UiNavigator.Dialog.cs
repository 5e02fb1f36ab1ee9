using Kelvaris.Engine.UI;

namespace Kelvaris.UI.Navigation;

public sealed partial class UiNavigator
{
    /// <summary>
    /// Shows the confirm dialog over the document: a title, a message, cancel and a confirm button that closes the
    /// dialog and then runs the action. A press beside the box closes it too. Nothing without a document root.
    /// </summary>
    public void Confirm(string title, string message, string confirmText, Action? onConfirm)
    {
        CloseDialog();
        if (_document?.Root is not { } root)
            return;
        UiElement overlay = BuildDialog(title, message, confirmText, onConfirm);
        overlay.AddHandler<PointerDownEvent>(e =>
        {
            if (e.Target == overlay)
                CloseDialog();
        });
        root.Add(overlay);
        overlay.BringToFront();
        PlayEnter(overlay);
        _dialog = overlay;
        TapSound?.Invoke();
    }

    /// <summary>Asks whether to quit; yes closes the application.</summary>
    public void ConfirmExit() =>
        Confirm(Text("nav.exit_title"), Text("nav.exit_body"), Text("nav.exit_yes"), Runtime.Quit);

    public void CloseDialog()
    {
        _dialog?.RemoveFromHierarchy();
        _dialog = null;
    }

    private UiElement BuildDialog(string title, string message, string confirmText, Action? onConfirm)
    {
        var overlay = new UiElement { Name = "nav-dialog" };
        overlay.AddClass("modal-overlay");
        overlay.AddClass("nav-dialog");
        AddSheet(overlay);

        var box = Classed(new UiElement(), "panel", "nav-dialog-box");
        var ribbon = Passive(Classed(new UiElement(), "ribbon"));
        ribbon.Add(Passive(Classed(new Label(title), "ribbon-text")));
        var buttons = Passive(Classed(new UiElement(), "nav-dialog-buttons"));
        buttons.Add(Classed(Labelled(MakeButton(CloseDialog), Text("common.cancel")), "btn", "btn-secondary"));
        buttons.Add(Classed(Labelled(MakeButton(() =>
        {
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

    private static Button Labelled(Button button, string text)
    {
        button.Text = text;
        return button;
    }
}
