namespace Kelvaris.Engine.Audio;

/// <summary>Where sound goes: the machine's sound device, nowhere (silent), or a recording for tests.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when nothing is heard (no sound device, or a test recording).</summary>
    bool IsAudible { get; }

    /// <summary>A new voice that plays the clip; one clip per voice, so a new clip needs a new voice.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>0 to 1, the source's volume already multiplied by the master volume.</summary>
    float Volume { get; set; }

    /// <summary>−1 (left) to 1 (right).</summary>
    float Pan { get; set; }

    /// <summary>Playback speed as a ratio (1 = as recorded, 2 = an octave up).</summary>
    float Pitch { get; set; }

    bool IsLooped { get; set; }
    bool IsPlaying { get; }

    /// <summary>Starts from the beginning (again, when it already plays).</summary>
    void Play();

    void Stop();
}
