namespace Kelvaris.Engine.UI;

/// <summary>An element's layout rectangle changed (also the first layout, from the unset rectangle).</summary>
public sealed class GeometryChangedEvent : UiEvent
{
    public UiRect OldRect { get; internal init; }
    public UiRect NewRect { get; internal init; }
    public override bool Bubbles => false;
}
