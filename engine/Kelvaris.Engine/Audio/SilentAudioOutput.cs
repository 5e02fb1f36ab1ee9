namespace Kelvaris.Engine.Audio;

/// <summary>The output of a machine without a sound device: voices keep time but make no sound.</summary>
public sealed class SilentAudioOutput(IAudioClock clock) : IAudioOutput
{
    public bool IsAudible => false;

    public IAudioVoice CreateVoice(AudioClip clip) => new ClockedVoice(clip, clock);

    public void Dispose()
    {
    }
}
