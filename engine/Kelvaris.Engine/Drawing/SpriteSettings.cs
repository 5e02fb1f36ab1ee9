using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// How an image file becomes a sprite: its pivot (a fraction of the image, (0.5, 0.5) its centre), its pixels per
/// world unit and its sampling. An image may carry its own in a JSON file beside it, "name.sprite.json":
/// <c>{ "PivotX": 0.5, "PivotY": 0.16, "PixelsPerUnit": 256, "Filter": "Point", "Wrap": "Clamp" }</c> (every member optional).
/// </summary>
public sealed class SpriteSettings
{
    /// <summary>The game's art scale: a 256-pixel-wide tile is one world unit across.</summary>
    public const float DefaultPixelsPerUnit = 256f;

    public float PivotX = 0.5f;
    public float PivotY = 0.5f;
    public float PixelsPerUnit = DefaultPixelsPerUnit;
    public TextureFilter Filter = TextureFilter.Bilinear;
    public TextureWrap Wrap = TextureWrap.Clamp;

    public Vector2 Pivot => new(PivotX, PivotY);
}
