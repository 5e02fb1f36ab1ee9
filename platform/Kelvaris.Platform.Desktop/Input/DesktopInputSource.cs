using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using EngineKey = Kelvaris.Engine.Input.Key;
using Vector2 = System.Numerics.Vector2;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// The window's mouse, keyboard and touch as engine input: positions flipped to an origin at the bottom left,
/// the wheel as this frame's notches (not MonoGame's running total), Escape as the back key, typed text from the
/// window's text events (the keypad's Enter arrives as Enter). Button and key changes and typed characters come from
/// the window's events through one queue, so every press and release between two frames counts, in order, and a
/// character typed just before Enter reaches the frame before Enter; the buttons' sampled state only mends a change the
/// events missed (where the window's SDL library cannot be watched, it is all there is). The safe area is the whole
/// window; no on-screen keyboard; density unknown (0).
/// </summary>
internal sealed class DesktopInputSource : IInputSource, IDisposable
{
    private const float WheelNotch = 120f;

    private static readonly (EngineKey Key, Keys Xna)[] KeyMap =
    [
        (EngineKey.Escape, Keys.Escape), (EngineKey.Enter, Keys.Enter), (EngineKey.Backspace, Keys.Back),
        (EngineKey.Delete, Keys.Delete), (EngineKey.Tab, Keys.Tab), (EngineKey.Left, Keys.Left), (EngineKey.Right, Keys.Right),
        (EngineKey.Up, Keys.Up), (EngineKey.Down, Keys.Down), (EngineKey.Home, Keys.Home), (EngineKey.End, Keys.End),
        (EngineKey.Space, Keys.Space), (EngineKey.LeftShift, Keys.LeftShift), (EngineKey.RightShift, Keys.RightShift),
        (EngineKey.LeftControl, Keys.LeftControl), (EngineKey.RightControl, Keys.RightControl),
        (EngineKey.A, Keys.A), (EngineKey.C, Keys.C), (EngineKey.V, Keys.V), (EngineKey.X, Keys.X), (EngineKey.F12, Keys.F12),
    ];

    private static readonly Dictionary<Keys, EngineKey> KeysByXna = KeyMap.ToDictionary(k => k.Xna, k => k.Key);

    private readonly GameWindow _window;
    private readonly InputEventQueue _events = new();
    private readonly SdlMouseButtonWatch? _buttonWatch;
    private readonly Dictionary<int, Vector2> _lastTouch = [];
    private int _previousWheel;
    private int _previousHorizontalWheel;
    private bool _first = true;

    public DesktopInputSource(GameWindow window)
    {
        _window = window;
        _window.TextInput += OnTextInput;
        _window.KeyDown += OnKeyDown;
        _window.KeyUp += OnKeyUp;
        _buttonWatch = SdlMouseButtonWatch.TryStart(_events);
    }

    public void Dispose()
    {
        _window.TextInput -= OnTextInput;
        _window.KeyDown -= OnKeyDown;
        _window.KeyUp -= OnKeyUp;
        _buttonWatch?.Dispose();
    }

    public void Poll(InputState state)
    {
        Rectangle client = _window.ClientBounds;
        int width = Math.Max(1, client.Width), height = Math.Max(1, client.Height);
        state.SetScreen(ScreenInfo.Plain(width, height));
        MouseState mouse = Mouse.GetState(_window);
        ReadMouse(state, mouse, height);
        ReadKeys(state);
        _events.Drain(state, height);
        ReadButtons(state, mouse);
        ReadTouches(state, width, height);
        _first = false;
    }

    private void ReadMouse(InputState state, MouseState mouse, int height)
    {
        state.SetMouse(true, new Vector2(mouse.X, height - mouse.Y));
        if (!_first)
            state.AddScroll(new Vector2(mouse.HorizontalScrollWheelValue - _previousHorizontalWheel, mouse.ScrollWheelValue - _previousWheel) / WheelNotch);
        _previousWheel = mouse.ScrollWheelValue;
        _previousHorizontalWheel = mouse.HorizontalScrollWheelValue;
    }

    /// <summary>Keys the events did not see go up (released while the window had no focus) are let go.</summary>
    private static void ReadKeys(InputState state)
    {
        KeyboardState keys = Keyboard.GetState();
        foreach ((EngineKey key, Keys xna) in KeyMap)
        {
            if (!keys.IsKeyDown(xna))
                state.ReleaseKey(key);
        }
    }

    /// <summary>The sampled buttons after the events: equal unless an event was missed.</summary>
    private static void ReadButtons(InputState state, MouseState mouse)
    {
        state.SetMouseButton(MouseButton.Left, mouse.LeftButton == ButtonState.Pressed);
        state.SetMouseButton(MouseButton.Right, mouse.RightButton == ButtonState.Pressed);
        state.SetMouseButton(MouseButton.Middle, mouse.MiddleButton == ButtonState.Pressed);
    }

    private void ReadTouches(InputState state, int width, int height)
    {
        if (!TouchPanel.GetCapabilities().IsConnected)
            return;
        TouchPanel.DisplayWidth = width;
        TouchPanel.DisplayHeight = height;
        foreach (TouchLocation touch in TouchPanel.GetState())
        {
            var position = new Vector2(touch.Position.X, height - touch.Position.Y);
            Vector2 delta = _lastTouch.TryGetValue(touch.Id, out Vector2 last) ? position - last : Vector2.Zero;
            TouchPhase phase = touch.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Cancelled,
            };
            state.AddTouch(new Touch(touch.Id, position, delta, phase));
            if (phase is TouchPhase.Ended or TouchPhase.Cancelled)
                _lastTouch.Remove(touch.Id);
            else
                _lastTouch[touch.Id] = position;
        }
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (KeysByXna.TryGetValue(e.Key, out EngineKey key))
            _events.AddKey(key, down: true);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        if (KeysByXna.TryGetValue(e.Key, out EngineKey key))
            _events.AddKey(key, down: false);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (!char.IsControl(e.Character))
            _events.AddText(e.Character);
    }
}
