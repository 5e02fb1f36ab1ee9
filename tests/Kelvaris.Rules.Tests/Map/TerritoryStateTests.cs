/*
 * Pins how TerritoryState decides which map cells are open: those of the core rectangle and those
 * of unlocked zones. The static DefaultSquares and DefaultRing build zone layouts around a core,
 * and the constructor takes such a layout together with the ids already unlocked. Unlock then
 * opens further zones and raises ZoneUnlocked. Most tests share one 40 by 40 map, whose core
 * leaves a margin exactly one zone wide.
 */
using Kelvaris.Map;

namespace Kelvaris.Rules.Tests.Map;

public class TerritoryStateTests
{
    /// <summary>
    /// Covers cells 8 to 31 on both axes. With zone size 8 the core is 3 squares wide and high, so
    /// the ring around it has 5 * 5 - 3 * 3 = 16 zones.
    /// </summary>
    private static readonly CellRect DefaultCore = new(8, 8, 24, 24);

    private static TerritoryState DefaultTerritory(params string[] unlocked) =>
        new(40, 40, DefaultCore, TerritoryState.DefaultSquares(DefaultCore, 8), unlocked);

    [Fact]
    public void Default_squares_ring_the_core_from_the_bottom_row()
    {
        var zones = TerritoryState.DefaultSquares(DefaultCore, 8);

        // Ids are z, column, underscore, row, counted from the lower left of the ring, and the
        // squares inside the core are skipped. Index 6 is z4_1, whose rectangle starts at (4 * 8,
        // 1 * 8) = (32, 8).
        Assert.Equal(16, zones.Count);
        Assert.Equal(
            ["z0_0", "z1_0", "z2_0", "z3_0", "z4_0", "z0_1", "z4_1", "z0_2", "z4_2", "z0_3", "z4_3",
             "z0_4", "z1_4", "z2_4", "z3_4", "z4_4"],
            zones.Select(z => z.Id));
        Assert.Equal(new CellRect(0, 0, 8, 8), zones[0].Rect);
        Assert.Equal(new CellRect(32, 8, 8, 8), zones[6].Rect);
        Assert.Equal(new CellRect(32, 32, 8, 8), zones[15].Rect);
        // Each call returns a new list, so one caller's changes do not reach another.
        Assert.NotSame(zones, TerritoryState.DefaultSquares(DefaultCore, 8));
    }

