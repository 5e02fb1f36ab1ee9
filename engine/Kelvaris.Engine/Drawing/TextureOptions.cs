namespace Kelvaris.Engine.Drawing;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>What a texture shows for coordinates outside 0 to 1.</summary>
public enum TextureWrap
{
    Clamp,
    Repeat,
}
