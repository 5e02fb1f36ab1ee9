using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>Draws a sprite at its object's transform, tinted, optionally mirrored on x about the pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; alpha below 1 makes it see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite horizontally about its pivot (its bounds mirror too).</summary>
    public bool FlipX { get; set; }

    /// <summary>The drawn box in local units, mirrored when flipped; empty at the pivot without a sprite.</summary>
    public Bounds LocalBounds => Sprite?.BoundsFor(FlipX) ?? default;

    /// <summary>The drawn box in world units: the local box through the object's world transform.</summary>
    public override Bounds Bounds
    {
        get
        {
            Matrix3x2 world = Transform.WorldMatrix;
            return Sprite is null ? new Bounds(world.Translation, Vector2.Zero) : LocalBounds.Transform(world);
        }
    }

    public override void Draw(IDrawSink sink)
    {
        if (Sprite is null || Color.A <= 0f)
            return;
        sink.DrawQuad(Sprite.Texture, Quad.FromBox(Sprite.BoundsFor(FlipX), Sprite.UvRect, Transform.WorldMatrix, Color, FlipX));
    }
}
