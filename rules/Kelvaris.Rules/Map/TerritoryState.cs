using System.Collections.ObjectModel;
using System.Globalization;

namespace Kelvaris.Map;

/// <summary>
/// The always-open core, the unlockable zones around it and which of them are unlocked: answers whether
/// a cell or a footprint may be built on.
/// </summary>
public sealed class TerritoryState
{
    private readonly List<TerritoryZone> _zones;
    private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);

    public TerritoryState(int width, int height, CellRect core, IEnumerable<TerritoryZone>? zones,
        IEnumerable<string>? unlockedIds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Core = core;
        _zones = zones?.Where(z => z is not null).ToList() ?? new List<TerritoryZone>();
        Zones = _zones.AsReadOnly();
        UnlockedIds = new ReadOnlySet<string>(_unlocked);
        foreach (var id in unlockedIds ?? [])
        {
            if (id is not null && FindZone(id) is not null)
                _unlocked.Add(id);
        }
    }

    /// <summary>Raised by <see cref="Unlock"/> with the zone that became unlocked.</summary>
    public event Action<TerritoryZone>? ZoneUnlocked;

    public int Width { get; }

    public int Height { get; }

    public CellRect Core { get; }

    /// <summary>The zones in layout order.</summary>
    public IReadOnlyList<TerritoryZone> Zones { get; }

    public IReadOnlySet<string> UnlockedIds { get; }

    public bool InBounds(CellCoord cell) => cell.X >= 0 && cell.X < Width && cell.Y >= 0 && cell.Y < Height;

    public TerritoryZone? ZoneAt(CellCoord cell) => _zones.Find(z => z.Rect.Contains(cell));

    public TerritoryZone? FindZone(string? id) => _zones.Find(z => string.Equals(z.Id, id, StringComparison.Ordinal));

    public bool IsZoneUnlocked(string? id) => id is not null && _unlocked.Contains(id);

    public bool IsUnlocked(CellCoord cell)
    {
        if (!InBounds(cell))
            return false;
        if (Core.Contains(cell))
            return true;
        var zone = ZoneAt(cell);
        return zone is not null && _unlocked.Contains(zone.Id);
    }

    /// <summary>Every cell of the footprint square is unlocked; a footprint of 0 or less is left to the occupancy test.</summary>
    public bool IsFootprintUnlocked(CellCoord cell, int footprint)
    {
        if (footprint <= 0)
            return true;
        if (cell.X < 0 || cell.Y < 0 || (long)cell.X + footprint > Width || (long)cell.Y + footprint > Height)
            return false;
        for (var y = cell.Y; y < cell.Y + footprint; y++)
        {
            for (var x = cell.X; x < cell.X + footprint; x++)
            {
                if (!IsUnlocked(new CellCoord(x, y)))
                    return false;
            }
        }

        return true;
    }

    /// <summary>Unlocks an existing zone; false, and no event, when it is unknown or already unlocked.</summary>
    public bool Unlock(string? id)
    {
        var zone = FindZone(id);
        if (zone is null || !_unlocked.Add(zone.Id))
            return false;
        ZoneUnlocked?.Invoke(zone);
        return true;
    }

    /// <summary>
    /// Squares of <paramref name="zoneSize"/> cells laid over the core's grid and one square beyond it on
    /// every side, row by row from the bottom, left to right, leaving out the squares inside the core.
    /// A zone size of 0 or less gives no zones.
    /// </summary>
    public static List<TerritoryZone> DefaultSquares(CellRect core, int zoneSize)
    {
        var zones = new List<TerritoryZone>();
        if (zoneSize <= 0)
            return zones;
        var cols = core.Width / zoneSize;
        var rows = core.Height / zoneSize;
        for (var i = -1; i <= rows; i++)
        {
            for (var j = -1; j <= cols; j++)
            {
                if (i >= 0 && i < rows && j >= 0 && j < cols)
                    continue;
                var id = string.Format(CultureInfo.InvariantCulture, "z{0}_{1}", j + 1, i + 1);
                var rect = new CellRect(unchecked(core.X + j * zoneSize), unchecked(core.Y + i * zoneSize), zoneSize, zoneSize);
                zones.Add(new TerritoryZone(id, rect));
            }
        }

        return zones;
    }

    /// <summary>
    /// Eight zones around the core: the four sides, then the four corners. A ring width of 0 or less
    /// gives no zones.
    /// </summary>
    public static List<TerritoryZone> DefaultRing(CellRect core, int ringWidth)
    {
        if (ringWidth <= 0)
            return new List<TerritoryZone>();
        int x = core.X, y = core.Y, w = core.Width, h = core.Height, r = ringWidth;
        return unchecked(new List<TerritoryZone>
        {
            new("n", new CellRect(x, y + h, w, r)),
            new("s", new CellRect(x, y - r, w, r)),
            new("w", new CellRect(x - r, y, r, h)),
            new("e", new CellRect(x + w, y, r, h)),
            new("nw", new CellRect(x - r, y + h, r, r)),
            new("ne", new CellRect(x + w, y + h, r, r)),
            new("sw", new CellRect(x - r, y - r, r, r)),
            new("se", new CellRect(x + w, y - r, r, r)),
        });
    }
}
