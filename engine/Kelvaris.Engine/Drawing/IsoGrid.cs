using System.Numerics;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// An isometric cell grid on its object: fractional cell (u, v) lies at ((u − v) × width / 2, (u + v) × height / 2)
/// in the object's local plane, then through its world transform; world points come out with z 0. Whole cells
/// name their lowest corner; a cell's centre is at (x + 0.5, y + 0.5).
/// </summary>
public sealed class IsoGrid : Component
{
    /// <summary>Width and height of one cell's diamond in local units.</summary>
    public Vector2 CellSize { get; set; } = new(1f, 0.5f);

    public Vector2 CellToLocal(Vector2 cell) => Isometric.CellToLocal(cell, CellSize);

    public Vector2 LocalToCell(Vector2 local) => Isometric.LocalToCell(local, CellSize);

    /// <summary>The world point of a fractional cell position, z 0.</summary>
    public Vector3 CellToWorld(Vector2 cell) => new(Transform.TransformPoint(CellToLocal(cell)), 0f);

    /// <summary>The world point of a cell's lowest corner, z 0.</summary>
    public Vector3 CellToWorld(GridCell cell) => CellToWorld(new Vector2(cell.X, cell.Y));

    public Vector3 CellCenterWorld(GridCell cell) => CellToWorld(Isometric.CellCenter(cell));

    /// <summary>The fractional cell position under a world point.</summary>
    public Vector2 WorldToCellFractional(Vector2 world) => LocalToCell(Transform.InverseTransformPoint(world));

    /// <summary>The cell that contains a world point.</summary>
    public GridCell WorldToCell(Vector2 world) => Isometric.FloorToCell(WorldToCellFractional(world));
}
