namespace Kelvaris.Engine.UI;

/// <summary>
/// The route of an event: first down from the root to the target's parent (trickle-down), then the target itself,
/// then back up to the root (bubble). A handler registers for the trickle-down or the bubble part; both run at the target.
/// </summary>
public enum EventPhase
{
    TrickleDown,
    AtTarget,
    Bubble,
}
