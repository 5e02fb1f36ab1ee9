using Kelvaris.Map;
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    // Buildings a placement check holds on the stack; a larger base takes the heap.
    private const int StackSquares = 64;

    // The zone layout of the last territory asked for, with the record values it was made from. Replaced whole,
    // never changed, so calls on several threads may share it.
    private ZoneLayout? _layout;

    /// <summary>
    /// A fresh territory of the catalog layout with the state's unlocked zones. A grid size of 0 or less
    /// counts as 1 and a zone size of 0 or less gives no zones, so a damaged territory record never
    /// stops a command.
    /// </summary>
    public TerritoryState Territory(GameStateDto state)
    {
        var layout = LayoutOf(TerritoryInfoOf());
        return new TerritoryState(layout.Width, layout.Height, layout.Core, layout.Zones, state.UnlockedZones);
    }

    /// <summary>
    /// A fresh occupancy grid of the state's known buildings in list order, leaving out the one with
    /// <paramref name="ignoreUid"/> (0 ignores none); of two overlapping buildings the earlier holds the cells.
    /// </summary>
    public OccupancyGrid Occupancy(GameStateDto state, int ignoreUid)
    {
        var info = TerritoryInfoOf();
        var grid = new OccupancyGrid(GridSize(info.Width), GridSize(info.Height));
        foreach (var building in state.Buildings ?? [])
        {
            if (!HoldsCells(building, ignoreUid, out var footprint))
                continue;
            var cell = new CellCoord(building.X, building.Y);
            if (grid.CanPlace(cell, footprint, 0))
                grid.Place(building.Uid, cell, footprint);
        }

        return grid;
    }

    /// <summary>Whether every cell of the footprint is open land of the state's territory.</summary>
    internal bool IsFootprintUnlocked(GameStateDto state, CellCoord cell, int footprint)
    {
        var layout = LayoutOf(TerritoryInfoOf());
        return TerritoryState.IsFootprintUnlocked(layout.Width, layout.Height, layout.Core, layout.Zones,
            state.UnlockedZones ?? (ICollection<string>)[], cell, footprint);
    }

    /// <summary>
    /// What <c>Occupancy(state, ignoreUid).CanPlace(cell, footprint, 0)</c> answers, found without filling a grid:
    /// the buildings are taken in list order as the grid takes them, each keeping its square only where the
    /// grid would place it, and the footprint must lie on the grid clear of every square kept.
    /// </summary>
    internal bool IsFootprintFree(GameStateDto state, CellCoord cell, int footprint, int ignoreUid)
    {
        var info = TerritoryInfoOf();
        int width = GridSize(info.Width), height = GridSize(info.Height);
        var target = new CellRect(cell.X, cell.Y, footprint, footprint);
        if (footprint < 1 || !OnGrid(target, width, height))
            return false;

        var buildings = state.Buildings ?? [];
        var squares = buildings.Count <= StackSquares ? stackalloc HeldSquare[buildings.Count] : new HeldSquare[buildings.Count];
        var held = 0;
        foreach (var building in buildings)
        {
            if (!HoldsCells(building, ignoreUid, out var size))
                continue;
            var square = new CellRect(building.X, building.Y, size, size);
            if (!OnGrid(square, width, height) || Overlaps(squares[..held], square))
                continue;
            // Placing an occupant again moves it, so an earlier holder of the same uid gives its cells up.
            held = Without(squares[..held], building.Uid);
            squares[held++] = new HeldSquare(building.Uid, square);
        }

        return !Overlaps(squares[..held], target);
    }

    // A uid of 0 marks a free cell, so such a building (never left by migration) cannot hold one.
    private bool HoldsCells(BuildingDto? building, int ignoreUid, out int footprint)
    {
        footprint = 0;
        if (building is null || building.Uid == OccupancyGrid.Free || (ignoreUid != 0 && building.Uid == ignoreUid))
            return false;
        if (DefinitionOf(building) is not { } definition)
            return false;
        footprint = definition.Footprint;
        return true;
    }

    private static bool OnGrid(CellRect square, int width, int height) =>
        square.Width >= 1 && square.X >= 0 && square.Y >= 0
        && (long)square.X + square.Width <= width && (long)square.Y + square.Height <= height;

    private static bool Overlaps(ReadOnlySpan<HeldSquare> squares, CellRect square)
    {
        foreach (var held in squares)
        {
            var other = held.Square;
            if (square.X < other.XMax && other.X < square.XMax && square.Y < other.YMax && other.Y < square.YMax)
                return true;
        }

        return false;
    }

    // Drops the square of the uid, if any, by moving the last one into its place; returns the new count.
    private static int Without(Span<HeldSquare> squares, int uid)
    {
        for (var i = 0; i < squares.Length; i++)
        {
            if (squares[i].Uid == uid)
            {
                squares[i] = squares[^1];
                return squares.Length - 1;
            }
        }

        return squares.Length;
    }

    private ZoneLayout LayoutOf(TerritoryInfo info)
    {
        var layout = _layout;
        if (layout is null || !layout.IsOf(info))
            _layout = layout = new ZoneLayout(info);
        return layout;
    }

    private TerritoryInfo TerritoryInfoOf() => Catalog.Territory ?? new TerritoryInfo();

    private static int GridSize(int size) => Math.Max(1, size);

    private readonly record struct HeldSquare(int Uid, CellRect Square);

    /// <summary>The grid size, core and zones that one set of territory values gives.</summary>
    private sealed class ZoneLayout
    {
        private readonly int _width;
        private readonly int _height;
        private readonly int _zoneSize;
        private readonly bool _squareZones;

        public ZoneLayout(TerritoryInfo info)
        {
            (_width, _height, _zoneSize, _squareZones) = (info.Width, info.Height, info.ZoneSize, info.SquareZones);
            Core = new CellRect(info.CoreX, info.CoreY, info.CoreWidth, info.CoreHeight);
            Zones = (info.SquareZones
                ? TerritoryState.DefaultSquares(Core, info.ZoneSize)
                : TerritoryState.DefaultRing(Core, info.ZoneSize)).ToArray();
        }

        public int Width => GridSize(_width);

        public int Height => GridSize(_height);

        public CellRect Core { get; }

        public IReadOnlyList<TerritoryZone> Zones { get; }

        public bool IsOf(TerritoryInfo info) =>
            info.Width == _width && info.Height == _height && info.ZoneSize == _zoneSize
            && info.SquareZones == _squareZones
            && Core == new CellRect(info.CoreX, info.CoreY, info.CoreWidth, info.CoreHeight);
    }
}
