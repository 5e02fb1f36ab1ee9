namespace Kelvaris.Rules;

/// <summary>Experience from attacks: by stars, target level, level gap and repeats, with a daily cap and tail.</summary>
public sealed class BattleXpRules
{
    public int PerTargetLevel = 4;

    /// <summary>Indexed by stars 0 to 3.</summary>
    public List<float>? StarFactors = [0f, 0f, 0.5f, 1f];

    /// <summary>Indexed by how many levels the attacker stands above the target.</summary>
    public List<float>? GapFactors = [1f, 0.8f, 0.5f, 0.25f, 0f];

    /// <summary>Indexed by the number of earlier attacks on the same target.</summary>
    public List<float>? RepeatFactors = [1f, 0.5f, 0.25f, 0f];

    public float BotDailyShare = 0.5f;
    public int DailyCap = 300;
    public float DailyTailFactor = 0.25f;

    /// <summary>The element at the index clamped into the list; 0 for a null or empty list.</summary>
    public static float At(IReadOnlyList<float>? list, int index)
        => list is null || list.Count == 0 ? 0f : list[Math.Clamp(index, 0, list.Count - 1)];

    /// <summary>Experience of one attack before the daily limits, in single precision, left to right.</summary>
    public int Raw(int stars, int attackerLevel, int targetLevel, int earlierAttacks)
    {
        var perTarget = (float)Saturating.ToInt((long)PerTargetLevel * Math.Max(1, targetLevel));
        var gap = Saturating.ToInt(Math.Max(0L, (long)attackerLevel - targetLevel));
        var xp = (float)(At(StarFactors, stars) * perTarget);
        xp = (float)(xp * At(GapFactors, gap));
        xp = (float)(xp * At(RepeatFactors, earlierAttacks));
        return Saturating.ToInt(Math.Floor(xp));
    }

    /// <summary>
    /// Raw experience limited by the day: bots give at most their share of the cap, and beyond the cap
    /// experience keeps coming at the tail factor up to a tail allowance.
    /// </summary>
    public int Capped(int raw, int earnedToday, bool targetIsBot, int earnedFromBotsToday)
    {
        if (raw <= 0)
        {
            return 0;
        }

        long limited = raw;
        if (targetIsBot)
        {
            var botShare = (long)Math.Truncate((float)(BotDailyShare * DailyCap));
            limited = Math.Min(limited, Math.Max(0, botShare - earnedFromBotsToday));
        }

        var within = Math.Max(0, Math.Min(limited, (long)DailyCap - earnedToday));
        var over = Math.Max(0, (long)earnedToday + within - DailyCap);
        var tailRoom = Math.Max(0, (long)Math.Floor((float)(DailyTailFactor * DailyCap)) - over);
        var tail = (long)Math.Floor((float)(DailyTailFactor * (float)(limited - within)));
        return Saturating.ToInt(within + Math.Min(tail, tailRoom));
    }
}
