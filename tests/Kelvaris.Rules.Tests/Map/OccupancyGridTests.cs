/*
 * Pins how OccupancyGrid records which occupant holds each cell of a fixed-size map. CanPlace
 * answers whether a square footprint fits, optionally ignoring one occupant; Place applies that
 * rule while ignoring the occupant's own cells, and Remove frees them again. Id 0 stands for a
 * free cell, which is why Place refuses it as an occupant.
 */
using Kelvaris.Map;

namespace Kelvaris.Rules.Tests.Map;

public class OccupancyGridTests
{
    /// <summary>
    /// Width is checked before height: with (-1, 0) both are bad and the error names width.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "width")]
    [InlineData(-1, 0, "width")]
    [InlineData(5, 0, "height")]
    [InlineData(5, -3, "height")]
    public void Non_positive_size_is_refused(int width, int height, string param)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new OccupancyGrid(width, height));
        Assert.Equal(param, error.ParamName);
    }

    /// <summary>
    /// A square fits when its origin is not negative and origin plus footprint stays within 40: 38
    /// + 2 = 40 fits, 39 + 2 = 41 does not. The int.MaxValue rows would pass wrongly if that sum
    /// wrapped to a negative number.
    /// </summary>
    [Theory]
    [InlineData(39, 0, 2, false)]
    [InlineData(0, 39, 2, false)]
    [InlineData(38, 38, 2, true)]
    [InlineData(0, 0, 40, true)]
    [InlineData(0, 0, 41, false)]
    [InlineData(-1, 0, 2, false)]
    [InlineData(5, 5, 0, false)]
    [InlineData(5, 5, -2, false)]
    [InlineData(int.MaxValue, 0, 2, false)]
    [InlineData(1, 1, int.MaxValue, false)]
    public void Can_place_only_inside_the_grid(int x, int y, int footprint, bool expected)
    {
        var grid = new OccupancyGrid(40, 40);

        Assert.Equal(expected, grid.CanPlace(new CellCoord(x, y), footprint, 0));
    }

    [Fact]
    public void Placing_covers_the_square_up_and_to_the_right()
    {
        // Width and height differ so that swapped axes would be noticed.
        var grid = new OccupancyGrid(10, 8);
        grid.Place(7, new CellCoord(2, 3), 3);

        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 10; x++)
            {
                // Origin (2,3) is the lowest corner, so footprint 3 covers x 2 to 4 and y 3 to 5.
                var inside = x is >= 2 and <= 4 && y is >= 3 and <= 5;
                Assert.Equal(inside ? 7 : OccupancyGrid.Free, grid.OccupantAt(new CellCoord(x, y)));
            }
        }

        // Cells are numbered row by row, y * width + x, which gives 32 here.
        Assert.Equal(3 * 10 + 2, grid.Index(new CellCoord(2, 3)));
        // Cells outside the grid read as free instead of throwing, so a free reading alone does
        // not mean that a cell can be built on.
        Assert.Equal(0, grid.OccupantAt(new CellCoord(-1, 3)));
        Assert.Equal(0, grid.OccupantAt(new CellCoord(10, 3)));
    }

    [Fact]
    public void Placing_again_moves_the_occupant_over_its_own_cells()
    {
        var grid = new OccupancyGrid(40, 40);
        grid.Place(5, new CellCoord(1, 1), 2);

        // The new square shares column 2 with the old one. Place must not be blocked by the
        // occupant's own cells, and it must free column 1, or the occupant would hold six cells
        // instead of four.
        grid.Place(5, new CellCoord(2, 1), 2);

        Assert.Equal(0, grid.OccupantAt(new CellCoord(1, 1)));
        Assert.Equal(0, grid.OccupantAt(new CellCoord(1, 2)));
        Assert.Equal(5, grid.OccupantAt(new CellCoord(2, 1)));
        Assert.Equal(5, grid.OccupantAt(new CellCoord(3, 2)));
    }

    [Fact]
    public void Other_occupants_block_unless_ignored()
    {
        var grid = new OccupancyGrid(10, 10);
        grid.Place(1, new CellCoord(0, 0), 2);
        // Occupant 1 covers (0,0) to (1,1), so the two squares share just the cell (1,1).
        var overlapping = new CellCoord(1, 1);

        Assert.False(grid.CanPlace(overlapping, 2, 0));
        // Ignoring id 2 does not help, because the shared cell belongs to occupant 1.
        Assert.False(grid.CanPlace(overlapping, 2, 2));
        Assert.True(grid.CanPlace(overlapping, 2, 1));
        Assert.True(grid.CanPlace(new CellCoord(2, 0), 2, 0));
    }

    [Fact]
    public void Place_refuses_a_zero_id_and_a_blocked_square_with_its_texts()
    {
        var grid = new OccupancyGrid(10, 10);
        grid.Place(1, new CellCoord(0, 0), 2);

        var zero = Assert.Throws<ArgumentException>(() => grid.Place(0, new CellCoord(5, 5), 1));
        Assert.Equal("occupantId", zero.ParamName);
        Assert.StartsWith("Occupant id must be non-zero.", zero.Message);

        var blocked = Assert.Throws<InvalidOperationException>(() => grid.Place(2, new CellCoord(1, 1), 2));
        Assert.Equal("Cannot place occupant 2 at (1,1) with footprint 2.", blocked.Message);
        // The refused square included (2,2), so this shows that a failed Place leaves no partly
        // filled square behind.
        Assert.Equal(0, grid.OccupantAt(new CellCoord(2, 2)));
    }

    [Fact]
    public void Remove_frees_only_that_occupant()
    {
        var grid = new OccupancyGrid(10, 10);
        grid.Place(1, new CellCoord(0, 0), 2);
        grid.Place(2, new CellCoord(2, 0), 2);

        // Free cells carry 0 too, so removing id 0 must leave the grid as it was.
        grid.Remove(0);
        grid.Remove(1);

        Assert.Equal(0, grid.OccupantAt(new CellCoord(0, 0)));
        Assert.Equal(2, grid.OccupantAt(new CellCoord(3, 1)));
        Assert.True(grid.CanPlace(new CellCoord(0, 0), 2, 0));
    }
}
