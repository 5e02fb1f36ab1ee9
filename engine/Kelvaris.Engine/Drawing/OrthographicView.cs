using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// What an orthographic camera sees: centred on <see cref="Position"/>, <see cref="Size"/> world units from the
/// centre to the top edge, <see cref="Aspect"/> width over height, drawn into a screen of
/// <see cref="PixelWidth"/> × <see cref="PixelHeight"/> pixels. Screen points have their origin at the bottom left;
/// viewport points run from (0, 0) at the bottom left to (1, 1) at the top right.
/// </summary>
public readonly record struct OrthographicView(Vector2 Position, float Size, float Aspect, float PixelWidth, float PixelHeight)
{
    public float HalfHeight => Size;
    public float HalfWidth => Size * Aspect;

    /// <summary>The visible world box.</summary>
    public Bounds WorldBounds => new(Position, new Vector2(2f * HalfWidth, 2f * HalfHeight));

    public Vector3 WorldToViewport(Vector3 world) =>
        new((world.X - Position.X) / (2f * HalfWidth) + 0.5f, (world.Y - Position.Y) / (2f * HalfHeight) + 0.5f, world.Z);

    /// <summary>The world point (z 0) shown at a viewport point.</summary>
    public Vector3 ViewportToWorld(Vector2 viewport) =>
        new(Position.X + (viewport.X - 0.5f) * 2f * HalfWidth, Position.Y + (viewport.Y - 0.5f) * 2f * HalfHeight, 0f);

    public Vector3 WorldToScreen(Vector3 world)
    {
        Vector3 v = WorldToViewport(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, world.Z);
    }

    /// <summary>The world point at z 0 under a screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) =>
        ViewportToWorld(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));
}
