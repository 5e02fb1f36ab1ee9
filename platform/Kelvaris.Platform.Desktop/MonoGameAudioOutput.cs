using System.Runtime.CompilerServices;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Sound through MonoGame's sound effects: one effect per clip (made on first play, kept while the clip lives, so a
/// decoded music track that was let go of takes its effect with it), one instance per voice.
/// Pitch goes in as octaves, the ratio's base-2 logarithm within ±1. Without a sound device
/// <see cref="CreateOrSilent"/> gives the silent output instead, with one warning in the log.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();

    private MonoGameAudioOutput()
    {
    }

    public bool IsAudible => true;

    /// <summary>The sound device's output, or a silent one (logged once as a warning) when the machine has none.</summary>
    public static IAudioOutput CreateOrSilent(Logger log, IAudioClock clock)
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
            return new MonoGameAudioOutput();
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            log.Warning($"No sound device ({ex.GetType().Name}: {ex.Message}); the game runs without sound.");
            return new SilentAudioOutput(clock);
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!_effects.TryGetValue(clip, out SoundEffect? effect))
        {
            effect = new SoundEffect(clip.ToPcm16(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
            _effects.Add(clip, effect);
        }
        return new Voice(clip, effect.CreateInstance());
    }

    /// <summary>A speed ratio as the sound effects take pitch: octaves up or down (the ratio's base-2 logarithm), within one.</summary>
    internal static float Octaves(float ratio) => Math.Clamp(MathF.Log2(Math.Max(ratio, 0.0001f)), -1f, 1f);

    public void Dispose()
    {
        foreach (var (_, effect) in _effects)
            effect.Dispose();
        _effects.Clear();
    }

    private sealed class Voice(AudioClip clip, SoundEffectInstance instance) : IAudioVoice
    {
        private float _pitch = 1f;
        private bool? _pendingLoop;

        public AudioClip Clip { get; } = clip;

        public float Volume
        {
            get => instance.Volume;
            set => instance.Volume = Math.Clamp(value, 0f, 1f);
        }

        public float Pan
        {
            get => instance.Pan;
            set => instance.Pan = Math.Clamp(value, -1f, 1f);
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                _pitch = value;
                instance.Pitch = Octaves(value);
            }
        }

        public bool IsLooped
        {
            get => _pendingLoop ?? instance.IsLooped;
            set
            {
                // The loop flag can only change while stopped; a change asked for while playing waits for the next play.
                if (instance.State == SoundState.Stopped)
                {
                    instance.IsLooped = value;
                    _pendingLoop = null;
                }
                else
                {
                    _pendingLoop = value == instance.IsLooped ? null : value;
                }
            }
        }

        public bool IsPlaying => instance.State == SoundState.Playing;

        public void Play()
        {
            instance.Stop();
            if (_pendingLoop is { } loop)
            {
                instance.IsLooped = loop;
                _pendingLoop = null;
            }
            instance.Play();
        }

        public void Stop() => instance.Stop();

        public void Dispose() => instance.Dispose();
    }
}
