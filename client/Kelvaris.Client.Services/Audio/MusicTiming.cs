namespace Kelvaris.Audio;

/// <summary>The music's timing rules: bar lengths, the next bar line of a running track, and gaps between tracks.</summary>
public static class MusicTiming
{
    /// <summary>Seconds per bar; 0 without a positive tempo and bar.</summary>
    public static double BarSeconds(float bpm, int beatsPerBar) =>
        bpm > 0f && beatsPerBar > 0 ? 60.0 / bpm * beatsPerBar : 0.0;

    /// <summary>The first bar line of a track started at <paramref name="trackStart"/> at or after now + lead.</summary>
    public static double NextBarLine(double trackStart, double now, float bpm, int beatsPerBar, double lead)
    {
        double t = now + lead;
        double bar = BarSeconds(bpm, beatsPerBar);
        if (bar <= 0.0)
            return t;
        if (trackStart >= t)
            return trackStart;
        return trackStart + bar * Math.Ceiling((t - trackStart) / bar);
    }

    /// <summary>A gap between the smaller and the larger bound by a roll in 0..1, never negative.</summary>
    public static double Gap(float min, float max, double roll)
    {
        double r = Math.Clamp(roll, 0.0, 1.0);
        double lo = Math.Min(min, max), hi = Math.Max(min, max);
        return Math.Max(0.0, lo + r * (hi - lo));
    }
}
