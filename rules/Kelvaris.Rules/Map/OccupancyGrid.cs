using System.Globalization;

namespace Kelvaris.Map;

/// <summary>Which building holds each cell of the base grid.</summary>
public sealed class OccupancyGrid
{
    /// <summary>The occupant id of a free cell.</summary>
    public const int Free = 0;

    private readonly int[] _cells;

    // The square each occupant holds, so that moving or removing one touches its own cells only.
    private readonly Dictionary<int, CellRect> _squares = new();

    public OccupancyGrid(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _cells = new int[checked(width * height)];
    }

    public int Width { get; }

    public int Height { get; }

    public bool InBounds(CellCoord cell) => cell.X >= 0 && cell.X < Width && cell.Y >= 0 && cell.Y < Height;

    public int Index(CellCoord cell) => cell.Y * Width + cell.X;

    public int OccupantAt(CellCoord cell) => InBounds(cell) ? _cells[Index(cell)] : Free;

    /// <summary>
    /// Whether the footprint square at the cell lies inside the grid on cells that are free or held by
    /// <paramref name="ignoreOccupant"/> (0 ignores nobody).
    /// </summary>
    public bool CanPlace(CellCoord cell, int footprint, int ignoreOccupant)
    {
        if (footprint < 1 || !SquareInBounds(cell, footprint))
            return false;
        for (var y = cell.Y; y < cell.Y + footprint; y++)
        {
            var row = y * Width;
            for (var x = cell.X; x < cell.X + footprint; x++)
            {
                var occupant = _cells[row + x];
                if (occupant != Free && (ignoreOccupant == Free || occupant != ignoreOccupant))
                    return false;
            }
        }

        return true;
    }

    /// <summary>Places the occupant over the footprint square, moving it when it already stands elsewhere.</summary>
    public void Place(int occupantId, CellCoord cell, int footprint)
    {
        if (occupantId == Free)
            throw new ArgumentException("Occupant id must be non-zero.", nameof(occupantId));
        if (!CanPlace(cell, footprint, occupantId))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Cannot place occupant {0} at {1} with footprint {2}.", occupantId, cell, footprint));
        }

        Remove(occupantId);
        var square = new CellRect(cell.X, cell.Y, footprint, footprint);
        Fill(square, occupantId);
        _squares[occupantId] = square;
    }

    public void Remove(int occupantId)
    {
        if (occupantId != Free && _squares.Remove(occupantId, out var square))
            Fill(square, Free);
    }

    private void Fill(CellRect square, int occupant)
    {
        for (var y = square.Y; y < square.YMax; y++)
            Array.Fill(_cells, occupant, y * Width + square.X, square.Width);
    }

    // In 64 bits so that a huge footprint or a cell near the end of the range cannot wrap into the grid.
    private bool SquareInBounds(CellCoord cell, int footprint) =>
        cell.X >= 0 && cell.Y >= 0 && (long)cell.X + footprint <= Width && (long)cell.Y + footprint <= Height;
}
