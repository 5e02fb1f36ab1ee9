using System.Numerics;

namespace Kelvaris.Engine.UI;

/// <summary>An axis-aligned rectangle in panel units, y growing downward. NaN fields mean "not laid out yet".</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public static readonly UiRect Unset = new(float.NaN, float.NaN, float.NaN, float.NaN);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool IsSet => !float.IsNaN(X) && !float.IsNaN(Y) && !float.IsNaN(Width) && !float.IsNaN(Height);

    /// <summary>Edges included, so a point on the border belongs to the rectangle.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public UiRect Intersect(UiRect other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var xMax = MathF.Min(XMax, other.XMax);
        var yMax = MathF.Min(YMax, other.YMax);
        return new UiRect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }

    /// <summary>Equality that treats two unset rectangles as equal (NaN never equals itself).</summary>
    public bool SameAs(UiRect other) =>
        Same(X, other.X) && Same(Y, other.Y) && Same(Width, other.Width) && Same(Height, other.Height);

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
}
