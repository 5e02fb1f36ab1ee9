using Kelvaris.Rules;

namespace Kelvaris.Buildings;

/// <summary>A running harvest: its mode, what it delivers and when it is ready.</summary>
public readonly struct HarvestJob
{
    public HarvestJob(HarvestRules rules, int mode, int baseYield, DateTime startedUtc)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (!rules.IsValid(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a harvest mode of these rules.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseYield);
        Mode = mode;
        Yield = rules.Yield(mode, baseYield);
        StartedUtc = startedUtc;
        Duration = rules.Duration(mode);
    }

    public int Mode { get; }

    /// <summary>The amount the harvest delivers.</summary>
    public int Yield { get; }

    public DateTime StartedUtc { get; }

    public TimeSpan Duration { get; }

    public DateTime ReadyUtc => StartedUtc + Duration;

    public bool IsReady(DateTime nowUtc) => nowUtc >= ReadyUtc;

    public TimeSpan Remaining(DateTime nowUtc)
    {
        var left = ReadyUtc - nowUtc;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>How far along the harvest is, 0 to 1; a harvest without duration is done.</summary>
    public float Progress(DateTime nowUtc)
    {
        if (Duration <= TimeSpan.Zero)
            return 1f;
        var fraction = (nowUtc - StartedUtc).TotalSeconds / Duration.TotalSeconds;
        return (float)Math.Clamp(fraction, 0.0, 1.0);
    }
}
