/*
 * Pins the value semantics of CellCoord and CellRect: equality, hash, text, containment and
 * derived edges. The expected numbers are written out by hand, so a change to the hash formula or
 * the text format fails here. Several cases sit at the ends of the int range, where plain addition
 * would wrap.
 */
using System.Globalization;
using Kelvaris.Map;

namespace Kelvaris.Rules.Tests.Map;

public class CellValueTests
{
    [Fact]
    public void Coord_equality_hash_and_text()
    {
        var a = new CellCoord(3, 4);

        Assert.Equal("(3,4)", a.ToString());
        Assert.True(a == new CellCoord(3, 4));
        Assert.True(a != new CellCoord(4, 3));
        // The cast selects Equals(object), which must reject another type even when its position
        // matches.
        Assert.False(a.Equals((object)new CellRect(3, 4, 0, 0)));
        Assert.Equal((3 * 397) ^ 4, a.GetHashCode());
        // The product overflows int, so the hash must wrap rather than throw; the test needs
        // unchecked because the compiler rejects overflow in constants.
        Assert.Equal(unchecked(int.MaxValue * 397) ^ -1, new CellCoord(int.MaxValue, -1).GetHashCode());
        Assert.Equal(new CellCoord(1, 7), a.Offset(-2, 3));
    }

    [Fact]
    public void Text_ignores_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture whose minus sign is not the ASCII hyphen.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal("(-1,-2)", new CellCoord(-1, -2).ToString());
            Assert.Equal("(-1,2 3x4)", new CellRect(-1, 2, 3, 4).ToString());
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // throws.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Origin (1,2) with size 3x4 covers x 1 to 3 and y 2 to 5, so (3,5) is the last cell inside.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(3, 5, true)]
    [InlineData(4, 5, false)]
    [InlineData(3, 6, false)]
    [InlineData(0, 2, false)]
    [InlineData(1, 1, false)]
    public void Rect_contains_its_cells_with_exclusive_ends(int x, int y, bool inside)
    {
        Assert.Equal(inside, new CellRect(1, 2, 3, 4).Contains(new CellCoord(x, y)));
    }

    [Fact]
    public void Rect_derived_values()
    {
        var rect = new CellRect(1, 2, 3, 4);

        Assert.Equal("(1,2 3x4)", rect.ToString());
        Assert.Equal(4, rect.XMax);
        Assert.Equal(6, rect.YMax);
        Assert.Equal(2.5f, rect.CenterX);
        Assert.Equal(4f, rect.CenterY);
    }

    [Fact]
    public void Rect_at_the_end_of_the_range_does_not_wrap()
    {
        // X plus width would wrap to a negative int here, so Contains has to decide without
        // relying on that wrapped sum.
        var rect = new CellRect(int.MaxValue - 1, 0, 5, 1);

        Assert.True(rect.Contains(new CellCoord(int.MaxValue, 0)));
        Assert.False(rect.Contains(new CellCoord(int.MinValue, 0)));
    }
}
