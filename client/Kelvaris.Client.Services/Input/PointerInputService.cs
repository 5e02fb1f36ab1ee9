using System.Numerics;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.Input;

/// <summary>
/// Follows one pointer at a time (the first finger, else the mouse's left button) and raises <see cref="Down"/>,
/// <see cref="Drag"/> and <see cref="Up"/>. Presses that begin over the UI are left to the UI. One owner may claim
/// the running gesture so that others (the camera) leave it alone; the claim ends with the gesture.
/// </summary>
public sealed class PointerInputService : Component
{
    private const float ReferenceDpi = 160f;
    private const float StillDistanceSquared = 0.0001f;

    /// <summary>The scene's UI document; presses over any of the panel's pickable elements start no gesture.</summary>
    public UiDocument? uiDocument;

    public float tapMaxDistanceDp = 12f;

    /// <summary>Unscaled seconds.</summary>
    public float tapMaxDuration = 0.35f;

    private bool _active;
    private bool _moved;
    private Vector2 _startPos;
    private Vector2 _lastPos;
    private float _startTime;

    public event Action<PointerEvent>? Down;
    public event Action<PointerEvent>? Drag;
    public event Action<PointerEvent>? Up;

    /// <summary>The owner of the running gesture, or null.</summary>
    public object? ClaimedBy { get; set; }

    public bool IsClaimed => ClaimedBy is not null;

    public bool IsActive => _active;

    /// <summary>The tap distance in pixels for this screen's density; an unknown density counts as 160 dpi.</summary>
    public float TapDistancePx => tapMaxDistanceDp * MathF.Max(1f, Dpi / ReferenceDpi);

    /// <summary>The first finger when any is down, else the mouse while its left button is held, else null.</summary>
    public Vector2? PressedPosition
    {
        get
        {
            if (Input is not { } input)
                return null;
            if (input.TouchCount > 0)
                return input.Touches[0].Position;
            return input.MousePresent && input.GetMouseButton(MouseButton.Left) ? input.MousePosition : null;
        }
    }

    private InputState? Input => InputSystem.Of(Runtime)?.State;

    private float Dpi => Input is { Screen.Dpi: > 0f and var dpi } ? dpi : ReferenceDpi;

    /// <summary>Takes the claim when nobody holds it; true when <paramref name="owner"/> holds it afterwards.</summary>
    public bool Claim(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ClaimedBy ??= owner;
        return ClaimedBy == owner;
    }

    /// <summary>
    /// Takes over a press that is already down (one that began on the UI and went on over the map): the owner holds
    /// the claim and the gesture runs from the pressed point, already moved, so it cannot end as a tap. No
    /// <see cref="Down"/> is raised. False, changing nothing, when nothing is pressed.
    /// </summary>
    public bool Adopt(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (PressedPosition is not { } point)
            return false;
        ClaimedBy = owner;
        Run(point, moved: true);
        return true;
    }

    protected override void OnUpdate()
    {
        if (Input is { } input)
            Read(input);
    }

    private void Read(InputState input)
    {
        if (input.TouchCount >= 2)
        {
            if (_active)
                End(_lastPos, cancelled: true);
            return;
        }
        if (input.TouchCount == 1)
        {
            ReadTouch(input.Touches[0]);
            return;
        }
        if (input.MousePresent)
            ReadMouse(input);
    }

    private void ReadTouch(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Begin(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(touch.Position);
                break;
            case TouchPhase.Ended:
                End(touch.Position, cancelled: false);
                break;
            case TouchPhase.Cancelled:
                End(touch.Position, cancelled: true);
                break;
        }
    }

    /// <summary>
    /// The left button's presses and releases in the order they happened, each where it happened (a click shorter than
    /// a frame begins and ends), else a held button follows the mouse.
    /// </summary>
    private void ReadMouse(InputState input)
    {
        bool changed = false;
        foreach (MouseButtonChange change in input.MouseButtonChanges)
        {
            if (change.Button != MouseButton.Left)
                continue;
            changed = true;
            if (change.Down)
                Begin(change.Position);
            else
                End(change.Position, cancelled: false);
        }
        if (!changed && input.GetMouseButton(MouseButton.Left))
            Move(input.MousePosition);
    }

    private void Begin(Vector2 point)
    {
        if (IsOverUi(point))
            return;
        ClaimedBy = null;
        Run(point, moved: false);
        Down?.Invoke(new PointerEvent(point, Vector2.Zero, false));
    }

    /// <summary>Starts a gesture at a point now; the last position too, so the first drag is measured from here.</summary>
    private void Run(Vector2 point, bool moved)
    {
        _active = true;
        _moved = moved;
        _startPos = point;
        _lastPos = point;
        _startTime = Clock.UnscaledTime;
    }

    private void Move(Vector2 point)
    {
        if (!_active || Vector2.DistanceSquared(point, _lastPos) < StillDistanceSquared)
            return;
        Vector2 step = point - _lastPos;
        _lastPos = point;
        if (Vector2.Distance(point, _startPos) > TapDistancePx)
            _moved = true;
        Drag?.Invoke(new PointerEvent(point, step, false));
    }

    private void End(Vector2 point, bool cancelled)
    {
        if (!_active)
            return;
        _active = false;
        // The lift point counts as movement too: a finger may end somewhere it was never reported moving to.
        bool moved = _moved || Vector2.Distance(point, _startPos) > TapDistancePx;
        bool isTap = !cancelled && !moved && Clock.UnscaledTime - _startTime <= tapMaxDuration;
        Up?.Invoke(new PointerEvent(point, Vector2.Zero, isTap));
        ClaimedBy = null;
    }

    /// <summary>Whether a pickable element of the panel lies under the screen point; layout containers that ignore the pointer do not count.</summary>
    private bool IsOverUi(Vector2 point)
    {
        if (uiDocument is not { IsAlive: true, Root.Panel: { } panel })
            return false;
        return panel.Pick(panel.ScreenBottomUpToPanel(point)) is not null;
    }
}
