namespace Kelvaris.Buildings;

/// <summary>A read-only timer of a construction, an upgrade or a production job.</summary>
public readonly struct ConstructionTimer
{
    public ConstructionTimer(DateTime startedUtc, TimeSpan duration)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(duration, TimeSpan.Zero);
        StartedUtc = startedUtc;
        Duration = duration;
    }

    public DateTime StartedUtc { get; }

    public TimeSpan Duration { get; }

    public DateTime CompletesUtc => StartedUtc + Duration;

    public bool IsComplete(DateTime nowUtc) => nowUtc >= CompletesUtc;

    /// <summary>How far along the timer is, 0 to 1; a zero-length timer is always done.</summary>
    public float Progress(DateTime nowUtc)
    {
        if (Duration == TimeSpan.Zero)
            return 1f;
        var fraction = (nowUtc - StartedUtc).TotalSeconds / Duration.TotalSeconds;
        return (float)Math.Clamp(fraction, 0.0, 1.0);
    }

    public TimeSpan Remaining(DateTime nowUtc)
    {
        var left = CompletesUtc - nowUtc;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }
}
