/*
 * Keeps one looping source per sound id and glides its volume instead of jumping. SetLoop records
 * the wanted intensity and starts the source when needed; UpdateLoops then does the fading, and
 * must be called regularly with the elapsed time.
 */
using Kelvaris.Engine.Audio;

namespace Kelvaris.Audio;

public sealed partial class AudioService
{
    private readonly Dictionary<SfxId, Loop> _loops = [];

    /// <summary>Starts, retargets or fades out a looping sound; the intensity (0..1) scales its cue's level.</summary>
    public void SetLoop(SfxId id, float intensity)
    {
        intensity = float.IsNaN(intensity) ? 0f : Math.Clamp(intensity, 0f, 1f);
        if (!_loops.TryGetValue(id, out Loop? loop))
        {
            // A request for silence creates nothing when the id has no loop yet.
            if (intensity <= 0f || _catalog?.Cue(id) is not { } cue || cue.PickClip(CueVariantPicker.Roll(Runtime.Random)) is not { } clip)
                return;
            var source = CreateSource("loop-" + id, loop: true);
            source.Clip = clip;
            source.Volume = 0f;
            source.Play();
            loop = new Loop(source, cue);
            _loops[id] = loop;
        }
        loop.Target = intensity;
        if (intensity > 0f && !loop.Src.IsPlaying)
            loop.Src.Play();
    }

    private void UpdateLoops(float deltaTime)
    {
        float step = LoopFadePerSecond * deltaTime;
        foreach (Loop loop in _loops.Values)
        {
            float target = loop.Target * loop.Cue.Volume * AudioVolumes.Of(loop.Cue.Bus);
            float volume = loop.Src.Volume;
            // With a step of 0.1, a volume of 0.45 and a target of 0.6, it goes to 0.55, then
            // lands exactly on 0.6.
            loop.Src.Volume = Math.Abs(target - volume) <= step ? target : volume + MathF.Sign(target - volume) * step;
            // Tests the requested intensity, so a loop silenced only by its volume setting keeps
            // playing.
            if (loop.Target <= 0f && loop.Src.Volume <= 0.001f && loop.Src.IsPlaying)
                loop.Src.Stop();
        }
    }

    /// <summary>A running looping sound: its source, its cue and the requested intensity.</summary>
    private sealed class Loop(AudioSource src, AudioCue cue)
    {
        public AudioSource Src { get; } = src;
        public AudioCue Cue { get; } = cue;
        public float Target { get; set; }
    }
}
