/*
 * Drives a text field through a live panel and checks editing, caret, selection, pointer and
 * clipboard behaviour. The test framework builds a new instance per test, so the rig, its
 * clipboard and the field start fresh. Press and Type focus the field, send the input to the panel
 * rather than to the field, then run an update so that layout sees the new value. Caret indexes
 * and lengths count UTF-16 units, while edits must respect whole text elements.
 */
using System.Numerics;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class TextFieldTests
{
    /// <summary>
    /// One text element made of two UTF-16 units, a surrogate pair.
    /// </summary>
    private const string Thumbs = "\U0001F44D";
    /// <summary>
    /// One text element of four units: two regional indicators, each a surrogate pair.
    /// </summary>
    private const string Flag = "\U0001F1E6\U0001F1FF";
    /// <summary>
    /// Two units, a base letter and a combining mark, with no surrogates involved.
    /// </summary>
    private const string CombinedE = "e\u0301";

    private readonly UiRig _ui = new();
    private readonly TextField _field;

    // Text 10 units per character; the field's content box starts at x 4.
    public TextFieldTests() =>
        _field = _ui.Load("<TextField name='f' style='width: 300px; height: 30px; padding: 0 4px;'/>").Find<TextField>("f")!;

    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        _field.Focus();
        _ui.Panel.KeyDown(key, modifiers);
        _ui.Panel.Update();
    }

    private void Type(string text)
    {
        _field.Focus();
        _ui.Panel.TextInput(text);
        _ui.Panel.Update();
    }

    [Theory]
    [InlineData("ab" + Thumbs, "ab")]
    [InlineData("a" + Flag, "a")]
    [InlineData("x" + CombinedE, "x")]
    public void Backspace_removes_a_whole_text_element_and_the_next_layout_survives(string typed, string left)
    {
        Type(typed);
        Press(Key.Backspace);
        Assert.Equal(left, _field.Value);
        // A lone surrogate cannot be encoded: the strict encoder throws on it as the font's measurer does.
        _ = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetByteCount(_field.Value);
    }

    [Fact]
    public void Caret_moves_and_delete_step_over_whole_text_elements()
    {
        Type("a" + Thumbs + "b");
        Press(Key.Left);
        Press(Key.Left);
        // The caret starts at 4, after "b". The first Left goes to 3 and the second jumps the pair
        // to 1.
        Assert.Equal(1, _field.CaretIndex);
        Press(Key.Delete);
        Assert.Equal("ab", _field.Value);
        _field.SetValueWithoutNotify("a" + Thumbs);
        // Index 2 falls between the two surrogates, so the setter moves it back to 1, the start of
        // the element.
        _field.CaretIndex = 2;
        Assert.Equal(1, _field.CaretIndex);
    }

    [Theory]
    [InlineData(3, "ab" + Thumbs, "ab")]
    [InlineData(4, "ab" + Thumbs, "ab" + Thumbs)]
    [InlineData(2, "a" + Flag, "a")]
    public void The_maximum_length_cuts_before_a_text_element_that_does_not_fit(int max, string value, string kept)
    {
        // The limit counts units: "ab" plus the emoji is 4, so a limit of 3 drops the emoji whole
        // instead of keeping half of it.
        _field.MaxLength = max;
        _field.Value = value;
        Assert.Equal(kept, _field.Value);
        // Emptied so that typing meets the same limit from the same start as assignment did.
        _field.Value = "";
        Type(value);
        Assert.Equal(kept, _field.Value);
    }

    [Fact]
    public void A_press_places_the_caret_at_the_nearest_character_and_a_drag_selects()
    {
        _field.SetValueWithoutNotify("Ayşə Günəş");
        var y = _field.WorldBound.Center.Y;
        // 33 units into the text is 3.3 characters, and the nearest boundary is 3.
        _ui.Panel.PointerDown(0, new Vector2(4 + 33, y));
        Assert.True(_field.IsFocused);
        Assert.Equal(3, _field.CaretIndex);
        Assert.False(_field.HasSelection);
        // 78 units is 7.8 characters, which rounds to 8, so the drag selects indexes 3 up to 8.
        _ui.Panel.PointerMove(0, new Vector2(4 + 78, y));
        _ui.Panel.PointerUp(0, new Vector2(4 + 78, y));
        Assert.Equal("ə Gün", _field.SelectedText);

        _ui.Panel.PointerDown(0, new Vector2(290, y));
        _ui.Panel.PointerUp(0, new Vector2(290, y));
        Assert.Equal(10, _field.CaretIndex);
        Assert.False(_field.HasSelection);
    }

    [Fact]
    public void Shift_selects_typing_replaces_the_selection_and_the_clipboard_keys_copy_cut_and_paste()
    {
        Type("regolith");
        Press(Key.Left, KeyModifiers.Shift);
        Press(Key.Left, KeyModifiers.Shift);
        Assert.Equal("th", _field.SelectedText);
        Press(Key.C, KeyModifiers.Control);
        Assert.Equal("th", _ui.Panel.Clipboard.GetText());
        Type("X");
        Assert.Equal("regoliX", _field.Value);

        Press(Key.Home);
        Press(Key.V, KeyModifiers.Control);
        Assert.Equal("thregoliX", _field.Value);
        Assert.Equal(2, _field.CaretIndex);

        Press(Key.A, KeyModifiers.Control);
        Press(Key.X, KeyModifiers.Control);
        Assert.Equal("", _field.Value);
        Assert.Equal("thregoliX", _ui.Panel.Clipboard.GetText());

        // The field holds one line: the newline is pasted as a space, then the text is cut to six
        // characters.
        _ui.Panel.Clipboard.SetText("two\nlines");
        _field.MaxLength = 6;
        Press(Key.V, KeyModifiers.Control);
        Assert.Equal("two li", _field.Value);
    }

    [Fact]
    public void Left_and_right_collapse_a_selection_to_its_edge()
    {
        Type("abcd");
        _field.Select(1, 3);
        Press(Key.Left);
        Assert.Equal((1, false), (_field.CaretIndex, _field.HasSelection));
        // Selected backwards, yet Right still goes to the higher index, 3: the edge depends on
        // position, not on which end was set first.
        _field.Select(3, 1);
        Press(Key.Right);
        Assert.Equal(3, _field.CaretIndex);
        _field.Select(1, 3);
        Press(Key.Backspace);
        Assert.Equal("ad", _field.Value);
    }
}
