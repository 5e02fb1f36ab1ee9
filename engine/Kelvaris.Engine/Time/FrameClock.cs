namespace Kelvaris.Engine.Time;

/// <summary>
/// Time as the frame sees it. Sampled once when a frame begins, so every reader in one frame sees the same values.
/// Scaled values follow <see cref="TimeScale"/>; unscaled values follow the real clock. Deltas are not clamped.
/// </summary>
public sealed class FrameClock
{
    private readonly ITimeSource _source;
    private readonly double _startedAt;
    private double _lastReal;
    private double _scaledTime;
    private double _unscaledTime;
    private float _timeScale = 1f;

    public FrameClock(ITimeSource source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _startedAt = source.Now;
    }

    /// <summary>Scaled time at the start of this frame, in seconds.</summary>
    public float Time => (float)_scaledTime;

    /// <summary>Scaled seconds from the previous frame to this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time at the start of this frame, in seconds, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Real seconds from the previous frame to this one.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames begun so far; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Real seconds since the clock was created, read now (not at the frame start).</summary>
    public double RealTimeSinceStart => _source.Now - _startedAt;

    /// <summary>Factor applied to scaled time; 0 stops it, 1 is real speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            _timeScale = value;
        }
    }

    internal void BeginFrame()
    {
        var real = _source.Now - _startedAt;
        var unscaledDelta = Math.Max(0, real - _lastReal);
        _lastReal = real;
        var scaledDelta = unscaledDelta * _timeScale;
        _unscaledTime += unscaledDelta;
        _scaledTime += scaledDelta;
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)scaledDelta;
        FrameCount++;
    }
}
