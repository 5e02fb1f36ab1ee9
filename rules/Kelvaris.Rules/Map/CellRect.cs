/*
 * Holds a corner and a size, from which the exclusive ends, the centre and the containment test
 * are computed on demand. The constructor checks nothing, so a zero or negative size is possible
 * and then contains no cell.
 */
using System.Globalization;

namespace Kelvaris.Map;

/// <summary>A rectangle of cells; <see cref="XMax"/> and <see cref="YMax"/> are exclusive.</summary>
public readonly struct CellRect : IEquatable<CellRect>
{
    public CellRect(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Wraps to a negative number past 2147483647, which is why Contains adds in 64 bits instead of
    /// using it.
    /// </summary>
    public int XMax => unchecked(X + Width);

    public int YMax => unchecked(Y + Height);

    /// <summary>
    /// Halved as a float so an odd width keeps its half: X 2 and Width 3 give 3.5.
    /// </summary>
    public float CenterX => (float)(Width * 0.5f) + X;

    public float CenterY => (float)(Height * 0.5f) + Y;

    // Widened so that rectangles near the ends of the integer range never wrap.
    public bool Contains(CellCoord cell) =>
        X <= cell.X && cell.X < (long)X + Width && Y <= cell.Y && cell.Y < (long)Y + Height;

    public bool Equals(CellRect other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => obj is CellRect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0},{1} {2}x{3})", X, Y, Width, Height);

    public static bool operator ==(CellRect left, CellRect right) => left.Equals(right);

    public static bool operator !=(CellRect left, CellRect right) => !left.Equals(right);
}
