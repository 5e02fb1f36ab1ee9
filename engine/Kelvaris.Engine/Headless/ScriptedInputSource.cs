using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;

namespace Kelvaris.Engine.Headless;

/// <summary>
/// Input from a script, for tests: each call is queued for the next polled frame; <see cref="NextFrame"/> starts
/// the following frame's block, so a whole gesture can be written before the frames run. Held buttons and
/// fingers stay down until released; a finger that does not move in a frame is reported stationary.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<List<Action>> _frames = new();
    private readonly Dictionary<int, Finger> _fingers = [];
    private readonly HashSet<MouseButton> _held = [];
    private readonly List<MouseButtonChange> _buttonChanges = [];
    private readonly List<TypingEvent> _typing = [];
    private Vector2 _scroll;
    private bool _mousePresent;
    private Vector2 _mousePosition;

    public ScriptedInputSource(int width = 1280, int height = 720, float dpi = 0f) => Screen = ScreenInfo.Plain(width, height, dpi);

    public ScreenInfo Screen { get; set; }

    /// <summary>Frames still queued.</summary>
    public int Pending => _frames.Count;

    /// <summary>Later calls go to the frame after the ones queued so far.</summary>
    public ScriptedInputSource NextFrame()
    {
        _frames.Enqueue([]);
        return this;
    }

    public ScriptedInputSource MouseDown(Vector2 position, MouseButton button = MouseButton.Left) => Add(() =>
    {
        MoveMouseNow(position);
        if (_held.Add(button))
            _buttonChanges.Add(new MouseButtonChange(button, true, position));
    });

    public ScriptedInputSource MouseMove(Vector2 position) => Add(() => MoveMouseNow(position));

    /// <summary>A release where the mouse is; a press and a release in one frame make a click shorter than a frame.</summary>
    public ScriptedInputSource MouseUp(MouseButton button = MouseButton.Left) => Add(() =>
    {
        if (_held.Remove(button))
            _buttonChanges.Add(new MouseButtonChange(button, false, _mousePosition));
    });

    public ScriptedInputSource Scroll(float steps) => Add(() => _scroll += new Vector2(0, steps));

    public ScriptedInputSource TouchDown(int fingerId, Vector2 position) => Add(() =>
        _fingers[fingerId] = new Finger(position, position, TouchPhase.Began));

    public ScriptedInputSource TouchMove(int fingerId, Vector2 position) => Add(() =>
    {
        Finger finger = _fingers[fingerId];
        _fingers[fingerId] = finger with { Position = position, Phase = finger.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved };
    });

    public ScriptedInputSource TouchUp(int fingerId) => Add(() => _fingers[fingerId] = _fingers[fingerId] with { Phase = TouchPhase.Ended });

    public ScriptedInputSource TouchCancel(int fingerId) => Add(() => _fingers[fingerId] = _fingers[fingerId] with { Phase = TouchPhase.Cancelled });

    /// <summary>A key that goes down in that frame and up before the next.</summary>
    public ScriptedInputSource PressKey(Key key) => Add(() => _typing.Add(TypingEvent.Press(key)));

    public ScriptedInputSource PressBack() => PressKey(Key.Escape);

    /// <summary>Text typed in that frame, in its order against the keys pressed in the same frame.</summary>
    public ScriptedInputSource TypeText(string text) => Add(() => _typing.Add(TypingEvent.Typed(text)));

    public void Poll(InputState state)
    {
        if (_frames.TryDequeue(out List<Action>? actions))
        {
            foreach (Action action in actions)
                action();
        }
        state.SetScreen(Screen);
        state.SetMouse(_mousePresent, _mousePosition);
        foreach (MouseButtonChange change in _buttonChanges)
        {
            if (change.Down)
                state.PressMouseButton(change.Button, change.Position);
            else
                state.ReleaseMouseButton(change.Button, change.Position);
        }
        _buttonChanges.Clear();
        state.AddScroll(_scroll);
        foreach (TypingEvent step in _typing)
        {
            if (step.Text is { } text)
                state.AddText(text);
            else
                state.PressKey(step.Key);
        }
        foreach (TypingEvent step in _typing)
        {
            if (!step.IsText)
                state.ReleaseKey(step.Key);
        }
        ReportFingers(state);
        _scroll = Vector2.Zero;
        _typing.Clear();
    }

    private void ReportFingers(InputState state)
    {
        if (_fingers.Count == 0)
            return;
        foreach ((int id, Finger finger) in _fingers.OrderBy(f => f.Key).ToList())
        {
            TouchPhase phase = finger.Phase == TouchPhase.Moved && finger.Position == finger.Last ? TouchPhase.Stationary : finger.Phase;
            state.AddTouch(new Touch(id, finger.Position, finger.Position - finger.Last, phase));
            if (phase is TouchPhase.Ended or TouchPhase.Cancelled)
                _fingers.Remove(id);
            else
                _fingers[id] = finger with { Last = finger.Position, Phase = TouchPhase.Stationary };
        }
    }

    private void MoveMouseNow(Vector2 position)
    {
        _mousePresent = true;
        _mousePosition = position;
    }

    private ScriptedInputSource Add(Action action)
    {
        if (_frames.Count == 0)
            _frames.Enqueue([]);
        _frames.Last().Add(action);
        return this;
    }

    private readonly record struct Finger(Vector2 Position, Vector2 Last, TouchPhase Phase);
}
