using Kelvaris.Map;
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    /// <summary>
    /// A fresh territory of the catalog layout with the state's unlocked zones. A grid size of 0 or less
    /// counts as 1 and a zone size of 0 or less gives no zones, so a damaged territory record never
    /// stops a command.
    /// </summary>
    public TerritoryState Territory(GameStateDto state)
    {
        var info = TerritoryInfoOf();
        var core = new CellRect(info.CoreX, info.CoreY, info.CoreWidth, info.CoreHeight);
        var zones = info.SquareZones
            ? TerritoryState.DefaultSquares(core, info.ZoneSize)
            : TerritoryState.DefaultRing(core, info.ZoneSize);
        return new TerritoryState(GridSize(info.Width), GridSize(info.Height), core, zones, state.UnlockedZones);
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
            // A uid of 0 marks a free cell, so such a building (never left by migration) cannot hold one.
            if (building is null || building.Uid == OccupancyGrid.Free || (ignoreUid != 0 && building.Uid == ignoreUid))
                continue;
            if (DefinitionOf(building) is not { } definition)
                continue;
            var cell = new CellCoord(building.X, building.Y);
            if (grid.CanPlace(cell, definition.Footprint, 0))
                grid.Place(building.Uid, cell, definition.Footprint);
        }

        return grid;
    }

    private TerritoryInfo TerritoryInfoOf() => Catalog.Territory ?? new TerritoryInfo();

    private static int GridSize(int size) => Math.Max(1, size);
}
