namespace Kelvaris.Engine.UI;

public partial class UiElement
{
    private Dictionary<Type, List<Handler>>? _handlers;

    private readonly record struct Handler(Delegate Callback, Action<UiEvent> Invoke, bool TrickleDown);

    /// <summary>
    /// Registers a handler for events of type <typeparamref name="T"/> that reach this element: in the bubble part of the
    /// route (the default) or, with <see cref="EventPhase.TrickleDown"/>, on the way down before the target sees it.
    /// </summary>
    public void AddHandler<T>(Action<T> handler, EventPhase phase = EventPhase.Bubble) where T : UiEvent
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (phase == EventPhase.AtTarget)
            throw new ArgumentException("Register for the trickle-down or the bubble phase; both run at the target.", nameof(phase));
        _handlers ??= new Dictionary<Type, List<Handler>>();
        if (!_handlers.TryGetValue(typeof(T), out var list))
            _handlers[typeof(T)] = list = new List<Handler>();
        list.Add(new Handler(handler, e => handler((T)e), phase == EventPhase.TrickleDown));
    }

    public void RemoveHandler<T>(Action<T> handler, EventPhase phase = EventPhase.Bubble) where T : UiEvent
    {
        if (_handlers is null || !_handlers.TryGetValue(typeof(T), out var list))
            return;
        var trickle = phase == EventPhase.TrickleDown;
        var index = list.FindIndex(h => h.Callback.Equals(handler) && h.TrickleDown == trickle);
        if (index >= 0)
            list.RemoveAt(index);
    }

    /// <summary>Runs this element's handlers for the event in the given part of the route; a snapshot, so handlers may unregister.</summary>
    internal void InvokeHandlers(UiEvent evt, bool trickleDown)
    {
        if (_handlers is null || !_handlers.TryGetValue(evt.GetType(), out var list) || list.Count == 0)
            return;
        // A snapshot from the shared pool: events are sent every frame, and a handler may send another.
        var count = list.Count;
        var snapshot = System.Buffers.ArrayPool<Handler>.Shared.Rent(count);
        try
        {
            list.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                var h = snapshot[i];
                if (h.TrickleDown != trickleDown)
                    continue;
                h.Invoke(evt);
                if (evt.IsImmediatePropagationStopped)
                    return;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Handler>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>
    /// Whether an event of the type that does not bubble would reach a handler here: this element's own, or a
    /// trickle-down one above it; so one is worth sending.
    /// </summary>
    internal bool HearsWithoutBubbling(Type eventType)
    {
        if (_handlers is not null && _handlers.TryGetValue(eventType, out var own) && own.Count > 0)
            return true;
        for (var e = Parent; e is not null; e = e.Parent)
        {
            if (e._handlers is not null && e._handlers.TryGetValue(eventType, out var list) && list.Exists(static h => h.TrickleDown))
                return true;
        }
        return false;
    }

    /// <summary>The element's own reaction to an event once its handlers for the bubble part have run (controls override it).</summary>
    protected internal virtual void HandleEvent(UiEvent evt)
    {
    }

    /// <summary>Sends the pointer's later events to this element until released; nothing outside a panel.</summary>
    public void CapturePointer(int pointerId) => Panel?.CapturePointer(pointerId, this);

    public void ReleasePointer(int pointerId) => Panel?.ReleasePointer(pointerId, this);

    public bool HasPointerCapture(int pointerId) => Panel is { } panel && panel.Capturing(pointerId) == this;

    /// <summary>Routes an event from this element (also outside a panel: then only through its own ancestors).</summary>
    protected void SendEvent(UiEvent evt) => EventRouter.Send(evt, this, Panel?.ErrorSink);
}
