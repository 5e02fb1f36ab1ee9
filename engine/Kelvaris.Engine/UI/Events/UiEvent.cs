namespace Kelvaris.Engine.UI;

/// <summary>The base of every event sent through an element tree.</summary>
public abstract class UiEvent
{
    /// <summary>The element the event is about: the deepest picked element, the capturing one, or the focused one.</summary>
    public UiElement Target { get; internal set; } = null!;

    /// <summary>The element whose handler runs now.</summary>
    public UiElement CurrentTarget { get; internal set; } = null!;

    public EventPhase Phase { get; internal set; }

    /// <summary>False for events that only reach their target (geometry changes, capture loss).</summary>
    public virtual bool Bubbles => true;

    public bool IsPropagationStopped { get; private set; }
    public bool IsImmediatePropagationStopped { get; private set; }

    /// <summary>Lets the handlers of the current element finish, then ends the route.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    /// <summary>Ends the route at once, skipping the remaining handlers of the current element too.</summary>
    public void StopImmediatePropagation()
    {
        IsPropagationStopped = true;
        IsImmediatePropagationStopped = true;
    }
}
