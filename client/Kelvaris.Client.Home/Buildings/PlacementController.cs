/*
 * Connects pointer input to the map: it tracks one selected building and one active building, and
 * the mode says whether the active one is being placed, moved or neither. References are resolved
 * on wake, and the pointer and map handlers are attached while the component is enabled. Each
 * frame pans at the screen edge during a hold and checks for a long press. After a map change it
 * drops views that have died and reports the placement state again, since the store may now answer
 * differently. Interested code follows through the events.
 */
using System.Numerics;
using Kelvaris.CameraControl;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Input;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Buildings;

/// <summary>
/// The home scene's touch layer over the map: selection by tap, a long press, collecting a ready harvest, taps on
/// locked ground, moving a placed building, the ghost of a new building until it is confirmed or cancelled, and the
/// building commands. Every placement question goes to the map; every command to the store.
/// </summary>
public sealed partial class PlacementController : Component
{
    public enum Mode
    {
        Idle = 0,
        MoveArmed = 1,
        Dragging = 2,
        Placing = 3,
    }

    // Scene settings; unset references are found when the component wakes.
    public MapController? map;
    public PointerInputService? pointer;
    public Camera? worldCamera;
    public CameraPanZoom? cameraPan;
    public float longPressSeconds = 0.5f;
    public float longPressSlop = 18f;
    public float liftDp = 64f;
    public float edgeBandDp = 56f;
    public float edgePanDpPerSecond = 520f;

    private Mode _mode;
    private Building? _selected;
    private Building? _pressed;
    /// <summary>
    /// The building being placed or moved, kept apart from the selection. Its view can be destroyed
    /// by a map change, so IsAlive is checked before the view is used.
    /// </summary>
    private Building? _active;
    private bool _dragStarted;
    private bool _longPressFired;
    private bool _valid;
    private bool _holding;
    private bool _pressOnGhost;
    private float _downTime;
    private Vector2 _downScreen;
    private Vector3 _grip;
    private Vector2 _finger;
    private CellCoord? _lastValid;

    public event Action<Building?>? SelectionChanged;
    public event Action<Building>? Placed;
    public event Action<Building>? Moved;
    public event Action<Building>? Upgraded;
    public event Action<string, List<CostItem>>? Sold;
    public event Action<string>? Refused;
    public event Action<Building>? LongPressed;
    /// <summary>
    /// The second flag is true only when the cell is valid and the rules raise no blocker.
    /// </summary>
    public event Action<bool, bool>? PlacementStateChanged;
    public event Action<bool>? MoveModeChanged;
    public event Action<Building>? Lifted;
    public event Action<Building>? Dropped;
    public event Action<Building>? CellChanged;

    public GameStore Store => Map.Store;

    public Mode Current => _mode;

    public Building? Selected => _selected;

    public bool IsPlacing => _mode == Mode.Placing;

    /// <summary>
    /// An armed move counts as moving before any drag begins, so both modes end together when the
    /// building disappears.
    /// </summary>
    public bool IsMoving => _mode is Mode.MoveArmed or Mode.Dragging;

    public bool PlacementValid => _valid;

    /// <summary>
    /// Null has two meanings: there is no active building, or nothing blocks it.
    /// </summary>
    public string? PlacementBlocker => _active is null ? null : Map.BuildBlocker(_active.Definition);

    public BuildingDefinition? PlacingDefinition => IsPlacing && _active is { IsAlive: true } ghost ? ghost.Definition : null;

    /// <summary>The pixel scale of this screen: its dpi over 160, at least 1; 1 when the screen reports none.</summary>
    public float Dp => Screen is { Dpi: > 0f and var dpi } ? MathF.Max(1f, dpi / 160f) : 1f;

    private MapController Map => map ?? throw new InvalidOperationException("The placement controller has no map.");

    private ScreenInfo? Screen => InputSystem.Of(Runtime)?.State.Screen;

    protected override void OnWake()
    {
        map ??= Runtime.Scenes.FindFirst<MapController>();
        pointer ??= Runtime.Scenes.FindFirst<PointerInputService>();
        worldCamera ??= Camera.MainOf(Runtime);
        // Looked up on the camera found just above, so this has to come after worldCamera is
        // resolved.
        cameraPan ??= worldCamera?.SceneObject.GetComponent<CameraPanZoom>();
    }

    /// <summary>
    /// Attaches to the references held at this moment. OnDisable detaches from the same fields, so
    /// replacing pointer or map while enabled would leave the handlers on the old object.
    /// </summary>
    protected override void OnEnable()
    {
        if (pointer is not null)
        {
            pointer.Down += OnDown;
            pointer.Drag += OnDrag;
            pointer.Up += OnUp;
        }
        if (map is not null)
            map.StateChanged += OnMapChanged;
    }

    protected override void OnDisable()
    {
        if (pointer is not null)
        {
            pointer.Down -= OnDown;
            pointer.Drag -= OnDrag;
            pointer.Up -= OnUp;
        }
        if (map is not null)
            map.StateChanged -= OnMapChanged;
    }

    protected override void OnUpdate()
    {
        if (_holding)
            EdgePan();
        CheckLongPress();
    }

    /// <summary>
    /// Compares by reference, so selecting the same view again raises nothing. The field changes
    /// before the event, so a listener reading Selected already sees the new building.
    /// </summary>
    public void Select(Building? building)
    {
        if (ReferenceEquals(building, _selected))
            return;
        if (_selected is { IsAlive: true } previous)
            previous.SetVisualState(BuildingVisualState.Normal);
        _selected = building;
        if (building is { IsAlive: true })
            building.SetVisualState(BuildingVisualState.Selected);
        SelectionChanged?.Invoke(_selected);
    }

    public void Deselect() => Select(null);

    /// <summary>
    /// Ignored during a move or placement. A uid without a live view keeps the present selection
    /// instead of clearing it.
    /// </summary>
    public void SelectUid(int uid)
    {
        if (_mode == Mode.Idle && Map.ViewOf(uid) is { } view)
            Select(view);
    }

    private void OnMapChanged()
    {
        if (_selected is not null && !_selected.IsAlive)
        {
            _selected = null;
            SelectionChanged?.Invoke(null);
        }
        if (_active is not null && !_active.IsAlive)
            ForgetDeadActive();
        // The ghost has not moved, but its blocker is computed from the store's state and may have
        // changed with it.
        if (IsPlacing && _active is { IsAlive: true })
            RaisePlacementState();
    }

    // A rebase can take the moved building away: the move ends without touching a dead view.
    private void ForgetDeadActive()
    {
        if (!IsMoving)
            return;
        _active = null;
        _mode = Mode.Idle;
        _holding = false;
        _lastValid = null;
        Map.SetGridVisible(false);
        // Raised last, so listeners find the mode already Idle and the grid hidden.
        MoveModeChanged?.Invoke(false);
    }

    private void RaisePlacementState() => PlacementStateChanged?.Invoke(true, _valid && PlacementBlocker is null);

    private Vector3 ScreenToWorld(Vector2 screen)
    {
        // Without a camera the screen point itself serves as the world point. Depth is then
        // dropped to keep the result on the ground plane.
        var world = worldCamera?.ScreenToWorld(screen) ?? new Vector3(screen, 0f);
        return new Vector3(world.X, world.Y, 0f);
    }
}
