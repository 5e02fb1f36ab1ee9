namespace Kelvaris.Engine.UI;

/// <summary>
/// A pressable text. A click (press and release on the button, as its <see cref="UiElement.ContainsPoint"/> decides)
/// runs <see cref="Clicked"/> while the button is enabled; a click inside a nested button belongs to that one only.
/// </summary>
[UiControl("Button")]
public class Button : TextElement
{
    public Button()
    {
    }

    public Button(Action? clicked)
    {
        if (clicked is not null)
            Clicked += clicked;
    }

    public event Action? Clicked;

    protected internal override void HandleEvent(UiEvent evt)
    {
        if (evt is ClickEvent && EnabledInHierarchy && InnermostButton(evt.Target) == this)
            Clicked?.Invoke();
    }

    private static Button? InnermostButton(UiElement e)
    {
        for (var a = e; a is not null; a = a.Parent)
        {
            if (a is Button b)
                return b;
        }
        return null;
    }
}
