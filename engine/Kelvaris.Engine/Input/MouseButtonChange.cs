using System.Numerics;

namespace Kelvaris.Engine.Input;

/// <summary>A mouse button going down or up, where the mouse was at that moment (screen pixels, origin bottom left).</summary>
public readonly record struct MouseButtonChange(MouseButton Button, bool Down, Vector2 Position);
