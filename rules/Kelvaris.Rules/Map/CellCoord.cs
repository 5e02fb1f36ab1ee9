using System.Globalization;

namespace Kelvaris.Map;

/// <summary>A cell of the base grid: column <see cref="X"/> grows to the right, row <see cref="Y"/> upward.</summary>
public readonly struct CellCoord : IEquatable<CellCoord>
{
    public CellCoord(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X { get; }

    public int Y { get; }

    public CellCoord Offset(int dx, int dy) => new(unchecked(X + dx), unchecked(Y + dy));

    public bool Equals(CellCoord other) => X == other.X && Y == other.Y;

    public override bool Equals(object? obj) => obj is CellCoord other && Equals(other);

    // Fixed so that client and server hash cells alike.
    public override int GetHashCode() => unchecked(X * 397) ^ Y;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0},{1})", X, Y);

    public static bool operator ==(CellCoord left, CellCoord right) => left.Equals(right);

    public static bool operator !=(CellCoord left, CellCoord right) => !left.Equals(right);
}
