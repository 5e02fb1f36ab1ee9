using System.Numerics;

namespace Kelvaris.Input;

/// <summary>
/// One step of a pointer gesture: where the pointer is (screen pixels, origin bottom left), how far it moved since
/// the previous event (zero on <c>Down</c> and <c>Up</c>), and whether the gesture ended as a tap (only on <c>Up</c>).
/// </summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 Delta, bool IsTap);
