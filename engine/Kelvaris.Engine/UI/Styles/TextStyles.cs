using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.UI;

/// <summary>The distance between two lines: the font's own ("normal"), a multiple of the font size, or pixels.</summary>
public readonly record struct LineHeight(float Value, bool IsFactor)
{
    public static readonly LineHeight Normal = new(0, false);

    public bool IsNormal => Value <= 0;

    public static LineHeight Factor(float factor) => new(factor, true);

    public static LineHeight Px(float pixels) => new(pixels, false);

    /// <summary>The line distance in pixels, given the font's own.</summary>
    public float Resolve(float fontSize, float fontLineHeight) => IsNormal ? fontLineHeight : IsFactor ? Value * fontSize : Value;
}

/// <summary>A copy of the text drawn behind it, offset and in another colour (readable text over the map).</summary>
public readonly record struct TextShadow(Vector2 Offset, Color Color)
{
    public static readonly TextShadow None = new(Vector2.Zero, Color.Clear);

    public bool IsNone => Color.A <= 0;
}

/// <summary>A rim of a colour around every glyph, so light text stays readable over light ground.</summary>
public readonly record struct TextOutline(float Width, Color Color)
{
    public static readonly TextOutline None = new(0, Color.Clear);

    public bool IsNone => Width <= 0 || Color.A <= 0;
}
