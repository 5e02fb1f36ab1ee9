namespace Kelvaris.SoundTool;

/// <summary>
/// The voices every sound is made of: oscillators with a pitch glide and an attack–decay–release envelope, filtered
/// noise bursts, bells, and the effects laid over whole sounds (echo, saturation, low-pass, seamless loop joins).
/// Every random part draws from a seeded generator, so a run makes the same files.
/// </summary>
public static class Synth
{
    /// <summary>
    /// An oscillator from <paramref name="at"/> seconds for <paramref name="length"/> seconds, gliding exponentially
    /// from one frequency to another, rising over the attack, falling with the decay time constant (0: held), and
    /// fading out over the release at its end.
    /// </summary>
    public static void Tone(Buffer b, double at, double length, double fromHz, double toHz, Wave wave, float amp,
        double attack = 0.005, double decay = 0, double release = 0.02, double vibratoHz = 0, double vibratoDepth = 0)
    {
        int start = b.Frames(at), frames = b.Frames(length);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)b.Rate;
            double k = frames > 1 ? i / (double)(frames - 1) : 0;
            double hz = fromHz * Math.Pow(toHz / fromHz, k);
            if (vibratoHz > 0)
                hz *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            double step = hz / b.Rate;
            b.Add(start + i, amp * Envelope(i, frames, b.Rate, attack, decay, release) * Oscillate(wave, phase, step));
            phase = (phase + step) % 1.0;
        }
    }

    /// <summary>
    /// Noise through a resonant low-pass whose cut-off glides from one frequency to another, with the same envelope as
    /// <see cref="Tone"/>; a high-pass cut-off above 0 takes the low end away (for hisses and clicks).
    /// </summary>
    public static void Noise(Buffer b, double at, double length, float amp, int seed, double fromCutoff, double toCutoff,
        double attack = 0.002, double decay = 0, double release = 0.02, double highPass = 0, double resonance = 0.2)
    {
        var random = new Random(seed);
        int start = b.Frames(at), frames = b.Frames(length);
        double ic1 = 0, ic2 = 0, hpState = 0, previous = 0;
        double hpKeep = highPass > 0 ? Math.Exp(-2 * Math.PI * highPass / b.Rate) : 0;
        double damping = 2 * (1 - Math.Clamp(resonance, 0, 0.95));
        for (int i = 0; i < frames; i++)
        {
            // A state-variable filter in its trapezoidal form, stable for every cut-off up to the Nyquist frequency.
            double k = frames > 1 ? i / (double)(frames - 1) : 0;
            double cutoff = Math.Min(fromCutoff * Math.Pow(toCutoff / fromCutoff, k), b.Rate * 0.45);
            double g = Math.Tan(Math.PI * cutoff / b.Rate);
            double a1 = 1 / (1 + g * (g + damping)), a2 = g * a1, a3 = g * a2;
            double v3 = random.NextDouble() * 2 - 1 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double low = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * low - ic2;
            double output = low;
            if (highPass > 0)
            {
                hpState = hpKeep * (hpState + output - previous);
                previous = output;
                output = hpState;
            }
            b.Add(start + i, (float)(amp * output * Envelope(i, frames, b.Rate, attack, decay, release)));
        }
    }

    /// <summary>A struck bell or chime: a few partials, the higher ones fading sooner.</summary>
    public static void Bell(Buffer b, double at, double hz, float amp, double decay, double length = 0)
    {
        double total = length > 0 ? length : decay * 5;
        (double Ratio, float Level, double Decay)[] partials = [(1, 1f, 1), (2, 0.35f, 0.6), (3.01, 0.18f, 0.4), (4.2, 0.08f, 0.25)];
        foreach (var (ratio, level, partialDecay) in partials)
            Tone(b, at, total, hz * ratio, hz * ratio, Wave.Sine, amp * level, 0.002, decay * partialDecay, 0.05);
    }

    /// <summary>A plucked note: a bright wave that darkens as it fades.</summary>
    public static void Pluck(Buffer b, double at, double hz, float amp, double decay, Wave wave = Wave.Triangle)
    {
        Tone(b, at, decay * 4, hz, hz, wave, amp * 0.7f, 0.003, decay, 0.04);
        Tone(b, at, decay * 4, hz * 2, hz * 2, Wave.Sine, amp * 0.25f, 0.003, decay * 0.5, 0.04);
    }

    /// <summary>Adds delayed, quieter copies of the whole sound (an echo), lengthening it by the tail.</summary>
    public static void Echo(Buffer b, double delay, float feedback, int repeats)
    {
        int step = b.Frames(delay), length = b.Length;
        float[] dry = b.Samples.ToArray();
        float gain = 1f;
        for (int r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            for (int i = 0; i < length; i++)
                b.Add(i + r * step, dry[i] * gain);
        }
    }

    /// <summary>Soft clipping that thickens a sound (explosions, rumbles).</summary>
    public static void Saturate(Buffer b, float drive)
    {
        float norm = MathF.Tanh(drive);
        foreach (ref float s in b.Samples)
            s = MathF.Tanh(s * drive) / norm;
    }

    /// <summary>A gentle one-pole low-pass over the whole sound.</summary>
    public static void LowPass(Buffer b, double cutoff)
    {
        float keep = (float)Math.Exp(-2 * Math.PI * cutoff / b.Rate);
        float state = 0f;
        foreach (ref float s in b.Samples)
        {
            state = state * keep + s * (1 - keep);
            s = state;
        }
    }

    /// <summary>
    /// Cuts the sound to a loop of the given length whose end runs into its start without a seam: what was made past
    /// the end is laid over the start, faded in, while the start fades up under it (equal power).
    /// </summary>
    public static void MakeSeamless(Buffer b, int loopFrames, int crossfadeFrames)
    {
        b.SetLength(Math.Max(b.Length, loopFrames + crossfadeFrames));
        Span<float> s = b.Samples;
        for (int i = 0; i < crossfadeFrames; i++)
        {
            double k = (i + 0.5) / crossfadeFrames;
            s[i] = (float)(s[i] * Math.Sin(k * Math.PI / 2) + s[loopFrames + i] * Math.Cos(k * Math.PI / 2));
        }
        b.SetLength(loopFrames);
    }

    /// <summary>Lays everything past the loop's end over its start, so notes that ring on continue into the next round.</summary>
    public static void WrapTail(Buffer b, int loopFrames)
    {
        Span<float> s = b.Samples;
        for (int i = loopFrames; i < s.Length; i++)
            s[i % loopFrames] += s[i];
        b.SetLength(loopFrames);
    }

    /// <summary>The frequency of a note by its MIDI number (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>The nearest frequency that holds a whole number of periods in a loop, so the loop joins in phase.</summary>
    public static double LoopHz(double hz, double loopSeconds) => Math.Max(1, Math.Round(hz * loopSeconds)) / loopSeconds;

    private static float Envelope(int i, int frames, int rate, double attack, double decay, double release)
    {
        double t = i / (double)rate;
        double gain = attack > 0 && t < attack ? t / attack : 1;
        if (decay > 0)
            gain *= Math.Exp(-Math.Max(0, t - attack) / decay);
        double fromEnd = (frames - 1 - i) / (double)rate;
        if (release > 0 && fromEnd < release)
            gain *= fromEnd / release;
        return (float)gain;
    }

    // Saw and square are band-limited at their edges (poly-BLEP), so high notes do not fold back as harsh tones.
    private static float Oscillate(Wave wave, double phase, double step) => wave switch
    {
        Wave.Sine => (float)Math.Sin(2 * Math.PI * phase),
        Wave.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Wave.Saw => (float)(2 * phase - 1 - Blep(phase, step)),
        Wave.Square => (float)((phase < 0.5 ? 1 : -1) + Blep(phase, step) - Blep((phase + 0.5) % 1.0, step)),
        _ => 0f,
    };

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
