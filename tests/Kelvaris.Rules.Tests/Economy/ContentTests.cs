/*
 * Pins the arithmetic on cost lists: merging two lists, scaling one by a factor and summing a
 * single currency. Lines builds an input from tuples and Pairs turns a result back into tuples, so
 * order, currency and amount are compared in one assertion. Null lists count as empty, null lines
 * are skipped, and amounts stop at the 32-bit limits instead of wrapping.
 */
namespace Kelvaris.Rules.Tests.Economy;

public class ContentTests
{
    private static List<CostItem?> Lines(params (string Currency, int Amount)[] lines)
        => lines.Select(l => (CostItem?)new CostItem(l.Currency, l.Amount)).ToList();

    private static (string?, int)[] Pairs(IEnumerable<CostItem> lines) => lines.Select(l => (l.Currency, l.Amount)).ToArray();

    [Fact]
    public void Add_merges_by_currency_keeping_first_positions_and_leaves_inputs_alone()
    {
        var a = Lines(("a", 5), ("b", 3));
        var b = Lines(("b", 2), ("c", 1));

        var sum = Content.Add(a, b);
        // Writes to a merged line on purpose: if the result shared its objects with a or b, the 3
        // and 2 checked below would change too.
        sum[1].Amount = 99;

        Assert.Equal([("a", 5), ("b", 99), ("c", 1)], Pairs(sum));
        Assert.Equal(3, a[1]!.Amount);
        Assert.Equal(2, b[0]!.Amount);
    }

    [Fact]
    public void Add_skips_null_lists_and_lines_and_merges_within_one_list()
    {
        var sum = Content.Add(null, [null, new CostItem("a", 1), new CostItem("a", 2)]);

        Assert.Equal([("a", 3)], Pairs(sum));
        Assert.Empty(Content.Add(null, null));
    }

    /// <summary>
    /// Rounding goes down, not towards zero: -5 × 0.5 is -2.5 and becomes -3, while 2.5 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 2)]
    [InlineData(7, 0.5f, 3)]
    [InlineData(-5, 0.5f, -3)]
    // 0.7f is 0.69999998…: widened to double, 10 × it stays below 7 (a single-precision product would be exactly 7).
    [InlineData(10, 0.7f, 6)]
    [InlineData(int.MaxValue, 2f, int.MaxValue)]
    public void Scale_floors_each_line_in_double_precision(int amount, float factor, int expected)
    {
        var scaled = Content.Scale(Lines(("a", amount)), factor);

        Assert.Equal([("a", expected)], Pairs(scaled));
    }

    [Fact]
    public void Scale_keeps_order_skips_null_lines_and_makes_new_lines()
    {
        var source = Lines(("b", 4), ("a", 9));
        source.Insert(1, null);

        var scaled = Content.Scale(source, 0.5f);

        Assert.Equal([("b", 2), ("a", 4)], Pairs(scaled));
        Assert.Equal(4, source[0]!.Amount);
        Assert.Empty(Content.Scale(null, 2f));
    }

    [Fact]
    public void Sum_counts_only_the_currency_and_skips_nulls()
    {
        var lines = Lines(("a", 5), ("b", 7), ("a", 1));
        lines.Add(null);

        Assert.Equal(6, Content.Sum(lines, "a"));
        // Currency ids are compared with case, so "A" matches none of the "a" lines.
        Assert.Equal(0, Content.Sum(lines, "A"));
        Assert.Equal(0, Content.Sum(null, "a"));
    }

    /// <summary>
    /// The two extremes together give -1, which fits and must come out exact; one step past either
    /// end sticks at that end. Sum and the merge in Add are held to the same limits.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Sums_saturate_at_the_32_bit_range(int first, int second, int expected)
    {
        var lines = Lines(("a", first), ("a", second));

        Assert.Equal(expected, Content.Sum(lines, "a"));
        Assert.Equal([("a", expected)], Pairs(Content.Add(Lines(("a", first)), Lines(("a", second)))));
    }
}
