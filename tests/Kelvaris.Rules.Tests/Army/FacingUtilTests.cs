/*
 * Pins how screen directions become one of eight facings, and how those become five drawn ones
 * plus a horizontal flip. Positive dy means north. The tests cover sector borders, signed zeros,
 * rounding and the way back to a vector.
 */
using Kelvaris.Army;

namespace Kelvaris.Rules.Tests.Army;

public class FacingUtilTests
{
    /// <summary>
    /// Sectors meet at 22.5°: (10, 4) lies at 21.8° and stays east, while (10, 4.2) at 22.8° turns
    /// north-east.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, Facing8.E)]
    [InlineData(1f, 1f, Facing8.NE)]
    [InlineData(0f, 1f, Facing8.N)]
    [InlineData(-1f, 1f, Facing8.NW)]
    [InlineData(-1f, 0f, Facing8.W)]
    [InlineData(-1f, -1f, Facing8.SW)]
    [InlineData(0f, -1f, Facing8.S)]
    [InlineData(1f, -1f, Facing8.SE)]
    [InlineData(0f, 0f, Facing8.E)]
    [InlineData(10f, 4f, Facing8.E)]
    [InlineData(10f, 4.2f, Facing8.NE)]
    [InlineData(-3f, -7.5f, Facing8.S)]
    [InlineData(-3f, -7f, Facing8.SW)]
    public void From_screen_delta_picks_the_nearest_facing(float dx, float dy, Facing8 expected)
    {
        Assert.Equal(expected, FacingUtil.FromScreenDelta(dx, dy));
    }

    [Fact]
    public void Minus_one_eighty_degrees_is_west()
    {
        // Atan2 returns −π for a negative zero y here, so octant −4 must wrap to the same facing
        // as 4.
        Assert.Equal(Facing8.W, FacingUtil.FromScreenDelta(-1f, -0f));
    }

    [Fact]
    public void Zero_vectors_of_either_sign_face_east()
    {
        // Atan2 would give π for these arguments and so west; a zero vector needs its own answer.
        Assert.Equal(Facing8.E, FacingUtil.FromScreenDelta(-0f, 0f));
        Assert.Equal(Facing8.E, FacingUtil.FromScreenDelta(-0f, -0f));
        Assert.Equal(Facing8.E, FacingUtil.FromScreenDelta(0f, -0f));
    }

    // Exact half octants are hard to reach through atan2, so the rounding is pinned on octants.
    [Theory]
    [InlineData(0.5, Facing8.E)]
    [InlineData(-0.5, Facing8.E)]
    [InlineData(1.5, Facing8.N)]
    [InlineData(2.5, Facing8.N)]
    [InlineData(3.5, Facing8.W)]
    [InlineData(-3.5, Facing8.W)]
    [InlineData(-4, Facing8.W)]
    [InlineData(4, Facing8.W)]
    [InlineData(7.5, Facing8.E)]
    [InlineData(-1, Facing8.SE)]
    public void Half_octants_round_to_even(double octant, Facing8 expected)
    {
        // Both 1.5 and 2.5 round to 2, north. 7.5 rounds to 8 and wraps round to east, and −1
        // wraps to south-east.
        Assert.Equal(expected, FacingUtil.FromOctant(octant));
    }

    [Theory]
    [InlineData(Facing8.E, DrawnFacing.E, false)]
    [InlineData(Facing8.NE, DrawnFacing.NE, false)]
    [InlineData(Facing8.N, DrawnFacing.N, false)]
    [InlineData(Facing8.NW, DrawnFacing.NE, true)]
    [InlineData(Facing8.W, DrawnFacing.E, true)]
    [InlineData(Facing8.SW, DrawnFacing.SE, true)]
    [InlineData(Facing8.S, DrawnFacing.S, false)]
    [InlineData(Facing8.SE, DrawnFacing.SE, false)]
    [InlineData((Facing8)8, DrawnFacing.SE, false)]
    [InlineData((Facing8)(-1), DrawnFacing.SE, false)]
    public void To_drawn_mirrors_the_western_facings(Facing8 facing, DrawnFacing drawn, bool flipX)
    {
        // Values outside the enum fall back to south-east without a flip.
        Assert.Equal(drawn, FacingUtil.ToDrawn(facing, out var flipped));
        Assert.Equal(flipX, flipped);
    }

    [Fact]
    public void Screen_directions_are_unit_vectors_that_map_back_to_their_facing()
    {
        FacingUtil.ToScreenDir(Facing8.E, out var ex, out var ey);
        Assert.Equal((1f, 0f), (ex, ey));
        FacingUtil.ToScreenDir(Facing8.N, out var nx, out var ny);
        // Cosine of a quarter turn is not exactly zero in floating point, hence the tolerance.
        Assert.Equal(0f, nx, 6);
        Assert.Equal(1f, ny);

        foreach (var facing in Enum.GetValues<Facing8>())
        {
            FacingUtil.ToScreenDir(facing, out var dx, out var dy);
            Assert.Equal(1f, MathF.Sqrt(dx * dx + dy * dy), 5);
            Assert.Equal(facing, FacingUtil.FromScreenDelta(dx, dy));
        }
        // E, NE, N, SE and S are drawn; the three western facings reuse mirrored ones.
        Assert.Equal(5, FacingUtil.DrawnCount);
    }
}
