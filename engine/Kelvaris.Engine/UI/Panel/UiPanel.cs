using System.Numerics;

namespace Kelvaris.Engine.UI;

/// <summary>
/// One window's UI: the document roots in sorting order under one root, scaled from a reference resolution, with
/// the cascade, the layout, picking, pointer and keyboard routing, focus, pointer capture, transitions and the
/// scheduled actions of its elements. <see cref="Update"/> runs once a frame in the layout stage.
/// </summary>
public sealed partial class UiPanel
{
    /// <summary>Pointer ids run from 0 (the mouse or first finger) to below this limit.</summary>
    public const int PointerLimit = 10;

    /// <summary>How many style, layout and geometry-change rounds one update runs at most before leaving the rest to the next frame.</summary>
    private const int MaxLayoutRounds = 4;

    private readonly Func<double> _clock;
    private readonly List<(UiElement Root, int Order, long Sequence)> _documents = new();
    private readonly StyleResolver _resolver = new();
    private readonly List<GeometryChange> _changes = new();
    private readonly List<ScheduledAction> _scheduled = new();
    private readonly List<ScheduledAction> _due = new();
    private readonly HashSet<UiElement> _animating = new();
    private long _sequence;
    private bool _styleDirty = true;
    private bool _restyleAll = true;
    private readonly List<UiElement> _restyleQueue = new();
    private double _resolveTime;
    private FlexLayout? _layout;
    private ITextMeasurer? _layoutMeasurer;
    private readonly List<UiElement> _animatingNow = new();
    private readonly List<GeometryChange> _sending = new();
    private readonly Action<UiElement, bool> _onResolved;
    private bool _layoutDirty = true;
    private bool _transformsDirty = true;
    private Vector2 _screenSize = new(1920, 1080);
    private ITextMeasurer _measurer;

    /// <param name="measurer">Measures text for the layout.</param>
    /// <param name="unscaledTime">The unscaled clock in seconds that transitions and scheduled actions follow.</param>
    public UiPanel(ITextMeasurer measurer, Func<double> unscaledTime, PanelSettings? settings = null)
    {
        _measurer = measurer ?? throw new ArgumentNullException(nameof(measurer));
        _clock = unscaledTime ?? throw new ArgumentNullException(nameof(unscaledTime));
        Settings = settings ?? new PanelSettings();
        _onResolved = OnResolved;
        Root = new UiElement { Name = "panel-root", PickMode = PickMode.Ignore };
        Root.Attach(this);
    }

    public PanelSettings Settings { get; }

    /// <summary>The element above every document root; it is never picked itself.</summary>
    public UiElement Root { get; }

