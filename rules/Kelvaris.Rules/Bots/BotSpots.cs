using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bots;

/// <summary>
/// Where a bot puts a new building: a free square on unlocked land with a free ring of cells around it,
/// near the station (defences at some distance from it).
/// </summary>
internal static class BotSpots
{
    // Defences end up near this distance, in cells, from the base's centre.
    private const float DefenceDistance = 5f;
    private const float RollWeight = 1.5f;

    /// <summary>The free squares of the footprint, row by row from the bottom, each row from the left.</summary>
    public static List<CellCoord> Candidates(StateEngine engine, GameStateDto state, int footprint)
    {
        var candidates = new List<CellCoord>();
        var territory = engine.Territory(state);
        var grid = engine.Occupancy(state, 0);
        for (var y = 0; y <= territory.Height - footprint; y++)
        {
            for (var x = 0; x <= territory.Width - footprint; x++)
            {
                var cell = new CellCoord(x, y);
                if (territory.IsFootprintUnlocked(cell, footprint) && grid.CanPlace(cell, footprint, 0)
                    && RingIsFree(grid, cell, footprint))
                {
                    candidates.Add(cell);
                }
            }
        }

        return candidates;
    }

    /// <summary>
    /// The candidate with the lowest score, the first on equal scores: its distance from the centre (or how
    /// far that is from the defence distance), plus one roll per candidate in candidate order. Null without
    /// candidates.
    /// </summary>
    public static CellCoord? Best(StateEngine engine, GameStateDto state, int footprint, bool defence, Random random)
    {
        var (centreX, centreY) = Centre(engine, state);
        // Real halves, so that the centre of an odd square or station is its true middle cell.
        var half = footprint / 2f;
        CellCoord? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var cell in Candidates(engine, state, footprint))
        {
            var roll = (float)random.NextDouble();
            var dx = (float)((float)(cell.X + half) - centreX);
            var dy = (float)((float)(cell.Y + half) - centreY);
            var d = MathF.Sqrt((float)((float)(dx * dx) + (float)(dy * dy)));
            var score = defence ? MathF.Abs((float)(d - DefenceDistance)) : d;
            score = (float)(score + (float)(roll * RollWeight));
            if (best is null || score < bestScore)
            {
                best = cell;
                bestScore = score;
            }
        }

        return best;
    }

    // The middle of the first station of the state, or of the territory's core when it has none.
    private static (float X, float Y) Centre(StateEngine engine, GameStateDto state)
    {
        foreach (var building in state.Buildings ?? [])
        {
            if (building is not null && engine.Catalog.Building(building.DefinitionId) is { IsStation: true } station)
            {
                var half = station.Footprint / 2f;
                return ((float)(building.X + half), (float)(building.Y + half));
            }
        }

        var territory = engine.Catalog.Territory ?? new TerritoryInfo();
        return ((float)(territory.CoreX + territory.CoreWidth / 2f), (float)(territory.CoreY + territory.CoreHeight / 2f));
    }

    // No cell of the ring around the square is held by a building; cells outside the grid do not count.
    private static bool RingIsFree(OccupancyGrid grid, CellCoord cell, int footprint)
    {
        for (var y = cell.Y - 1; y <= cell.Y + footprint; y++)
        {
            for (var x = cell.X - 1; x <= cell.X + footprint; x++)
            {
                if (grid.OccupantAt(new CellCoord(x, y)) != OccupancyGrid.Free)
                    return false;
            }
        }

        return true;
    }
}
