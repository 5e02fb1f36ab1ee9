using System.Globalization;
using Kelvaris.Engine.Input;

namespace Kelvaris.Engine.UI;

/// <summary>
/// A one-line text input. It takes the focus when pressed, and the press puts the caret at the nearest character;
/// dragging selects. Typed text replaces the selection or goes in at the caret; Backspace, Delete, Left, Right, Home
/// and End edit and move (with Shift they select), Control+A selects everything, Control+C, X and V copy, cut and
/// paste through the panel's clipboard. Every edit and caret move works on whole text elements (an emoji, a letter
/// with its combining marks), so the value never holds half of one. Key presses (Enter among them) reach the field's
/// key-down handlers.
/// </summary>
[UiControl("TextField")]
public class TextField : UiElement
{
    private string _value = "";
    private int _caret;
    private int _anchor;
    private int _maxLength = -1;
    private int _dragPointer = -1;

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

    /// <summary>
    /// The longest value accepted, in UTF-16 characters; -1 for no limit. Longer values are cut at the last whole text
    /// element that fits.
    /// </summary>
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

    /// <summary>Where typed text goes, as a character index 0 to the value's length, always between two text elements.</summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = _anchor = Snap(_value, value);
    }

    /// <summary>The start of the selection (the lower of the caret and the anchor); equal to the end when nothing is selected.</summary>
    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _value[SelectionStart..SelectionEnd];

    /// <summary>How far the text is scrolled left so the caret stays inside the field, in panel units (kept by drawing).</summary>
    public float ScrollOffset { get; private set; }

    /// <summary>Panel time of the last focus or edit: the caret shows steadily from then before it blinks.</summary>
    public double CaretBlinkStart { get; private set; }

    /// <summary>Whether a mobile keyboard should hide its own text line above the keys; the desktop has none.</summary>
    public bool HidePlatformInputLine { get; set; }

    /// <summary>Sets the value without raising a change event (the caret moves to its end).</summary>
    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    /// <summary>Selects a range (character indices, snapped to text elements); the caret goes to its end.</summary>
    public void Select(int start, int end)
    {
        _anchor = Snap(_value, start);
        _caret = Snap(_value, end);
    }

    public void SelectAll() => Select(0, _value.Length);

    public override string? ContentText => _value;

    protected internal override bool ReservesTextLine => true;

    /// <summary>Keeps the caret inside a content box of the width; returns the scroll to draw the text with.</summary>
    public float KeepCaretVisible(float contentWidth)
    {
        if (Panel is not { } panel)
            return ScrollOffset;
        var style = ComputedStyle;
        var caretX = panel.TextMeasurer.MeasureWidth(_value.AsSpan(0, _caret), style.FontSize, style.IsBold);
        var textWidth = panel.TextMeasurer.MeasureWidth(_value, style.FontSize, style.IsBold);
        var scroll = Math.Clamp(ScrollOffset, caretX - contentWidth + 2, caretX);
        ScrollOffset = Math.Clamp(scroll, 0, MathF.Max(0, textWidth - contentWidth + 2));
        return ScrollOffset;
    }

    protected internal override void HandleEvent(UiEvent evt)
    {
        if (!EnabledInHierarchy)
            return;
        switch (evt)
        {
            case FocusInEvent when evt.Target == this:
                RestartBlink();
                break;
            case TextInputEvent input when evt.Target == this:
                Insert(input.Text);
                break;
            case KeyDownEvent key when evt.Target == this:
                Edit(key.Key, key.Modifiers);
                break;
            case PointerDownEvent down when _dragPointer < 0:
                _dragPointer = down.PointerId;
                CapturePointer(down.PointerId);
                RestartBlink();
                CaretIndex = IndexAt(WorldToLocal(down.Position).X);
                break;
            case PointerMoveEvent move when move.PointerId == _dragPointer && move.CurrentTarget == this:
                _caret = IndexAt(WorldToLocal(move.Position).X);
                break;
            case PointerUpEvent up when up.PointerId == _dragPointer:
                _dragPointer = -1;
                break;
            case PointerCaptureOutEvent lost when lost.PointerId == _dragPointer:
                _dragPointer = -1;
                break;
        }
    }

    /// <summary>The text element boundary nearest to a point of the element's own space.</summary>
    private int IndexAt(float localX)
    {
        if (Panel is not { } panel)
            return _caret;
        var style = ComputedStyle;
        var x = localX - ContentRect.X + ScrollOffset;
        int best = 0, index = 0;
        var bestDistance = MathF.Abs(x);
        while (index < _value.Length)
        {
            index += StringInfo.GetNextTextElementLength(_value, index);
            var distance = MathF.Abs(panel.TextMeasurer.MeasureWidth(_value.AsSpan(0, index), style.FontSize, style.IsBold) - x);
            if (distance < bestDistance)
                (best, bestDistance) = (index, distance);
        }
        return best;
    }

    private void RestartBlink() => CaretBlinkStart = Panel?.Time ?? 0;

    private void Insert(string text)
    {
        RestartBlink();
        var clean = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length == 0)
            return;
        var (start, end) = (SelectionStart, SelectionEnd);
        if (_maxLength >= 0)
            clean = CutToWholeElements(clean, Math.Max(0, _maxLength - (_value.Length - (end - start))));
        if (clean.Length == 0 && start == end)
            return;
        Replace(start, end, clean);
    }

    private void Edit(Key key, KeyModifiers modifiers)
    {
        RestartBlink();
        var shift = modifiers.HasFlag(KeyModifiers.Shift);
        var control = modifiers.HasFlag(KeyModifiers.Control);
        switch (key)
        {
            case Key.Backspace when HasSelection:
            case Key.Delete when HasSelection:
                Replace(SelectionStart, SelectionEnd, "");
                break;
            case Key.Backspace when _caret > 0:
                Replace(Previous(_value, _caret), _caret, "");
                break;
            case Key.Delete when _caret < _value.Length:
                Replace(_caret, Next(_value, _caret), "");
                break;
            case Key.Left:
                MoveCaret(HasSelection && !shift ? SelectionStart : Previous(_value, _caret), shift);
                break;
            case Key.Right:
                MoveCaret(HasSelection && !shift ? SelectionEnd : Next(_value, _caret), shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(_value.Length, shift);
                break;
            case Key.A when control:
                SelectAll();
                break;
            case Key.C when control && HasSelection:
                Panel?.Clipboard.SetText(SelectedText);
                break;
            case Key.X when control && HasSelection:
                Panel?.Clipboard.SetText(SelectedText);
                Replace(SelectionStart, SelectionEnd, "");
                break;
            case Key.V when control && Panel is { } panel:
                Insert(panel.Clipboard.GetText().ReplaceLineEndings(" "));
                break;
        }
    }

    private void MoveCaret(int index, bool extend)
    {
        _caret = index;
        if (!extend)
            _anchor = index;
    }

    private void Replace(int start, int end, string text)
    {
        SetValue(string.Concat(_value.AsSpan(0, start), text, _value.AsSpan(end)), notify: true);
        _caret = _anchor = Snap(_value, start + text.Length);
    }

    private void SetValue(string value, bool notify)
    {
        value ??= "";
        if (_maxLength >= 0 && value.Length > _maxLength)
            value = CutToWholeElements(value, _maxLength);
        var previous = _value;
        _caret = _anchor = value.Length;
        if (previous == value)
            return;
        _value = value;
        MarkLayoutDirty();
        if (notify)
            SendEvent(new ChangeEvent<string> { PreviousValue = previous, NewValue = value });
    }

    /// <summary>The longest start of a text of whole text elements within a length.</summary>
    private static string CutToWholeElements(string text, int length)
    {
        if (text.Length <= length)
            return text;
        var end = 0;
        while (end < text.Length)
        {
            var next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > length)
                break;
            end = next;
        }
        return text[..end];
    }

    private static int Next(string text, int index) =>
        index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text, index);

    private static int Previous(string text, int index)
    {
        var start = 0;
        while (start < index)
        {
            var next = Next(text, start);
            if (next >= index)
                return start;
            start = next;
        }
        return 0;
    }

    /// <summary>An index moved back to the start of the text element it falls inside.</summary>
    private static int Snap(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        if (index == text.Length)
            return index;
        var start = 0;
        while (start < text.Length)
        {
            var next = Next(text, start);
            if (next > index)
                return start;
            start = next;
        }
        return text.Length;
    }
}
