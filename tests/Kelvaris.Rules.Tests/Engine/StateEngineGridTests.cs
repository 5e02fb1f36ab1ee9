/*
 * Checks the two spatial views the engine derives from a state: the territory, with its core and
 * unlockable zones, and the occupancy grid, which maps cells to building uids. The territory comes
 * from the catalog's record plus the state's unlocked zone ids, and the grid takes its size from
 * the same record. Several tests feed damaged records, overlaps or unknown ids, since both views
 * must still be produced from them.
 */
using Kelvaris.Map;
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.EngineRig;

namespace Kelvaris.Rules.Tests.Engine;

public class StateEngineGridTests
{
    [Fact]
    public void Territory_of_the_default_record_is_the_square_ring_with_the_state_unlocks()
    {
        var state = State();
        // The id "gone" matches no zone and is dropped from the territory's unlocked ids, while
        // the state may go on holding it.
        state.UnlockedZones = ["z2_0", "gone"];

        var territory = NewEngine().Territory(state);

        Assert.Equal((40, 40), (territory.Width, territory.Height));
        Assert.Equal(new CellRect(8, 8, 24, 24), territory.Core);
        Assert.Equal(16, territory.Zones.Count);
        Assert.Equal(["z2_0"], territory.UnlockedIds);
        // Row 0 lies outside the core, which starts at y = 8, so only the unlocked zone can open
        // this cell.
        Assert.True(territory.IsUnlocked(new CellCoord(16, 0)));
    }

    [Fact]
    public void Territory_of_a_ring_record()
    {
        var catalog = NewCatalog();
        catalog.Territory = new TerritoryInfo
        {
            Width = 30,
            Height = 20,
            CoreX = 5,
            CoreY = 4,
            CoreWidth = 20,
            CoreHeight = 12,
            ZoneSize = 4,
            SquareZones = false,
        };

        var territory = new StateEngine(catalog).Territory(State());

        Assert.Equal(["n", "s", "w", "e", "nw", "ne", "sw", "se"], territory.Zones.Select(z => z.Id));
        // North is the side of larger y: the zone starts where the core ends, at 4 + 12 = 16, and
        // takes the 20 - 16 = 4 rows left.
        Assert.Equal(new CellRect(5, 16, 20, 4), territory.FindZone("n")!.Rect);
    }

    /// <summary>
    /// A width or height below 1 becomes 1, and a zone size of 0 or less yields no zones. The zones
    /// column counts square zones; the ring layout has eight, hence the halving in the test.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 8, 1, 40, 16)]
    [InlineData(40, -3, 8, 40, 1, 16)]
    [InlineData(40, 40, 0, 40, 40, 0)]
    [InlineData(40, 40, -8, 40, 40, 0)]
    public void A_damaged_territory_record_clamps_its_sizes_and_never_throws(int width, int height, int zoneSize,
        int gridWidth, int gridHeight, int zones)
    {
        var catalog = NewCatalog();
        catalog.Territory = new TerritoryInfo { Width = width, Height = height, ZoneSize = zoneSize };
        var engine = new StateEngine(catalog);
        var state = State(Standing(1, "station", x: 0, y: 0));
        state.UnlockedZones = ["z0_0"];

        foreach (var squares in new[] { true, false })
        {
            // The engine already exists when the flag changes, so it has to read the record on
            // each call.
            catalog.Territory.SquareZones = squares;
            var territory = engine.Territory(state);
            var grid = engine.Occupancy(state, 0);

            Assert.Equal((gridWidth, gridHeight), (territory.Width, territory.Height));
            Assert.Equal((gridWidth, gridHeight), (grid.Width, grid.Height));
            Assert.Equal(squares ? zones : zones / 2, territory.Zones.Count);
        }

        Assert.Null(new StateEngine(new GameCatalog { Territory = null }).Territory(state).FindZone("gone"));
    }

    /// <summary>
    /// Earlier means earlier in the list, not a lower uid: 3 wins over 1. The mine loses all its
    /// cells, not just the shared one, so uid 1 appears nowhere.
    /// </summary>
    [Fact]
    public void The_earlier_building_holds_the_cells_of_an_overlap()
    {
        var state = State(
            Standing(3, "silo", x: 10, y: 10),
            Standing(1, "mine", x: 11, y: 11),
            Standing(2, "silo", x: 12, y: 10));

        var grid = NewEngine().Occupancy(state, 0);

        Assert.Equal(3, grid.OccupantAt(new CellCoord(11, 11)));
        Assert.Equal(0, grid.OccupantAt(new CellCoord(13, 13)));
        Assert.Equal(2, grid.OccupantAt(new CellCoord(12, 10)));
        Assert.DoesNotContain(AllOccupants(grid), id => id == 1);
    }

    [Fact]
    public void Occupancy_leaves_out_the_ignored_unknown_and_off_grid_buildings()
    {
        var state = State(
            Standing(1, "silo", x: 10, y: 10),
            Standing(2, "ghost", x: 20, y: 20),
            Standing(3, "silo", x: 39, y: 0),
            Standing(4, "mine", x: 11, y: 10),
            Standing(0, "silo", x: 30, y: 30));
        var engine = NewEngine();

        // The silo at x = 39 would reach past the last column, and mine 4 overlaps silo 1.
        // Ignoring uid 1 frees its cells, so the mine then appears. Uid 0 cannot show, as 0 marks
        // a free cell.
        Assert.Equal([1], AllOccupants(engine.Occupancy(state, 0)).Distinct());
        Assert.Equal([4], AllOccupants(engine.Occupancy(state, 1)).Distinct());
    }

    private static IEnumerable<int> AllOccupants(OccupancyGrid grid)
    {
        for (var y = 0; y < grid.Height; y++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var id = grid.OccupantAt(new CellCoord(x, y));
                if (id != OccupancyGrid.Free)
                    yield return id;
            }
        }
    }
}