    /// <summary>Where text fields copy to and paste from: the window's clipboard on the desktop, else one in memory.</summary>
    public Device.IClipboard Clipboard { get; set; } = new Device.MemoryClipboard();

    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? throw new ArgumentNullException(nameof(value));
            MarkLayoutDirty();
        }
    }

    /// <summary>The toolkit's own sheet, below every other: the built-in look of the controls.</summary>
    public StyleSheet DefaultStyleSheet { get; } = DefaultStyles.Sheet;

    /// <summary>The unscaled time of the panel's clock, in seconds.</summary>
    public double Time => _clock();

    /// <summary>The window size in screen pixels; set by the host when the window opens or resizes.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value == _screenSize)
                return;
            _screenSize = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>Screen pixels per panel unit.</summary>
    public float Scale => Settings.ScaleFor(_screenSize);

    /// <summary>The panel's size in panel units.</summary>
    public Vector2 Size => _screenSize / Scale;

    /// <summary>The document roots from the bottom (lowest sorting order) to the top.</summary>
    public IReadOnlyList<UiElement> DocumentRoots => Root.HierarchyChildren;

    // ---- coordinates: screen pixels with the origin at the top left ↔ panel units ----

    /// <summary>
    /// A screen point with y growing downward (flip a bottom-left screen point first: screen height − y) in panel space.
    /// Picking and the pointer input both go through this one conversion.
    /// </summary>
    public Vector2 ScreenToPanel(Vector2 screenTopDown) => screenTopDown / Scale;

    public Vector2 PanelToScreen(Vector2 panelPoint) => panelPoint * Scale;

    /// <summary>A bottom-left-origin screen point (the input and camera convention) in panel space.</summary>
    public Vector2 ScreenBottomUpToPanel(Vector2 screenBottomUp) =>
        ScreenToPanel(new Vector2(screenBottomUp.X, _screenSize.Y - screenBottomUp.Y));

    // ---- documents ----

    /// <summary>Adds a document's root; higher orders sit above lower ones, equal orders in the order they were added.</summary>
    public void AddDocumentRoot(UiElement root, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (_documents.Any(d => d.Root == root))
            throw new InvalidOperationException($"{root} is already a document root of this panel.");
        _documents.Add((root, sortingOrder, _sequence++));
        PlaceDocuments(root);
    }

    public void RemoveDocumentRoot(UiElement root)
    {
        var index = _documents.FindIndex(d => d.Root == root);
        if (index < 0)
            return;
        _documents.RemoveAt(index);
        if (root.Parent == Root)
            root.RemoveFromHierarchy();
    }

    public void SetSortingOrder(UiElement root, int sortingOrder)
    {
        var index = _documents.FindIndex(d => d.Root == root);
        if (index < 0)
            throw new InvalidOperationException($"{root} is not a document root of this panel.");
        _documents[index] = _documents[index] with { Order = sortingOrder };
        PlaceDocuments(null);
    }

    private void PlaceDocuments(UiElement? added)
    {
        var ordered = _documents.OrderBy(d => d.Order).ThenBy(d => d.Sequence).Select(d => d.Root).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            var root = ordered[i];
            if (root == added || root.Parent != Root || Root.HierarchyChildren[i] != root)
                Root.InsertRoot(Math.Min(i, Root.HierarchyChildren.Count), root);
        }
    }

    // ---- dirty state ----

    /// <summary>Restyles the element's subtree at the next update (the whole panel when it is the panel's root).</summary>
    internal void MarkStyleDirty(UiElement element)
    {
        if (element == Root)
        {
            _restyleAll = true;
        }
        else if (!element.StyleQueued && !_restyleAll)
        {
            element.StyleQueued = true;
            _restyleQueue.Add(element);
        }
        _styleDirty = true;
        _layoutDirty = true;
        _transformsDirty = true;
    }

    internal void MarkLayoutDirty()
    {
        _layoutDirty = true;
        _transformsDirty = true;
    }

    internal void MarkTransformsDirty() => _transformsDirty = true;

    internal void EnsureTransforms()
    {
        if (!_transformsDirty)
            return;
        _transformsDirty = false;
        Root.Walk(e => e.UpdateWorldTransform());
    }

    // ---- the frame step ----

    /// <summary>
    /// The layout stage of a frame: runs the due scheduled actions, resolves styles and lays out what changed, sends
    /// geometry changes (and lays out again when their handlers changed something), then advances transitions.
    /// </summary>
    public void Update()
    {
        var now = Time;
        RunScheduled(now);
        for (var round = 0; round < MaxLayoutRounds && (_styleDirty || _layoutDirty); round++)
        {
            if (_styleDirty)
                Restyle(now);
            if (_layoutDirty)
                Relayout();
            SendGeometryChanges();
        }
        if (AdvanceTransitions(now))
        {
            // A width or height on its way: lay out again with the size shown now.
            Relayout();
            SendGeometryChanges();
        }
    }

    /// <summary>Resolves the styles of the subtrees that changed: each queued element once, unless an ancestor is queued too.</summary>
    private void Restyle(double now)
    {
        _styleDirty = false;
        _layoutDirty = true;
        _resolveTime = now;
        if (_restyleAll)
        {
            _resolver.Resolve(Root, DefaultStyleSheet, _onResolved);
        }
        else
        {
            foreach (var e in _restyleQueue)
            {
                if (e.Panel == this && !HasQueuedAncestor(e))
                    _resolver.Resolve(e, DefaultStyleSheet, _onResolved);
            }
        }
        foreach (var e in _restyleQueue)
            e.StyleQueued = false;
        _restyleQueue.Clear();
        _restyleAll = false;
    }

    private static bool HasQueuedAncestor(UiElement e)
    {
        for (var a = e.Parent; a is not null; a = a.Parent)
        {
            if (a.StyleQueued)
                return true;
        }
        return false;
    }

    private void OnResolved(UiElement e, bool displayed)
    {
        var transitions = e.Transitions;
        transitions.OnResolved(e, displayed, _resolveTime);
        if (transitions.IsAnimating)
            _animating.Add(e);
        else
            _animating.Remove(e);
    }

    private void Relayout()
    {
        _layoutDirty = false;
        _transformsDirty = true;
        var size = Size;
        if (_layout is null || _layoutMeasurer != _measurer)
            (_layout, _layoutMeasurer) = (new FlexLayout(_measurer, _changes), _measurer);
        if (Root.SetLayout(new UiRect(0, 0, size.X, size.Y), out var old))
            _changes.Add(new GeometryChange(Root, old, Root.Layout));
        var roots = Root.HierarchyChildren;
        for (var i = 0; i < roots.Count; i++)
            _layout.Run(roots[i], new UiRect(0, 0, size.X, size.Y));
    }

    private void SendGeometryChanges()
    {
        if (_changes.Count == 0)
            return;
        // Handlers may lay out again and add changes: send from a copy.
        _sending.Clear();
        _sending.AddRange(_changes);
        _changes.Clear();
        foreach (var change in _sending)
        {
            if (change.Element.Panel == this && change.Element.HearsWithoutBubbling(typeof(GeometryChangedEvent)))
                Send(new GeometryChangedEvent { OldRect = change.Old, NewRect = change.New }, change.Element);
        }
    }

    /// <summary>Writes the values shown now; true when a width or height changed with them.</summary>
    private bool AdvanceTransitions(double now)
    {
        if (_animating.Count == 0)
            return false;
        var sized = false;
        _animatingNow.Clear();
        _animatingNow.AddRange(_animating);
        foreach (var e in _animatingNow)
        {
            sized |= e.Transitions.IsAnimatingSize;
            e.Transitions.Write(e, now);
            if (!e.Transitions.IsAnimating)
                _animating.Remove(e);
        }
        _transformsDirty = true;
        return sized;
    }

    // ---- scheduled actions ----

    internal void StartScheduled(ScheduledAction scheduled)
    {
        scheduled.DueAt = Time + scheduled.DelayMs / 1000.0;
        _scheduled.Add(scheduled);
    }

    private void RunScheduled(double now)
    {
        if (_scheduled.Count == 0)
            return;
        _scheduled.RemoveAll(s => !s.IsActive);
        // Due ones soonest first, equal times in the order they were scheduled, into a list kept for every frame.
        var due = _due;
        due.Clear();
        foreach (var s in _scheduled)
        {
            if (s.DueAt > now)
                continue;
            var at = due.Count;
            while (at > 0 && due[at - 1].DueAt > s.DueAt)
                at--;
            due.Insert(at, s);
        }
        foreach (var s in due)
        {
            if (!s.IsActive)
                continue;
            if (s.IntervalMs == 0)
            {
                s.Cancel();
            }
            else
            {
                var next = s.DueAt + s.IntervalMs / 1000.0;
                s.DueAt = next > now ? next : now + s.IntervalMs / 1000.0;
            }
            RunGuarded(s.Action, s.Owner);
        }
        _scheduled.RemoveAll(s => !s.IsActive);
    }

    internal void OnElementDetached(UiElement e)
    {
        _animating.Remove(e);
        ForgetPointerState(e);
        if (FocusedElement == e)
            SetFocus(null);
    }
}
