/*
 * Checks how a price curve turns an amount into a whole price. The amount is placed on the
 * straight segment between two points, or on the extended last segment, and the price is rounded
 * up. Amounts up to FreeBelow cost nothing, other prices are raised to MinCost, a curve without
 * points is free, and large results stop at int.MaxValue.
 */
namespace Kelvaris.Rules.Tests.Economy;

public class PriceCurveTests
{
    /// <summary>
    /// Points stay in the order written, which matters because the segment is searched from the
    /// front.
    /// </summary>
    private static PriceCurve Curve(long freeBelow, int minCost, params (long Amount, int Cost)[] points) => new()
    {
        FreeBelow = freeBelow,
        MinCost = minCost,
        Points = points.Select(p => (PricePoint?)new PricePoint(p.Amount, p.Cost)).ToList(),
    };

    [Theory]
    [InlineData(50, 5)] // 4.999999999 rounds up to 5, not 6
    [InlineData(51, 6)]
    [InlineData(100, 10)] // on a point: that point's price
    [InlineData(150, 15)] // extrapolated along the last segment
    [InlineData(1, 1)]
    public void Two_points_interpolate_and_round_up(long amount, int expected)
    {
        Assert.Equal(expected, Curve(0, 1, (0, 0), (100, 10)).CostFor(amount));
    }

    [Theory]
    [InlineData(50, 5)] // exactly 5: no offset taken off with one point
    [InlineData(55, 6)]
    [InlineData(200, 20)]
    public void One_point_is_a_straight_line_through_zero(long amount, int expected)
    {
        Assert.Equal(expected, Curve(0, 1, (100, 10)).CostFor(amount));
    }

    /// <summary>
    /// A line through zero would divide by the point's amount, here 0, so the point's own price
    /// applies to an amount of 500 too.
    /// </summary>
    [Fact]
    public void One_point_at_zero_amount_is_a_flat_price()
    {
        Assert.Equal(7, Curve(0, 1, (0, 7)).CostFor(500));
    }

    /// <summary>
    /// The ten seconds only decide what is free and are not subtracted: 3600 seconds cost 1, and
    /// 3601 already cost 2.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(3600, 1)]
    [InlineData(3601, 2)]
    [InlineData(7200, 2)]
    [InlineData(7201, 3)]
    public void Default_speed_up_costs_one_per_started_hour_above_ten_seconds(long seconds, int expected)
    {
        Assert.Equal(expected, new EconomyRules().SpeedUp!.CostFor(seconds));
    }

    [Fact]
    public void At_or_below_free_below_is_free_even_with_a_minimum()
    {
        // At 21 the line gives 2.1, which rounds up to 3 and is then raised to the minimum of 5;
        // at 20 the free limit comes first and the minimum is not applied.
        var curve = Curve(20, 5, (0, 0), (100, 10));

        Assert.Equal(0, curve.CostFor(20));
        Assert.Equal(0, curve.CostFor(-3));
        Assert.Equal(5, curve.CostFor(21));
    }

    [Fact]
    public void A_price_that_computes_to_nothing_costs_the_minimum()
    {
        Assert.Equal(3, Curve(0, 3, (0, 0), (100, 0)).CostFor(50));
    }

    [Fact]
    public void No_points_cost_nothing()
    {
        Assert.Equal(0, Curve(0, 4).CostFor(50));
        Assert.Equal(0, new PriceCurve { Points = null, MinCost = 4 }.CostFor(50));
    }

    [Fact]
    public void The_segment_is_the_first_whose_upper_point_reaches_the_amount()
    {
        // Two points share amount 10. The first segment already reaches 10, so its end price 10
        // wins over 50; 15 passes the segment without width and lies halfway between 50 and 60.
        var curve = Curve(0, 0, (0, 0), (10, 10), (10, 50), (20, 60));

        Assert.Equal(10, curve.CostFor(10)); // first segment, its end
        Assert.Equal(55, curve.CostFor(15)); // third segment
        Assert.Equal(50, Curve(0, 0, (10, 40), (10, 50)).CostFor(10)); // equal amounts: t = 1
    }

    [Fact]
    public void Null_points_are_passed_over()
    {
        var curve = Curve(0, 1, (0, 0), (100, 10));
        curve.Points!.Insert(1, null);

        Assert.Equal(5, curve.CostFor(50));
    }

    [Fact]
    public void Huge_prices_saturate_instead_of_wrapping()
    {
        Assert.Equal(int.MaxValue, Curve(0, 1, (0, 0), (1, int.MaxValue)).CostFor(1_000_000));
        Assert.Equal(int.MaxValue, Curve(0, 1, (1, int.MaxValue)).CostFor(long.MaxValue));
        // The distance between these two points is larger than a signed 64-bit number holds, so a
        // plain long subtraction would wrap.
        Assert.Equal(int.MaxValue, Curve(0, 1, (long.MinValue, 0), (long.MaxValue, int.MaxValue)).CostFor(long.MaxValue));
    }
}
