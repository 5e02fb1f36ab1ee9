using System.Text.Json.Serialization;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Randomness;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Audio;

/// <summary>
/// A sound asset: its clip variants (resource paths of sound files), the volume on its bus, the pitch jitter, how many
/// voices and how often it may sound, its priority (lower is more important) and whether a position pans it.
/// The last variant and the last start are kept on the asset for the whole run.
/// </summary>
public sealed class AudioCue
{
    [JsonInclude] internal List<AudioClip?>? clips = [];
    [JsonInclude] internal float volume = 1f;
    [JsonInclude] internal float pitchJitter = 0.05f;
    [JsonInclude] internal int maxVoices = 3;
    [JsonInclude] internal float minInterval = 0.04f;
    [JsonInclude] internal int priority = 128;
    [JsonInclude] internal AudioBus bus = AudioBus.Sfx;
    [JsonInclude] internal bool spatial;

    private int _lastVariant = -1;
    private float _lastStart = -1000f;

    public IReadOnlyList<AudioClip?> Clips => clips ?? [];
    public float Volume => volume;
    public float PitchJitter => pitchJitter;
    public int MaxVoices => maxVoices;
    public float MinInterval => minInterval;
    public int Priority => priority;
    public AudioBus Bus => bus;
    public bool Spatial => spatial;

    public int ClipCount => clips?.Count ?? 0;

    /// <summary>At least one clip is set.</summary>
    public bool HasClips => FirstClip is not null;

    /// <summary>The first clip that is set, or null.</summary>
    public AudioClip? FirstClip
    {
        get
        {
            if (clips is null)
                return null;
            foreach (var clip in clips)
            {
                if (clip is not null)
                    return clip;
            }
            return null;
        }
    }

    /// <summary>The next variant (never the last one twice in a row); the first set clip when that entry is empty.</summary>
    public AudioClip? PickClip() => PickClip(CueVariantPicker.Roll(EngineRuntime.Current?.Random ?? new SystemRandomSource()));

    internal AudioClip? PickClip(int roll)
    {
        int index = CueVariantPicker.Next(ClipCount, _lastVariant, roll);
        if (index < 0)
            return null;
        _lastVariant = index;
        return clips![index] ?? FirstClip;
    }

    /// <summary>False while the minimum interval since the last start has not passed; otherwise records the start.</summary>
    public bool TryStart(float now)
    {
        if (now >= _lastStart && now - _lastStart < minInterval)
            return false;
        _lastStart = now;
        return true;
    }
}