    [Fact]
    public void Default_squares_truncate_a_partial_core_square()
    {
        // 10 / 4 = 2 columns and 6 / 4 = 1 row inside the core.
        var zones = TerritoryState.DefaultSquares(new CellRect(4, 4, 10, 6), 4);

        // The ring adds two columns and two rows, giving 4 by 3 squares less the 2 in the core, so
        // 10 zones. Column 3, row 2 starts at (12, 8).
        Assert.Equal(4 * 3 - 2, zones.Count);
        Assert.DoesNotContain(zones, z => z.Id is "z1_1" or "z2_1");
        Assert.Equal(new CellRect(12, 8, 4, 4), zones.Single(z => z.Id == "z3_2").Rect);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-8)]
    public void No_zones_for_a_zone_size_of_zero_or_less(int size)
    {
        Assert.Empty(TerritoryState.DefaultSquares(DefaultCore, size));
        Assert.Empty(TerritoryState.DefaultRing(DefaultCore, size));
    }

    [Fact]
    public void No_squares_when_the_core_is_far_below_zero()
    {
        // A height of -16 counts as -16 / 8 = -2 core rows, and the two ring rows bring that to
        // zero, so there is nothing to list.
        Assert.Empty(TerritoryState.DefaultSquares(new CellRect(0, 0, 8, -16), 8));
    }

    [Fact]
    public void Default_ring_has_sides_then_corners()
    {
        // The core ends at x 16 and y 24. Sides take the core's length and a depth of 3, corners
        // are 3 by 3, and north lies towards larger y.
        var zones = TerritoryState.DefaultRing(new CellRect(10, 20, 6, 4), 3);

        Assert.Equal(
            [
                ("n", new CellRect(10, 24, 6, 3)), ("s", new CellRect(10, 17, 6, 3)),
                ("w", new CellRect(7, 20, 3, 4)), ("e", new CellRect(16, 20, 3, 4)),
                ("nw", new CellRect(7, 24, 3, 3)), ("ne", new CellRect(16, 24, 3, 3)),
                ("sw", new CellRect(7, 17, 3, 3)), ("se", new CellRect(16, 17, 3, 3)),
            ],
            zones.Select(z => (z.Id, z.Rect)));
    }

    [Theory]
    [InlineData(0, 5, "width")]
    [InlineData(5, 0, "height")]
    [InlineData(-1, -1, "width")]
    public void Non_positive_size_is_refused(int width, int height, string param)
    {
        // The size is checked before the null zone list can matter, and width before height, as
        // (-1, -1) shows.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new TerritoryState(width, height, DefaultCore, null, null));
        Assert.Equal(param, error.ParamName);
    }

    /// <summary>
    /// The core's last open cell is (31,31). Cells in locked zones and cells off the map are both
    /// reported as closed.
    /// </summary>
    [Theory]
    [InlineData(8, 8, true)]
    [InlineData(31, 31, true)]
    [InlineData(0, 0, false)]
    [InlineData(7, 8, false)]
    [InlineData(39, 39, false)]
    [InlineData(-1, 10, false)]
    [InlineData(40, 10, false)]
    public void Only_the_core_is_open_at_first(int x, int y, bool open)
    {
        Assert.Equal(open, DefaultTerritory().IsUnlocked(new CellCoord(x, y)));
    }

    [Fact]
    public void An_unlocked_zone_opens_its_cells_only()
    {
        var territory = DefaultTerritory("z0_0");

        Assert.True(territory.IsUnlocked(new CellCoord(0, 0)));
        Assert.True(territory.IsUnlocked(new CellCoord(7, 7)));
        Assert.False(territory.IsUnlocked(new CellCoord(8, 0)));
        Assert.True(territory.IsFootprintUnlocked(new CellCoord(6, 6), 2));
        // This square reaches the open core at (8,8), but (8,7) and (7,8) lie in locked zones;
        // every cell of a footprint has to be open.
        Assert.False(territory.IsFootprintUnlocked(new CellCoord(7, 7), 2));
        Assert.True(territory.IsFootprintUnlocked(new CellCoord(7, 7), 1));
        Assert.False(territory.IsFootprintUnlocked(new CellCoord(6, 0), 3));
        Assert.False(territory.IsFootprintUnlocked(new CellCoord(39, 39), 2));
        // A footprint of zero covers no cells, so nothing is locked, even at a position off the
        // map.
        Assert.True(territory.IsFootprintUnlocked(new CellCoord(-5, 0), 0));
        // A huge footprint must be refused without the end of the square wrapping round to a
        // negative cell.
        Assert.False(territory.IsFootprintUnlocked(new CellCoord(1, 1), int.MaxValue));
    }

    [Fact]
    public void Unlocked_ids_that_name_no_zone_are_ignored()
    {
        // Covers an unknown id, a null, a repeat and a wrong-case id; the last is dropped because
        // ids are compared by exact case.
        var territory = DefaultTerritory("z0_0", "nowhere", null!, "z0_0", "Z4_4");

        Assert.Equal(["z0_0"], territory.UnlockedIds);
        Assert.False(territory.IsZoneUnlocked("nowhere"));
        Assert.False(territory.IsZoneUnlocked(null));
    }

    [Fact]
    public void Lookups_follow_layout_order()
    {
        // The first two zones overlap on cells 2 to 3, and the third repeats the id of the first.
        // In both lookups the earlier zone wins, so the order of the layout matters, while Zones
        // still keeps all three.
        var first = new TerritoryZone("a", new CellRect(0, 0, 4, 4));
        var second = new TerritoryZone("b", new CellRect(2, 2, 4, 4));
        var twin = new TerritoryZone("a", new CellRect(10, 10, 1, 1));
        var territory = new TerritoryState(20, 20, new CellRect(0, 0, 0, 0), [first, second, twin], null);

        Assert.Same(first, territory.ZoneAt(new CellCoord(3, 3)));
        Assert.Same(second, territory.ZoneAt(new CellCoord(5, 5)));
        Assert.Null(territory.ZoneAt(new CellCoord(15, 15)));
        Assert.Same(first, territory.FindZone("a"));
        Assert.Null(territory.FindZone("A"));
        Assert.Equal(3, territory.Zones.Count);
    }

    [Fact]
    public void Unlock_raises_the_event_once_per_zone()
    {
        var territory = DefaultTerritory();
        var raised = new List<string>();
        territory.ZoneUnlocked += zone => raised.Add(zone.Id);

        // True is returned just for the call that changes something; a repeat, an unknown id and
        // null return false and raise no event.
        Assert.True(territory.Unlock("z1_0"));
        Assert.False(territory.Unlock("z1_0"));
        Assert.False(territory.Unlock("nowhere"));
        Assert.False(territory.Unlock(null));

        Assert.Equal(["z1_0"], raised);
        Assert.True(territory.IsUnlocked(new CellCoord(8, 0)));
    }

    [Fact]
    public void The_zone_list_is_a_copy()
    {
        var zones = TerritoryState.DefaultSquares(DefaultCore, 8);
        var territory = new TerritoryState(40, 40, DefaultCore, zones, null);

        // Clearing the caller's list must not take zones away from a territory that is already
        // built.
        zones.Clear();

        Assert.Equal(16, territory.Zones.Count);
    }
}
