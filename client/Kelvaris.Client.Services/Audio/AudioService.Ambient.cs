using System.Collections;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Tasks;

namespace Kelvaris.Audio;

public sealed partial class AudioService
{
    private AudioSource _ambA = null!;
    private AudioSource _ambB = null!;
    private bool _ambUseA = true;
    private AudioCue? _ambientCue;
    private FrameTask? _fade;

    public AmbientId CurrentAmbient { get; private set; } = AmbientId.None;

    /// <summary>The ambient's level now: its cue's volume (0.5 without a cue) times the ambient setting.</summary>
    private float AmbientLevel => (_ambientCue?.Volume ?? 0.5f) * AudioVolumes.Ambient;

    private AudioSource SoundingAmbient => _ambUseA ? _ambA : _ambB;

    /// <summary>Crossfades the background loop to another ambient over the fade time; <see cref="AmbientId.None"/> fades to silence.</summary>
    public void SetAmbient(AmbientId id, float fadeSeconds)
    {
        if (id == CurrentAmbient)
            return;
        CurrentAmbient = id;
        _ambientCue = _catalog?.Ambient(id);
        AudioClip? clip = _ambientCue?.PickClip(CueVariantPicker.Roll(Runtime.Random));
        AudioSource outgoing = SoundingAmbient;
        _ambUseA = !_ambUseA;
        AudioSource incoming = SoundingAmbient;
        _fade?.Stop();
        _fade = StartTask(Crossfade(outgoing, incoming, clip, fadeSeconds));
    }

    private IEnumerator Crossfade(AudioSource outgoing, AudioSource incoming, AudioClip? clip, float fadeSeconds)
    {
        float outFrom = outgoing.Volume;
        // Without a new clip the incoming source may still sound from a fade this one cut short: it fades out too.
        float inFrom = incoming.IsPlaying ? incoming.Volume : 0f;
        if (clip is not null)
        {
            incoming.Stop();
            incoming.Clip = clip;
            incoming.Volume = 0f;
            incoming.Play();
        }

        float start = Runtime.Clock.UnscaledTime;
        float length = Math.Max(fadeSeconds, 0.01f);
        while (fadeSeconds > 0f)
        {
            float t = Runtime.Clock.UnscaledTime - start;
            if (t >= fadeSeconds)
                break;
            float k = Math.Clamp(t / length, 0f, 1f);
            outgoing.Volume = outFrom * (1f - k);
            incoming.Volume = clip is not null ? k * AmbientLevel : inFrom * (1f - k);
            yield return null;
        }

        outgoing.Volume = 0f;
        outgoing.Stop();
        if (clip is not null)
        {
            incoming.Volume = AmbientLevel;
        }
        else
        {
            incoming.Volume = 0f;
            incoming.Stop();
        }
    }

    private void ApplyAmbientVolume()
    {
        // A running fade reads the level every frame itself.
        if (_fade is not { IsRunning: true } && SoundingAmbient.IsPlaying)
            SoundingAmbient.Volume = AmbientLevel;
    }
}
