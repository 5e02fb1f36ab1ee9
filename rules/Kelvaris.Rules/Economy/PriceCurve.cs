namespace Kelvaris.Rules;

/// <summary>A point of a price curve: at <see cref="Amount"/> the price is <see cref="Cost"/>.</summary>
public sealed class PricePoint
{
    public long Amount;
    public int Cost;

    public PricePoint()
    {
    }

    public PricePoint(long amount, int cost)
    {
        Amount = amount;
        Cost = cost;
    }
}

/// <summary>A piecewise linear price over an amount (seconds of a timer, units of currency bought).</summary>
public sealed class PriceCurve
{
    /// <summary>Expected in rising order of <see cref="PricePoint.Amount"/>.</summary>
    public List<PricePoint?>? Points = [];

    public long FreeBelow;
    public int MinCost = 1;

    /// <summary>
    /// The price of an amount: 0 at or below <see cref="FreeBelow"/>, otherwise the curve rounded up, at least
    /// <see cref="MinCost"/>. Saturates at the 32-bit range.
    /// </summary>
    public int CostFor(long amount)
    {
        if (amount <= FreeBelow)
        {
            return 0;
        }

        var points = UsablePoints();
        if (points.Count == 0)
        {
            return 0;
        }

        var cost = points.Count == 1 ? SinglePointCost(points[0], amount) : SegmentCost(points, amount);
        return Math.Max(MinCost, Saturating.ToInt(Math.Ceiling(cost)));
    }

    private static double SinglePointCost(PricePoint point, long amount)
        => point.Amount > 0 ? (double)amount * point.Cost / point.Amount : point.Cost;

    private static double SegmentCost(IReadOnlyList<PricePoint> points, long amount)
    {
        var upper = points.Count - 1;
        for (var i = 1; i < points.Count; i++)
        {
            if (points[i].Amount >= amount)
            {
                upper = i;
                break;
            }
        }

        var from = points[upper - 1];
        var to = points[upper];
        // Differences taken wide so that no amount or cost wraps; t may fall outside 0..1 (extrapolation).
        var t = to.Amount == from.Amount
            ? 1.0
            : (double)((Int128)amount - from.Amount) / (double)((Int128)to.Amount - from.Amount);
        // The small offset keeps a price that lands on a whole number from rounding up past it.
        return t * ((long)to.Cost - from.Cost) + from.Cost - 1e-9;
    }

    /// <summary>The points without null entries (a damaged document may hold some; validation reports them).</summary>
    private IReadOnlyList<PricePoint> UsablePoints()
    {
        if (Points is null)
        {
            return [];
        }

        if (!Points.Contains(null))
        {
            return Points!;
        }

        return Points.OfType<PricePoint>().ToList();
    }
}
