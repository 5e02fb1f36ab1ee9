namespace Kelvaris.Rules;

/// <summary>
/// Experience needed per player level: a table for the early levels, then steps that grow by a fixed
/// increase up to the plateau level, then a constant step.
/// </summary>
public sealed class LevelCurve
{
    /// <summary>Largest level that the doubling search of <see cref="LevelForXp"/> tries.</summary>
    private const int SearchLimit = 1073741822;

    /// <summary>Experience totals needed for levels 1, 2, 3 …</summary>
    public List<int>? Early = [0, 10, 30, 60, 100, 160, 240, 340, 470, 630];

    public int StepStart = 200;
    public int StepIncrease = 40;
    public int PlateauLevel = 100;

    /// <summary>Experience per level beyond the plateau.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public long PlateauStep
    {
        get
        {
            var n = Early?.Count ?? 1;
            return StepStart + (long)StepIncrease * (Math.Max(n, PlateauLevel) - (long)n);
        }
    }

    /// <summary>The experience total needed for a level; saturates at the 64-bit range.</summary>
    public long XpForLevel(int level)
    {
        if (level <= 1 || Early is null || Early.Count == 0)
        {
            return 0;
        }

        var n = Early.Count;
        if (level <= n)
        {
            return Early[level - 1];
        }

        Int128 last = Early[n - 1];
        var plateau = Math.Max(n, PlateauLevel);
        Int128 d = Math.Min(level, plateau) - n;
        var total = last + d * StepStart + StepIncrease * d * (d - 1) / 2;
        if (level > plateau)
        {
            total += (Int128)PlateauStep * ((long)level - plateau);
        }

        return Saturating.ToLong(total);
    }

    /// <summary>
    /// The highest level whose requirement the experience meets. The search never goes past the level where
    /// the curve stops rising, so levels that would cost nothing are never reached.
    /// </summary>
    public int LevelForXp(long xp)
    {
        if (xp <= 0)
        {
            return 1;
        }

        var top = TopRisingLevel();
        long lo = 1;
        long probe = 2;
        while (probe <= SearchLimit && probe <= top && xp >= XpForLevel((int)probe))
        {
            lo = probe;
            probe *= 2;
        }

        var hi = top < probe ? top + 1 : probe;
        while (hi - lo > 1)
        {
            var mid = lo + (hi - lo) / 2;
            if (xp >= XpForLevel((int)mid))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return (int)lo;
    }

    /// <summary>
    /// The last level up to which every level costs more than the one before; <see cref="long.MaxValue"/> when
    /// the curve rises for ever.
    /// </summary>
    internal long TopRisingLevel()
    {
        if (Early is null || Early.Count == 0)
        {
            return 1;
        }

        var n = Early.Count;
        // The table itself and the step onto the first level past it.
        for (var level = 2; level <= n + 1; level++)
        {
            if (XpForLevel(level) <= XpForLevel(level - 1))
            {
                return level - 1;
            }
        }

        // Past that, step k (from level n + k to n + k + 1) is StepStart + k × StepIncrease below the plateau
        // and PlateauStep from there on.
        long span = Math.Max(n, PlateauLevel) - n;
        if (span >= 2)
        {
            long start = StepStart;
            long increase = StepIncrease;
            if (start + increase <= 0)
            {
                return n + 1;
            }

            if (increase < 0)
            {
                var firstFlat = (start + -increase - 1) / -increase;
                if (firstFlat <= span - 1)
                {
                    return n + firstFlat;
                }
            }
        }

        return PlateauStep <= 0 ? n + Math.Max(1, span) : long.MaxValue;
    }
}
