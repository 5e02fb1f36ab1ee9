using System.Numerics;
using Kelvaris.Engine.Input;

namespace Kelvaris.Engine.UI;

public sealed partial class UiPanel
{
    private readonly Dictionary<int, UiElement> _captures = new();
    private readonly List<int> _forgotten = new();
    private readonly Dictionary<int, Press> _presses = new();
    private readonly Dictionary<int, Vector2> _lastPositions = new();
    private readonly List<UiElement> _hovered = new();

    private sealed class Press
    {
        public required UiElement Target;
        public bool ClickCancelled;
    }

    public UiElement? FocusedElement { get; private set; }

    /// <summary>Called with every exception that an event handler or a scheduled action throws; the panel goes on.</summary>
    public Action<Exception, UiElement>? ErrorSink { get; set; }

    // ---- picking ----

    /// <summary>
    /// The top-most element at a panel point: documents from the top down, children from the last drawn down to the
    /// first, then the element itself. Hidden elements and those that ignore the pointer are skipped, but their children
    /// are still tried; a parent clips its children only when it hides its overflow. Null when nothing is hit.
    /// </summary>
    public UiElement? Pick(Vector2 panelPoint)
    {
        EnsureTransforms();
        var roots = Root.HierarchyChildren;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (PickIn(roots[i], panelPoint) is { } hit)
                return hit;
        }
        return null;
    }

    private static UiElement? PickIn(UiElement e, Vector2 point)
    {
        var style = e.ResolvedStyle;
        if (style.Display == Display.None || !e.Layout.IsSet)
            return null;
        var local = e.WorldToLocal(point);
        if (style.Overflow == Overflow.Hidden && !InsideRect(e, local))
            return null;
        var children = e.HierarchyChildren;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (PickIn(children[i], point) is { } hit)
                return hit;
        }
        return e.PickMode == PickMode.Position && style.Visibility == Visibility.Visible && e.ContainsPoint(local) ? e : null;
    }

    private static bool InsideRect(UiElement e, Vector2 local) =>
        local.X >= 0 && local.Y >= 0 && local.X <= e.Layout.Width && local.Y <= e.Layout.Height;

    // ---- pointer input (panel space) ----

    /// <summary>A press of a pointer; true when it landed on the UI (an element was picked or holds the pointer's capture).</summary>
    public bool PointerDown(int pointerId, Vector2 position)
    {
        CheckPointer(pointerId);
        _lastPositions[pointerId] = position;
        var picked = Pick(position);
        UpdateHover(picked);
        var target = Capturing(pointerId) ?? picked;
        FocusFromPress(picked);
        if (target is null)
            return false;
        if (picked is not null)
        {
            _presses[pointerId] = new Press { Target = picked };
            SetActive(picked, true);
        }
        Send(new PointerDownEvent { PointerId = pointerId, Position = position }, target);
        return true;
    }

    public void PointerMove(int pointerId, Vector2 position)
    {
        CheckPointer(pointerId);
        var delta = _lastPositions.TryGetValue(pointerId, out var last) ? position - last : Vector2.Zero;
        _lastPositions[pointerId] = position;
        var picked = Pick(position);
        UpdateHover(picked);
        if ((Capturing(pointerId) ?? picked) is { } target)
        {
            Send(new PointerMoveEvent { PointerId = pointerId, Position = position, Delta = delta, IsPressed = _presses.ContainsKey(pointerId) },
                target);
        }
    }

    /// <summary>The release of a pointer; a click follows when it was pressed and released on the same element.</summary>
    public void PointerUp(int pointerId, Vector2 position)
    {
        CheckPointer(pointerId);
        var delta = _lastPositions.TryGetValue(pointerId, out var last) ? position - last : Vector2.Zero;
        _lastPositions[pointerId] = position;
        var picked = Pick(position);
        var target = Capturing(pointerId) ?? picked;
        if (target is not null)
            Send(new PointerUpEvent { PointerId = pointerId, Position = position, Delta = delta }, target);
        if (_presses.Remove(pointerId, out var press))
        {
            SetActive(press.Target, false);
            if (!press.ClickCancelled && picked == press.Target && picked.Panel == this)
                Send(new ClickEvent { PointerId = pointerId, Position = position }, picked);
        }
        ReleaseCapture(pointerId);
    }

    /// <summary>The platform lost the pointer: the press ends without a click.</summary>
    public void PointerCancel(int pointerId)
    {
        CheckPointer(pointerId);
        var position = _lastPositions.GetValueOrDefault(pointerId);
        _presses.Remove(pointerId, out var press);
        if (press is not null)
            SetActive(press.Target, false);
        if ((Capturing(pointerId) ?? press?.Target) is { Panel: not null } target && target.Panel == this)
            Send(new PointerCancelEvent { PointerId = pointerId, Position = position }, target);
        ReleaseCapture(pointerId);
    }

    /// <summary>A wheel step over the UI; true when an element was under the pointer.</summary>
    public bool Wheel(Vector2 position, Vector2 scroll)
    {
        var target = Pick(position);
        if (target is null)
            return false;
        Send(new WheelEvent { PointerId = 0, Position = position, Scroll = scroll }, target);
        return true;
    }

    private static void CheckPointer(int pointerId)
    {
        if (pointerId is < 0 or >= PointerLimit)
            throw new ArgumentOutOfRangeException(nameof(pointerId), pointerId, $"Pointer ids run from 0 to {PointerLimit - 1}.");
    }

    private void UpdateHover(UiElement? picked)
    {
        var chain = new List<UiElement>();
        for (var e = picked; e is not null; e = e.Parent)
            chain.Add(e);
        foreach (var e in _hovered)
        {
            if (!chain.Contains(e))
                e.SetPseudoState(PseudoStates.Hover, false);
        }
        foreach (var e in chain)
            e.SetPseudoState(PseudoStates.Hover, true);
        _hovered.Clear();
        _hovered.AddRange(chain);
    }

    private static void SetActive(UiElement target, bool on)
    {
        for (var e = target; e is not null; e = e.Parent)
            e.SetPseudoState(PseudoStates.Active, on);
    }

    private void FocusFromPress(UiElement? picked)
    {
        var focusable = picked;
        while (focusable is not null && !(focusable.Focusable && focusable.EnabledInHierarchy))
            focusable = focusable.Parent;
        SetFocus(focusable);
    }

    // ---- capture ----

    public UiElement? Capturing(int pointerId) => _captures.GetValueOrDefault(pointerId);

    /// <summary>
    /// Sends every later event of the pointer to <paramref name="element"/> until it is released (the release of the
    /// press releases it too). A press that another element captures no longer ends in a click.
    /// </summary>
    public void CapturePointer(int pointerId, UiElement element)
    {
        CheckPointer(pointerId);
        ArgumentNullException.ThrowIfNull(element);
        if (element.Panel != this)
            throw new InvalidOperationException($"{element} is not in this panel.");
        if (_captures.TryGetValue(pointerId, out var previous) && previous == element)
            return;
        if (_presses.TryGetValue(pointerId, out var press) && press.Target != element)
            press.ClickCancelled = true;
        ReleaseCapture(pointerId);
        _captures[pointerId] = element;
    }

    /// <summary>Releases the pointer when <paramref name="element"/> holds it; the element gets a capture-out event.</summary>
    public void ReleasePointer(int pointerId, UiElement element)
    {
        if (_captures.TryGetValue(pointerId, out var holder) && holder == element)
            ReleaseCapture(pointerId);
    }

    private void ReleaseCapture(int pointerId)
    {
        if (!_captures.Remove(pointerId, out var holder))
            return;
        if (holder.Panel == this)
            Send(new PointerCaptureOutEvent { PointerId = pointerId }, holder);
    }

    private void ForgetPointerState(UiElement e)
    {
        if (_captures.Count > 0)
        {
            _forgotten.Clear();
            foreach (var (id, holder) in _captures)
            {
                if (holder == e)
                    _forgotten.Add(id);
            }
            foreach (var id in _forgotten)
                _captures.Remove(id);
        }
        foreach (var press in _presses.Values)
        {
            if (press.Target == e)
                press.ClickCancelled = true;
        }
        _hovered.Remove(e);
    }

    // ---- keyboard ----

    internal void SetFocus(UiElement? element)
    {
        if (FocusedElement == element)
            return;
        var old = FocusedElement;
        FocusedElement = element;
        if (old is not null)
        {
            old.SetPseudoState(PseudoStates.Focus, false);
            if (old.Panel == this)
                Send(new FocusOutEvent(), old);
        }
        if (element is not null)
        {
            element.SetPseudoState(PseudoStates.Focus, true);
            Send(new FocusInEvent(), element);
        }
    }

    /// <summary>A key press for the focused element; false when nothing has the focus.</summary>
    public bool KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (FocusedElement is not { } focused)
            return false;
        Send(new KeyDownEvent { Key = key, Modifiers = modifiers }, focused);
        return true;
    }

    /// <summary>Typed text for the focused element; false when nothing has the focus.</summary>
    public bool TextInput(string text)
    {
        if (FocusedElement is not { } focused || string.IsNullOrEmpty(text))
            return false;
        Send(new TextInputEvent { Text = text }, focused);
        return true;
    }

    // ---- routing ----

    /// <summary>Routes an event to its target through the tree (see <see cref="EventRouter"/>).</summary>
    public void Send(UiEvent evt, UiElement target) => EventRouter.Send(evt, target, ErrorSink);

    private void RunGuarded(Action action, UiElement owner)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ErrorSink is not null)
        {
            ErrorSink(ex, owner);
        }
    }
}
