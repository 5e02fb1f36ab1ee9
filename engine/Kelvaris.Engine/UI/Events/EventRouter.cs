namespace Kelvaris.Engine.UI;

/// <summary>
/// Routes an event to its target: trickle-down handlers from the root to the target's parent, the target's own
/// handlers (trickle-down, then bubble), then, for bubbling events, the bubble handlers from the parent up to the root.
/// After an element's bubble handlers its own reaction runs (<see cref="UiElement.HandleEvent"/>), so handlers see
/// the event first. Stopping propagation ends the route after the current element.
/// </summary>
public static class EventRouter
{
    /// <param name="errors">Receives an exception thrown by a handler so the route goes on; null lets it propagate.</param>
    public static void Send(UiEvent evt, UiElement target, Action<Exception, UiElement>? errors = null)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(target);
        evt.Target = target;
        // The route is the ancestors as they are when the event leaves; only a bubbling event needs them kept.
        var path = evt.Bubbles ? new List<UiElement>() : null;
        for (var e = target.Parent; e is not null && path is not null; e = e.Parent)
            path.Add(e);
        evt.Phase = EventPhase.TrickleDown;
        if (TrickleDown(evt, target.Parent, errors))
            return;
        evt.Phase = EventPhase.AtTarget;
        if (Invoke(evt, target, trickleDown: true, errors) || Invoke(evt, target, trickleDown: false, errors))
            return;
        if (path is null)
            return;
        evt.Phase = EventPhase.Bubble;
        foreach (var e in path)
        {
            if (Invoke(evt, e, trickleDown: false, errors))
                return;
        }
    }

    /// <summary>The trickle-down handlers from the root to this element; true when the route stops.</summary>
    private static bool TrickleDown(UiEvent evt, UiElement? e, Action<Exception, UiElement>? errors) =>
        e is not null && (TrickleDown(evt, e.Parent, errors) || Invoke(evt, e, trickleDown: true, errors));

    /// <summary>Runs one element's handlers for a part of the route; true when the route stops here.</summary>
    private static bool Invoke(UiEvent evt, UiElement e, bool trickleDown, Action<Exception, UiElement>? errors)
    {
        evt.CurrentTarget = e;
        try
        {
            e.InvokeHandlers(evt, trickleDown);
            if (!trickleDown && !evt.IsImmediatePropagationStopped)
                e.HandleEvent(evt);
        }
        catch (Exception ex) when (errors is not null)
        {
            errors(ex, e);
        }
        // At the target, stopping in a trickle-down handler still lets the target's bubble handlers run.
        if (trickleDown && evt.Phase == EventPhase.AtTarget)
            return evt.IsImmediatePropagationStopped;
        return evt.IsPropagationStopped;
    }
}
