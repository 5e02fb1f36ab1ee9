using Kelvaris.Engine.Input;
namespace Kelvaris.Engine.UI;

/// <summary>
/// A one-line text input. It takes the focus when pressed; typed text goes in at the caret, with Backspace, Delete,
/// Left, Right, Home and End for editing. Key presses (Enter among them) reach the field's key-down handlers.
/// </summary>
[UiControl("TextField")]
public class TextField : UiElement
{
    private string _value = "";
    private int _caret;
    private int _maxLength = -1;

    public TextField()
    {
        Focusable = true;
    }

    /// <summary>The text; setting a different value raises a <see cref="ChangeEvent{T}"/> of string.</summary>
    [UiAttribute("value")]
    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The longest value accepted, in characters; -1 for no limit. Longer values are cut.</summary>
    [UiAttribute("max-length")]
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = value < 0 ? -1 : value;
            if (_maxLength >= 0 && _value.Length > _maxLength)
                SetValue(_value, notify: true);
        }
    }

    /// <summary>Where typed text goes, as a character index 0 to the value's length.</summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    /// <summary>Panel time of the last focus or edit: the caret shows steadily from then before it blinks.</summary>
    public double CaretBlinkStart { get; private set; }

    /// <summary>Whether a mobile keyboard should hide its own text line above the keys; the desktop has none.</summary>
    public bool HidePlatformInputLine { get; set; }

    /// <summary>Sets the value without raising a change event (the caret moves to its end).</summary>
    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    public override string? ContentText => _value;

    protected internal override bool ReservesTextLine => true;

    protected internal override void HandleEvent(UiEvent evt)
    {
        if (!EnabledInHierarchy || evt.Target != this)
            return;
        switch (evt)
        {
            case FocusInEvent:
                RestartBlink();
                break;
            case TextInputEvent input:
                Insert(input.Text);
                break;
            case KeyDownEvent key:
                Edit(key.Key);
                break;
        }
    }

    private void RestartBlink() => CaretBlinkStart = Panel?.Time ?? 0;

    private void Insert(string text)
    {
        RestartBlink();
        var clean = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length == 0)
            return;
        if (_maxLength >= 0)
            clean = clean[..Math.Min(clean.Length, Math.Max(0, _maxLength - _value.Length))];
        if (clean.Length == 0)
            return;
        var caret = _caret;
        SetValue(_value.Insert(caret, clean), notify: true);
        _caret = caret + clean.Length;
    }

    private void Edit(Key key)
    {
        RestartBlink();
        var caret = _caret;
        switch (key)
        {
            case Key.Backspace when caret > 0:
                SetValue(_value.Remove(caret - 1, 1), notify: true);
                _caret = caret - 1;
                break;
            case Key.Delete when caret < _value.Length:
                SetValue(_value.Remove(caret, 1), notify: true);
                _caret = caret;
                break;
            case Key.Left:
                CaretIndex = caret - 1;
                break;
            case Key.Right:
                CaretIndex = caret + 1;
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _value.Length;
                break;
        }
    }

    private void SetValue(string value, bool notify)
    {
        value ??= "";
        if (_maxLength >= 0 && value.Length > _maxLength)
            value = value[.._maxLength];
        var previous = _value;
        _caret = value.Length;
        if (previous == value)
            return;
        _value = value;
        MarkLayoutDirty();
        if (notify)
            SendEvent(new ChangeEvent<string> { PreviousValue = previous, NewValue = value });
    }
}
