using System.Numerics;

namespace Kelvaris.Engine.Input;

/// <summary>
/// The input of the current frame, filled once per frame by an <see cref="IInputSource"/> and read by the game:
/// the touches, the mouse (buttons pressed, held and released this frame, the wheel as this frame's steps),
/// keys pressed this frame and the text typed, the back key and the screen. Positions are screen pixels with
/// the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _wasHeld = new bool[3];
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

    public string TextTyped { get; private set; } = "";
    public bool BackPressed => _keysDown.Contains(Key.Escape);
    /// <summary>The screen as last polled; before the first poll, the window's starting size of 1280 × 720.</summary>
    public ScreenInfo Screen { get; private set; } = ScreenInfo.Plain(1280, 720);

    public bool GetMouseButton(MouseButton button) => _held[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => _held[(int)button] && !_wasHeld[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => !_held[(int)button] && _wasHeld[(int)button];
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKey(Key key) => _keysHeld.Contains(key);

    /// <summary>Starts a frame: the held state is kept as last frame's, everything per-frame is cleared.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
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

    public void SetMouseButton(MouseButton button, bool held) => _held[(int)button] = held;

    public void AddScroll(Vector2 steps) => MouseScroll += steps;

    /// <summary>A key that went down this frame.</summary>
    public void PressKey(Key key)
    {
        _keysDown.Add(key);
        _keysHeld.Add(key);
    }

    public void ReleaseKey(Key key) => _keysHeld.Remove(key);

    public void AddText(string text) => TextTyped += text;
}
