namespace Kelvaris.Rules;

/// <summary>Experience rates for building, harvesting, training and battles.</summary>
public sealed class XpRules
{
    public float BuildFactor = 1f;
    public float HarvestPerHour = 6f;
    public float TrainPerMinute = 2f;
    public BattleXpRules? Battle = new();

    /// <summary>floor(√seconds × <see cref="BuildFactor"/>) in double precision; 0 for no time.</summary>
    public int BuildXp(int seconds)
        => seconds <= 0 ? 0 : Saturating.ToInt(Math.Floor(Math.Sqrt(seconds) * BuildFactor));

    /// <summary>Unrounded: the state engine carries the fraction.</summary>
    public double HarvestXp(int minutes) => Math.Max(0, minutes) / 60.0 * HarvestPerHour;

    /// <summary>Unrounded: the state engine carries the fraction.</summary>
    public double TrainXp(int seconds, int count) => Math.Max(0, seconds) / 60.0 * TrainPerMinute * Math.Max(0, count);
}
