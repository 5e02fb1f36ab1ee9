namespace Kelvaris.Rules;

/// <summary>Operations on cost lists. Every result keeps the order of the lines it came from.</summary>
public static class Content
{
    /// <summary>The amounts of the lines of one currency, summed; saturates at the 32-bit range.</summary>
    public static int Sum(IReadOnlyList<CostItem?>? cost, string? currency)
    {
        if (cost is null)
        {
            return 0;
        }

        long sum = 0;
        foreach (var line in cost)
        {
            if (line is not null && string.Equals(line.Currency, currency, StringComparison.Ordinal))
            {
                sum += line.Amount;
            }
        }

        return Saturating.ToInt(sum);
    }

    /// <summary>Each line's amount times the factor, rounded down (the product in double precision).</summary>
    public static List<CostItem> Scale(IReadOnlyList<CostItem?>? cost, float factor)
    {
        var result = new List<CostItem>(cost?.Count ?? 0);
        if (cost is null)
        {
            return result;
        }

        foreach (var line in cost)
        {
            if (line is not null)
            {
                result.Add(new CostItem(line.Currency, Saturating.ToInt(Math.Floor((double)factor * line.Amount))));
            }
        }

        return result;
    }

    /// <summary>
    /// The lines of a, then of b, merged by currency: the first line of a currency keeps its place and later
    /// lines add to it. The inputs are never changed.
    /// </summary>
    public static List<CostItem> Add(IReadOnlyList<CostItem?>? a, IReadOnlyList<CostItem?>? b)
    {
        var result = new List<CostItem>();
        Merge(result, a);
        Merge(result, b);
        return result;
    }

    private static void Merge(List<CostItem> into, IReadOnlyList<CostItem?>? lines)
    {
        if (lines is null)
        {
            return;
        }

        foreach (var line in lines)
        {
            if (line is null)
            {
                continue;
            }

            var existing = into.Find(item => string.Equals(item.Currency, line.Currency, StringComparison.Ordinal));
            if (existing is null)
            {
                into.Add(new CostItem(line.Currency, line.Amount));
            }
            else
            {
                existing.Amount = Saturating.Add(existing.Amount, line.Amount);
            }
        }
    }
}
