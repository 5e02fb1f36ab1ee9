using Kelvaris.Engine.Audio;

namespace Kelvaris.Engine.Headless;

/// <summary>What a voice did, with the audio-clock time and the voice's settings at that moment.</summary>
public sealed record AudioEvent(AudioEventKind Kind, string Clip, double Time, float Volume, float Pan, float Pitch, bool Loop);

public enum AudioEventKind
{
    Play,
    Stop,
}

/// <summary>A silent output that records every start and stop, so tests can assert on what was played.</summary>
public sealed class RecordingAudioOutput(IAudioClock clock) : IAudioOutput
{
    private readonly List<AudioEvent> _events = [];

    public bool IsAudible => false;
    public IReadOnlyList<AudioEvent> Events => _events;
    public IEnumerable<AudioEvent> Plays => _events.Where(e => e.Kind == AudioEventKind.Play);

    public IAudioVoice CreateVoice(AudioClip clip) => new RecordingVoice(clip, clock, this);

    public void Clear() => _events.Clear();

    public void Dispose()
    {
    }

    private sealed class RecordingVoice(AudioClip clip, IAudioClock clock, RecordingAudioOutput output) : ClockedVoice(clip, clock)
    {
        public override void Play()
        {
            base.Play();
            output.Record(AudioEventKind.Play, this, Clock.Now);
        }

        public override void Stop()
        {
            bool wasPlaying = IsPlaying;
            base.Stop();
            if (wasPlaying)
                output.Record(AudioEventKind.Stop, this, Clock.Now);
        }
    }

    private void Record(AudioEventKind kind, IAudioVoice voice, double time) =>
        _events.Add(new AudioEvent(kind, voice.Clip.Name, time, voice.Volume, voice.Pan, voice.Pitch, voice.IsLooped));
}
