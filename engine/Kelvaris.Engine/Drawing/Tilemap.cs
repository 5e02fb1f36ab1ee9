using System.Numerics;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Sparse cells, each showing a sprite, laid out by the <see cref="IsoGrid"/> of its object or the nearest parent
/// (a tile map is usually a child of the grid's object). Each tile's sprite stands with its pivot on the cell's
/// centre, through the tile map's own transform. A <see cref="TilemapRenderer"/> on the same object draws it.
/// </summary>
public sealed class Tilemap : Component
{
    private readonly Dictionary<GridCell, Sprite> _tiles = [];
    private IsoGrid? _grid;

    /// <summary>The grid whose layout the tiles follow; found on this object or a parent when not set.</summary>
    public IsoGrid? Grid
    {
        get => _grid is { IsAlive: true } ? _grid : _grid = FindGrid();
        set => _grid = value;
    }

    /// <summary>Multiplies every tile's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public int Count => _tiles.Count;

    /// <summary>Raised by every change, so the renderer re-sorts its tiles only when needed.</summary>
    public int Version { get; private set; }

    /// <summary>The cells in use, the lowest cell and the number of columns and rows; empty (0 × 0) without tiles.</summary>
    public (GridCell Min, int Width, int Height) CellBounds { get; private set; }

    public IEnumerable<KeyValuePair<GridCell, Sprite>> Tiles => _tiles;

    public Sprite? GetTile(GridCell cell) => _tiles.GetValueOrDefault(cell);

    public bool HasTile(GridCell cell) => _tiles.ContainsKey(cell);

    /// <summary>Shows a sprite on a cell; null empties the cell.</summary>
    public void SetTile(GridCell cell, Sprite? sprite)
    {
        if (sprite is null)
        {
            if (!_tiles.Remove(cell))
                return;
        }
        else
        {
            _tiles[cell] = sprite;
            Grow(cell);
        }
        Version++;
    }

    public void ClearAllTiles()
    {
        _tiles.Clear();
        CellBounds = default;
        Version++;
    }

    /// <summary>Shrinks <see cref="CellBounds"/> to the cells that hold tiles.</summary>
    public void CompressBounds()
    {
        CellBounds = default;
        foreach (GridCell cell in _tiles.Keys)
            Grow(cell);
    }

    /// <summary>The box that the cell bounds' diamond area covers in the tile map's local space.</summary>
    public Bounds LocalBounds
    {
        get
        {
            (GridCell min, int width, int height) = CellBounds;
            Vector2 size = Grid?.CellSize ?? new Vector2(1f, 0.5f);
            Vector2 a = Isometric.CellToLocal(new Vector2(min.X, min.Y), size);
            Vector2 b = Isometric.CellToLocal(new Vector2(min.X + width, min.Y), size);
            Vector2 c = Isometric.CellToLocal(new Vector2(min.X + width, min.Y + height), size);
            Vector2 d = Isometric.CellToLocal(new Vector2(min.X, min.Y + height), size);
            return Bounds.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>The centre of a cell in the tile map's local space.</summary>
    public Vector2 CellCenterLocal(GridCell cell) =>
        Isometric.CellToLocal(Isometric.CellCenter(cell), Grid?.CellSize ?? new Vector2(1f, 0.5f));

    /// <summary>The world centre of a cell, z 0.</summary>
    public Vector3 CellCenterWorld(GridCell cell) => new(Transform.TransformPoint(CellCenterLocal(cell)), 0f);

    private void Grow(GridCell cell)
    {
        (GridCell min, int width, int height) = CellBounds;
        if (width == 0 || height == 0)
        {
            CellBounds = (cell, 1, 1);
            return;
        }
        int x0 = Math.Min(min.X, cell.X), y0 = Math.Min(min.Y, cell.Y);
        int x1 = Math.Max(min.X + width, cell.X + 1), y1 = Math.Max(min.Y + height, cell.Y + 1);
        CellBounds = (new GridCell(x0, y0), x1 - x0, y1 - y0);
    }

    private IsoGrid? FindGrid()
    {
        for (SceneObject? o = SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<IsoGrid>() is { } grid)
                return grid;
        }
        return null;
    }
}
