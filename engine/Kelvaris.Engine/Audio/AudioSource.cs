using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Audio;

/// <summary>
/// Plays a clip through the runtime's <see cref="AudioSystem"/>: volume, stereo pan, pitch (a speed ratio, 1 as
/// recorded, kept within one octave either way), loop and priority (0 highest, 256 lowest) may change while it
/// plays. Binding a new clip makes a new voice. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private float _pan;
    private float _pitch = 1f;
    private bool _loop;
    private double? _scheduledAt;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            Stop();
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplySettings();
        }
    }

    public float Pan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(value, -1f, 1f);
            ApplySettings();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.5f, 2f);
            ApplySettings();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            ApplySettings();
        }
    }

    public int Priority { get; set; } = 128;

    /// <summary>Playing now, or waiting for its scheduled start.</summary>
    public bool IsPlaying => _scheduledAt is not null || (_voice?.IsPlaying ?? false);

    /// <summary>The audio-clock time of a pending scheduled start, or null.</summary>
    public double? ScheduledTime => _scheduledAt;

    private AudioSystem System => AudioSystem.Of(Runtime);

    /// <summary>Starts the clip from its beginning now; nothing without a clip.</summary>
    public void Play()
    {
        _scheduledAt = null;
        if (_clip is null || !IsActiveAndEnabled)
            return;
        _voice ??= System.Output.CreateVoice(_clip);
        ApplySettings();
        _voice.Play();
    }

    /// <summary>Starts the clip at an audio-clock time: at once when it has come, else in the first frame at or after it.</summary>
    public void PlayScheduled(double time)
    {
        if (_clip is null || !IsActiveAndEnabled)
            return;
        _voice?.Stop();
        if (time <= System.Time)
            Play();
        else
            _scheduledAt = time;
    }

    public void Stop()
    {
        _scheduledAt = null;
        _voice?.Stop();
    }

    internal bool IsDue(double now) => _scheduledAt is { } at && now >= at;

    internal void StartIfDue(double now)
    {
        if (IsDue(now))
            Play();
    }

    internal void ApplySettings()
    {
        if (_voice is null)
            return;
        _voice.Volume = _volume * System.MasterVolume;
        _voice.Pan = _pan;
        _voice.Pitch = _pitch;
        _voice.IsLooped = _loop;
    }

    protected override void OnEnable() => System.Add(this);

    protected override void OnDisable()
    {
        Stop();
        System.Remove(this);
    }

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
