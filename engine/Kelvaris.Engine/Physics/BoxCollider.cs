using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> centred at <see cref="Offset"/> in its object's local space, so it scales (and
/// turns) with the object. Found by <see cref="Physics2D"/> point queries while enabled and active.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>The box in world units (the smallest axis-aligned box around it when the object is turned).</summary>
    public Bounds Bounds => new Bounds(Offset, Size).Transform(Transform.WorldMatrix);

    /// <summary>Whether a world point lies in the box, edges included.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        Vector2 local = Transform.InverseTransformPoint(world);
        if (float.IsNaN(local.X))
            return false;
        var d = Vector2.Abs(local - Offset);
        Vector2 half = Vector2.Abs(Size) * 0.5f;
        return d.X <= half.X && d.Y <= half.Y;
    }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);
}
