using System.Numerics;

namespace Kelvaris.Engine.Input;

/// <summary>One finger in this frame: screen pixels with the origin at the bottom left, the step since last frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Delta, TouchPhase Phase);
