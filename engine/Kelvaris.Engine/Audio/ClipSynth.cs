namespace Kelvaris.Engine.Audio;

/// <summary>
/// Placeholder sounds made in code, mono at <see cref="SampleRate"/>: tones, noise bursts and pitch sweeps,
/// each with a short linear fade in and out so it starts and ends without a click, and helpers to join and
/// layer them. Looped clips stay seamless when their length holds whole periods.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>A tone of one frequency. Attack and release are fade-in and fade-out times in seconds.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine,
        float volume = 1f, float attack = 0.005f, float release = 0.02f)
    {
        int frames = FrameCount(seconds);
        var samples = new float[frames];
        double phase = 0;
        double step = frequency / (double)SampleRate;
        for (int i = 0; i < frames; i++)
        {
            samples[i] = volume * Wave(waveform, phase) * Envelope(i, frames, attack, release);
            phase = (phase + step) % 1.0;
        }
        return new AudioClip(name, SampleRate, 1, samples);
    }

    /// <summary>A tone whose frequency glides from one value to another over its length.</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float seconds,
        Waveform waveform = Waveform.Sine, float volume = 1f, float attack = 0.005f, float release = 0.02f)
    {
        int frames = FrameCount(seconds);
        var samples = new float[frames];
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            double t = frames > 1 ? i / (double)(frames - 1) : 0;
            double frequency = fromFrequency + (toFrequency - fromFrequency) * t;
            samples[i] = volume * Wave(waveform, phase) * Envelope(i, frames, attack, release);
            phase = (phase + frequency / SampleRate) % 1.0;
        }
        return new AudioClip(name, SampleRate, 1, samples);
    }

    /// <summary>
    /// White noise that decays exponentially (decay = the time in seconds to fall to about 37 %; 0 keeps it
    /// level), optionally darkened by a one-pole low-pass (0 = none, towards 1 = only rumble). The same seed
    /// gives the same burst.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, int seed, float volume = 1f, float decay = 0f,
        float lowPass = 0f, float attack = 0.002f, float release = 0.02f)
    {
        int frames = FrameCount(seconds);
        var samples = new float[frames];
        var random = new Random(seed);
        float smoothed = 0f;
        float keep = Math.Clamp(lowPass, 0f, 0.999f);
        for (int i = 0; i < frames; i++)
        {
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            smoothed = smoothed * keep + white * (1f - keep);
            float level = decay > 0f ? MathF.Exp(-(i / (float)SampleRate) / decay) : 1f;
            samples[i] = volume * smoothed * level * Envelope(i, frames, attack, release);
        }
        return new AudioClip(name, SampleRate, 1, samples);
    }

    /// <summary>Silence of a length, for gaps between joined parts.</summary>
    public static AudioClip Silence(string name, float seconds) => new(name, SampleRate, 1, new float[FrameCount(seconds)]);

    /// <summary>The clips one after another (all mono at <see cref="SampleRate"/>).</summary>
    public static AudioClip Concat(string name, params AudioClip[] parts)
    {
        var samples = new float[parts.Sum(p => CheckMono(p).FrameCount)];
        int at = 0;
        foreach (AudioClip part in parts)
        {
            part.Samples.CopyTo(samples.AsSpan(at));
            at += part.FrameCount;
        }
        return new AudioClip(name, SampleRate, 1, samples);
    }

    /// <summary>The clips layered from their starts, as long as the longest, clipped to −1 … 1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] layers)
    {
        var samples = new float[layers.Length == 0 ? 0 : layers.Max(l => CheckMono(l).FrameCount)];
        foreach (AudioClip layer in layers)
        {
            ReadOnlySpan<float> source = layer.Samples;
            for (int i = 0; i < source.Length; i++)
                samples[i] += source[i];
        }
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, SampleRate, 1, samples);
    }

    private static int FrameCount(float seconds)
    {
        if (!(seconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(seconds), $"A clip must last longer than zero seconds, got {seconds}.");
        return Math.Max(1, (int)MathF.Round(seconds * SampleRate));
    }

    private static AudioClip CheckMono(AudioClip clip)
    {
        if (clip.Channels != 1 || clip.SampleRate != SampleRate)
            throw new ArgumentException($"Clip '{clip.Name}' is not mono at {SampleRate} Hz.", nameof(clip));
        return clip;
    }

    private static float Wave(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Sine => (float)Math.Sin(2.0 * Math.PI * phase),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        Waveform.Saw => (float)(2.0 * phase - 1.0),
        _ => throw new ArgumentOutOfRangeException(nameof(waveform), waveform, "Unknown waveform."),
    };

    private static float Envelope(int i, int frames, float attack, float release)
    {
        float gain = 1f;
        float attackFrames = attack * SampleRate;
        float releaseFrames = release * SampleRate;
        if (attackFrames >= 1f && i < attackFrames)
            gain = i / attackFrames;
        int fromEnd = frames - 1 - i;
        if (releaseFrames >= 1f && fromEnd < releaseFrames)
            gain = MathF.Min(gain, fromEnd / releaseFrames);
        return gain;
    }
}
