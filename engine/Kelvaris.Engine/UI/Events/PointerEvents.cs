using System.Numerics;

namespace Kelvaris.Engine.UI;

/// <summary>A pointer event in panel space; <see cref="LocalPosition"/> is the position in the current target's own space.</summary>
public abstract class PointerEventBase : UiEvent
{
    public int PointerId { get; internal init; }

    /// <summary>Position in panel space (origin top left, y down).</summary>
    public Vector2 Position { get; internal init; }

    /// <summary>Movement since the previous event of this pointer, in panel units; zero on down.</summary>
    public Vector2 Delta { get; internal init; }

    public Vector2 LocalPosition => CurrentTarget.WorldToLocal(Position);
}

public sealed class PointerDownEvent : PointerEventBase;

public sealed class PointerMoveEvent : PointerEventBase
{
    /// <summary>True while the pointer is pressed (a drag), false for a hover move.</summary>
    public bool IsPressed { get; internal init; }
}

public sealed class PointerUpEvent : PointerEventBase;

/// <summary>The press ended without a release the UI can use (the platform lost the pointer, a second finger came).</summary>
public sealed class PointerCancelEvent : PointerEventBase;

/// <summary>A press and a release of one pointer on the same element.</summary>
public sealed class ClickEvent : PointerEventBase;

/// <summary>The mouse wheel over an element; positive <see cref="Scroll"/> y rolls the content up (wheel toward the user).</summary>
public sealed class WheelEvent : PointerEventBase
{
    public Vector2 Scroll { get; internal init; }
}

/// <summary>Sent to an element that held the capture of a pointer when it loses it.</summary>
public sealed class PointerCaptureOutEvent : UiEvent
{
    public int PointerId { get; internal init; }
    public override bool Bubbles => false;
}
