namespace Kelvaris.Engine.Input;

/// <summary>The keys the game reads: the back key, editing keys for text fields, and modifiers.</summary>
public enum Key
{
    Escape,
    Enter,
    KeypadEnter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    A,
    C,
    V,
    X,
    F12,
}
