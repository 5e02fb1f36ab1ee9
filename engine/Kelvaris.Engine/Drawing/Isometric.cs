using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// The isometric diamond layout: fractional cell (u, v) lies at ((u − v) × width / 2, (u + v) × height / 2) in the
/// grid's local plane. Integer cells name a cell's lowest corner; (x + 0.5, y + 0.5) is its centre.
/// </summary>
public static class Isometric
{
    public static Vector2 CellToLocal(Vector2 cell, Vector2 cellSize) =>
        new((cell.X - cell.Y) * cellSize.X * 0.5f, (cell.X + cell.Y) * cellSize.Y * 0.5f);

    /// <summary>The fractional cell at a local point; the inverse of <see cref="CellToLocal"/>.</summary>
    public static Vector2 LocalToCell(Vector2 local, Vector2 cellSize)
    {
        float a = local.X / cellSize.X;
        float b = local.Y / cellSize.Y;
        return new Vector2(b + a, b - a);
    }

    public static Vector2 CellCenter(GridCell cell) => new(cell.X + 0.5f, cell.Y + 0.5f);

    /// <summary>The cell that holds a fractional cell position (each axis floored).</summary>
    public static GridCell FloorToCell(Vector2 cell) => new((int)MathF.Floor(cell.X), (int)MathF.Floor(cell.Y));
}
