using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// A rectangle of a texture drawn in the world: <see cref="Rect"/> in pixels (origin at the texture's bottom left),
/// <see cref="Pivot"/> as a fraction of the rectangle ((0, 0) its lower left, (0.5, 0.5) its centre) that sits on
/// the object's position, and <see cref="PixelsPerUnit"/> texture pixels per world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Pixels per unit must be positive, got {pixelsPerUnit}.");
        if (rect.Width <= 0f || rect.Height <= 0f || rect.X < 0f || rect.Y < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} does not fit the {texture.Width} x {texture.Height} texture.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>A sprite that covers the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, name);

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; }

    /// <summary>The drawn size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The box the sprite covers around its pivot, in local units.</summary>
    public Bounds Bounds => BoundsFor(flipX: false);

    /// <summary>The local box, mirrored about the pivot when drawn flipped on x.</summary>
    public Bounds BoundsFor(bool flipX)
    {
        Vector2 size = Size;
        var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
        if (flipX)
            center.X = -center.X;
        return new Bounds(center, size);
    }

    /// <summary>The rectangle in texture coordinates (0 to 1, v up from the bottom row).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
