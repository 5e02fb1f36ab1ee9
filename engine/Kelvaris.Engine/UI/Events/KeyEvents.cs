using Kelvaris.Engine.Input;

namespace Kelvaris.Engine.UI;

/// <summary>A key pressed while an element has the focus; sent to the focused element, bubbling.</summary>
public sealed class KeyDownEvent : UiEvent
{
    public Key Key { get; internal init; }

    /// <summary>Shift or Control held with the key (selection and clipboard keys in text fields).</summary>
    public KeyModifiers Modifiers { get; internal init; }
}

/// <summary>Text typed while an element has the focus (already composed by the platform's keyboard layout).</summary>
public sealed class TextInputEvent : UiEvent
{
    public string Text { get; internal init; } = "";
}

/// <summary>An element gained the keyboard focus.</summary>
public sealed class FocusInEvent : UiEvent
{
    public override bool Bubbles => false;
}

/// <summary>An element lost the keyboard focus.</summary>
public sealed class FocusOutEvent : UiEvent
{
    public override bool Bubbles => false;
}
