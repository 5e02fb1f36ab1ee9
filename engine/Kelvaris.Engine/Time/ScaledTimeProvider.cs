namespace Kelvaris.Engine.Time;

/// <summary>
/// A wall clock that starts at the real UTC time and runs <see cref="Rate"/> times faster, for trying timed play
/// without waiting. It is read from the real monotonic timestamp, so it never goes back when the device's clock is
/// set. Its timestamps run at the same rate, so elapsed times agree with its UTC time; timers keep real time.
/// </summary>
public sealed class ScaledTimeProvider : TimeProvider
{
    private readonly TimeProvider _real;
    private readonly long _startStamp;
    private readonly DateTimeOffset _startUtc;

    /// <summary>A clock <paramref name="rate"/> times faster than <paramref name="real"/> (the system's by default).</summary>
    public ScaledTimeProvider(double rate, TimeProvider? real = null)
    {
        if (!double.IsFinite(rate) || rate <= 0)
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "The clock rate must be a finite number greater than 0.");
        Rate = rate;
        _real = real ?? System;
        _startStamp = _real.GetTimestamp();
        _startUtc = _real.GetUtcNow();
    }

    /// <summary>Seconds of this clock per real second.</summary>
    public double Rate { get; }

    public override long TimestampFrequency => _real.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => _real.LocalTimeZone;

    // Both readings saturate at the largest value they can hold instead of overflowing at a huge rate.
    public override DateTimeOffset GetUtcNow()
    {
        var ticks = _real.GetElapsedTime(_startStamp).Ticks * Rate;
        var room = (DateTimeOffset.MaxValue - _startUtc).Ticks;
        return ticks >= room ? DateTimeOffset.MaxValue : _startUtc.AddTicks((long)ticks);
    }

    public override long GetTimestamp()
    {
        var elapsed = (_real.GetTimestamp() - _startStamp) * Rate;
        var room = long.MaxValue - _startStamp;
        return elapsed >= room ? long.MaxValue : _startStamp + (long)elapsed;
    }
}
