using System.Collections.ObjectModel;
using System.Globalization;

namespace Kelvaris.Map;

/// <summary>
/// The always-open core, the unlockable zones around it and which of them are unlocked: answers whether
/// a cell or a footprint may be built on.
/// </summary>
public sealed class TerritoryState
{
    private const int SquareIdSpan = 16;

    private static readonly string[] SquareIds = Enumerable.Range(0, SquareIdSpan * SquareIdSpan)
        .Select(i => FormatSquareId(i % SquareIdSpan, i / SquareIdSpan))
        .ToArray();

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

    public TerritoryZone? ZoneAt(CellCoord cell) => ZoneAt(_zones, cell);

    public TerritoryZone? FindZone(string? id) => _zones.Find(z => string.Equals(z.Id, id, StringComparison.Ordinal));

    public bool IsZoneUnlocked(string? id) => id is not null && _unlocked.Contains(id);

    public bool IsUnlocked(CellCoord cell) => IsUnlocked(Width, Height, Core, _zones, _unlocked, cell);

    /// <summary>Every cell of the footprint square is unlocked; a footprint of 0 or less is left to the occupancy test.</summary>
    public bool IsFootprintUnlocked(CellCoord cell, int footprint) =>
        IsFootprintUnlocked(Width, Height, Core, _zones, _unlocked, cell, footprint);

    /// <summary>
    /// The footprint test of a territory given by its parts, for callers that answer it without building a
    /// territory state: <paramref name="unlocked"/> holds the unlocked zone ids (ordinal).
    /// </summary>
    internal static bool IsFootprintUnlocked(int width, int height, CellRect core, IReadOnlyList<TerritoryZone> zones,
        ICollection<string> unlocked, CellCoord cell, int footprint)
    {
        if (footprint <= 0)
            return true;
        if (cell.X < 0 || cell.Y < 0 || (long)cell.X + footprint > width || (long)cell.Y + footprint > height)
            return false;
        for (var y = cell.Y; y < cell.Y + footprint; y++)
        {
            for (var x = cell.X; x < cell.X + footprint; x++)
            {
                if (!IsUnlocked(width, height, core, zones, unlocked, new CellCoord(x, y)))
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

    private static bool IsUnlocked(int width, int height, CellRect core, IReadOnlyList<TerritoryZone> zones,
        ICollection<string> unlocked, CellCoord cell)
    {
        if (cell.X < 0 || cell.X >= width || cell.Y < 0 || cell.Y >= height)
            return false;
        if (core.Contains(cell))
            return true;
        var zone = ZoneAt(zones, cell);
        return zone?.Id is { } id && unlocked.Contains(id);
    }

    private static TerritoryZone? ZoneAt(IReadOnlyList<TerritoryZone> zones, CellCoord cell)
    {
        for (var i = 0; i < zones.Count; i++)
        {
            if (zones[i].Rect.Contains(cell))
                return zones[i];
        }

        return null;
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
                var id = SquareId(j + 1, i + 1);
                var rect = new CellRect(unchecked(core.X + j * zoneSize), unchecked(core.Y + i * zoneSize), zoneSize, zoneSize);
                zones.Add(new TerritoryZone(id, rect));
            }
        }

        return zones;
    }

    // The ids of the usual layouts are made once; larger ones as they are asked for.
    private static string SquareId(int column, int row) =>
        column >= 0 && column < SquareIdSpan && row >= 0 && row < SquareIdSpan
            ? SquareIds[row * SquareIdSpan + column]
            : FormatSquareId(column, row);

    private static string FormatSquareId(int column, int row) =>
        string.Format(CultureInfo.InvariantCulture, "z{0}_{1}", column, row);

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
