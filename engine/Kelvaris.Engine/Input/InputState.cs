using System.Numerics;

namespace Kelvaris.Engine.Input;

/// <summary>
/// The input of the current frame, filled once per frame by an <see cref="IInputSource"/> and read by the game:
/// the touches, the mouse (buttons pressed, held and released this frame, the wheel as this frame's steps),
/// keys pressed this frame and the text typed, the back key and the screen. Positions are screen pixels with
/// the origin at the bottom left. A press and a release between two frames both count: the button reads as down and
/// up in the same frame, and <see cref="MouseButtonChanges"/> and <see cref="Typing"/> keep every one in order; key
/// presses and typed text share the one ordered <see cref="Typing"/> stream.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly List<MouseButtonChange> _buttonChanges = [];
    private readonly List<Key> _keyPresses = [];
    private readonly List<TypingEvent> _typing = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysHeld = [];
    private Vector2 _lastMouse;
    private bool _hasLastMouse;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool MousePresent { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel steps this frame (positive away from the user), not a running total.</summary>
    public Vector2 MouseScroll { get; private set; }

    /// <summary>All text typed this frame, for readers that do not mind its order against the keys.</summary>
    public string TextTyped { get; private set; } = "";
    public bool BackPressed => _keysDown.Contains(Key.Escape);
    /// <summary>The screen as last polled; before the first poll, the window's starting size of 1280 × 720.</summary>
    public ScreenInfo Screen { get; private set; } = ScreenInfo.Plain(1280, 720);

    /// <summary>The button presses and releases of this frame, in the order they happened.</summary>
    public IReadOnlyList<MouseButtonChange> MouseButtonChanges => _buttonChanges;

    /// <summary>The key presses of this frame in order, a key as often as it went down (key repeats included).</summary>
    public IReadOnlyList<Key> KeyPresses => _keyPresses;

    /// <summary>Key presses and typed text of this frame as one stream, in the order they happened.</summary>
    public IReadOnlyList<TypingEvent> Typing => _typing;

    public bool GetMouseButton(MouseButton button) => _held[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => _pressed[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => _released[(int)button];
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKey(Key key) => _keysHeld.Contains(key);

    /// <summary>Starts a frame: the held state is kept as last frame's, everything per-frame is cleared.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _buttonChanges.Clear();
        _keyPresses.Clear();
        _typing.Clear();
        _touches.Clear();
        _keysDown.Clear();
        MouseScroll = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        TextTyped = "";
    }

    public void SetScreen(ScreenInfo screen) => Screen = screen;

    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>The mouse this frame; the delta is measured from its previous position.</summary>
    public void SetMouse(bool present, Vector2 position)
    {
        MousePresent = present;
        MouseDelta = _hasLastMouse && present ? position - _lastMouse : Vector2.Zero;
        MousePosition = position;
        _lastMouse = position;
        _hasLastMouse = present;
    }

    /// <summary>The button's state as sampled now: a change from the last known state counts as a press or a release.</summary>
    public void SetMouseButton(MouseButton button, bool held)
    {
        if (held)
            PressMouseButton(button, MousePosition);
        else
            ReleaseMouseButton(button, MousePosition);
    }

    /// <summary>A press of a button at a position; ignored while the button is already down.</summary>
    public void PressMouseButton(MouseButton button, Vector2 position)
    {
        if (_held[(int)button])
            return;
        _held[(int)button] = true;
        _pressed[(int)button] = true;
        _buttonChanges.Add(new MouseButtonChange(button, true, position));
    }

    /// <summary>A release of a button at a position; ignored while the button is up.</summary>
    public void ReleaseMouseButton(MouseButton button, Vector2 position)
    {
        if (!_held[(int)button])
            return;
        _held[(int)button] = false;
        _released[(int)button] = true;
        _buttonChanges.Add(new MouseButtonChange(button, false, position));
    }

    public void AddScroll(Vector2 steps) => MouseScroll += steps;

    /// <summary>A key that went down this frame.</summary>
    public void PressKey(Key key)
    {
        _keyPresses.Add(key);
        _typing.Add(TypingEvent.Press(key));
        _keysDown.Add(key);
        _keysHeld.Add(key);
    }

    public void ReleaseKey(Key key) => _keysHeld.Remove(key);

    /// <summary>Text typed after the keys pressed so far; it joins a run of text that no key interrupted.</summary>
    public void AddText(string text)
    {
        if (text.Length == 0)
            return;
        TextTyped += text;
        if (_typing.Count > 0 && _typing[^1].IsText)
            _typing[^1] = TypingEvent.Typed(_typing[^1].Text + text);
        else
            _typing.Add(TypingEvent.Typed(text));
    }
}
