namespace Kelvaris.Engine.UI;

public partial class UiElement
{
    /// <summary>Whether a press or <see cref="Focus"/> can give this element the keyboard focus.</summary>
    public bool Focusable { get; set; }

    public bool IsFocused => Panel?.FocusedElement == this;

    /// <summary>Takes the keyboard focus; nothing when the element is not focusable, disabled or outside a panel.</summary>
    public void Focus()
    {
        if (Focusable && EnabledInHierarchy && Panel is { } panel)
            panel.SetFocus(this);
    }

    /// <summary>Gives the focus up; nothing when the element does not hold it.</summary>
    public void Blur()
    {
        if (IsFocused)
            Panel!.SetFocus(null);
    }
}
