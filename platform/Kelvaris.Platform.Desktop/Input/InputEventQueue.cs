using Kelvaris.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// The mouse button and key changes and the typed characters the window reported since the last frame, in the order
/// they happened, so a press and a release between two frames both reach the frame and the text typed before Enter
/// reaches the field before Enter does. Filled from the window's event thread or callbacks, drained once per frame.
/// </summary>
internal sealed class InputEventQueue
{
    private readonly Lock _lock = new();
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _draining = [];
    private readonly System.Text.StringBuilder _text = new();

    /// <summary>A button change at a window point (pixels from the top left).</summary>
    public void AddButton(MouseButton button, bool down, Vector2 windowPoint) =>
        Add(new Entry(down ? Kind.ButtonDown : Kind.ButtonUp, button, default, windowPoint));

    public void AddKey(Key key, bool down) => Add(new Entry(down ? Kind.KeyDown : Kind.KeyUp, default, key, default));

    /// <summary>A typed character, in its place among the key changes.</summary>
    public void AddText(char character) => Add(new Entry(Kind.Text, default, default, default, character));

    /// <summary>Applies every queued change to the frame's state in order; window points become bottom-up screen points.</summary>
    public void Drain(InputState state, int windowHeight)
    {
        lock (_lock)
        {
            _draining.AddRange(_entries);
            _entries.Clear();
        }
        foreach (Entry entry in _draining)
        {
            if (entry.Kind == Kind.Text)
            {
                _text.Append(entry.Character);
                continue;
            }
            FlushText(state);
            Apply(state, entry, windowHeight);
        }
        FlushText(state);
        _draining.Clear();
    }

    /// <summary>A run of characters that no key change interrupted reaches the frame as one text.</summary>
    private void FlushText(InputState state)
    {
        if (_text.Length == 0)
            return;
        state.AddText(_text.ToString());
        _text.Clear();
    }

    private static void Apply(InputState state, Entry entry, int windowHeight)
    {
        var screen = new Vector2(entry.Point.X, windowHeight - entry.Point.Y);
        switch (entry.Kind)
        {
            case Kind.ButtonDown:
                state.PressMouseButton(entry.Button, screen);
                break;
            case Kind.ButtonUp:
                state.ReleaseMouseButton(entry.Button, screen);
                break;
            case Kind.KeyDown:
                state.PressKey(entry.Key);
                break;
            case Kind.KeyUp:
                state.ReleaseKey(entry.Key);
                break;
        }
    }

    private void Add(Entry entry)
    {
        lock (_lock)
            _entries.Add(entry);
    }

    private enum Kind
    {
        ButtonDown,
        ButtonUp,
        KeyDown,
        KeyUp,
        Text,
    }

    private readonly record struct Entry(Kind Kind, MouseButton Button, Key Key, Vector2 Point, char Character = '\0');
}
