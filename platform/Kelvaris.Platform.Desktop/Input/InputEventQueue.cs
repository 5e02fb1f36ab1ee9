using Kelvaris.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// The mouse button and key changes the window reported since the last frame, in the order they happened, so a
/// press and a release between two frames both reach the frame. Filled from the window's event thread or callbacks,
/// drained once per frame.
/// </summary>
internal sealed class InputEventQueue
{
    private readonly Lock _lock = new();
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _draining = [];

    /// <summary>A button change at a window point (pixels from the top left).</summary>
    public void AddButton(MouseButton button, bool down, Vector2 windowPoint) =>
        Add(new Entry(down ? Kind.ButtonDown : Kind.ButtonUp, button, default, windowPoint));

    public void AddKey(Key key, bool down) => Add(new Entry(down ? Kind.KeyDown : Kind.KeyUp, default, key, default));

    /// <summary>Applies every queued change to the frame's state in order; window points become bottom-up screen points.</summary>
    public void Drain(InputState state, int windowHeight)
    {
        lock (_lock)
        {
            _draining.AddRange(_entries);
            _entries.Clear();
        }
        foreach (Entry entry in _draining)
            Apply(state, entry, windowHeight);
        _draining.Clear();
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
    }

    private readonly record struct Entry(Kind Kind, MouseButton Button, Key Key, Vector2 Point);
}
