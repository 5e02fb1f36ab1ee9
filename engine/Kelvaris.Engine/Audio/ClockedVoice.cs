namespace Kelvaris.Engine.Audio;

/// <summary>
/// A voice that plays nothing but keeps time: it counts as playing from its start for the clip's length at its
/// pitch, or until stopped when looped. The silent and the recording outputs use it.
/// </summary>
public class ClockedVoice : IAudioVoice
{
    private readonly IAudioClock _clock;
    private double _startedAt = double.NaN;

    public ClockedVoice(AudioClip clip, IAudioClock clock)
    {
        Clip = clip;
        _clock = clock;
    }

    public AudioClip Clip { get; }
    protected IAudioClock Clock => _clock;
    public float Volume { get; set; } = 1f;
    public float Pan { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool IsLooped { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (double.IsNaN(_startedAt))
                return false;
            if (IsLooped)
                return true;
            return _clock.Now - _startedAt < Clip.Length / Math.Max(Pitch, 0.0001f);
        }
    }

    public virtual void Play() => _startedAt = _clock.Now;

    public virtual void Stop() => _startedAt = double.NaN;

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }
}
