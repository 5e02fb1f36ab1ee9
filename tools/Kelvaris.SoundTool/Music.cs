/*
 * Renders a track plan to one loopable buffer. Render builds drums, bass, pad and an optional
 * arpeggio in separate buffers, so each part can be filtered or echoed alone, and mixes them at
 * fixed gains, except the pad's, which the plan sets. The pitched parts take their notes from
 * Chord, which keeps them in the same harmony. WrapTail runs last because releases and echoes
 * reach past the loop length.
 */
using static Kelvaris.SoundTool.Synth;

namespace Kelvaris.SoundTool;

/// <summary>
/// Music tracks from their plans: drums on a steady grid at the plan's tempo, a bass line on the chord roots, a soft
/// pad and a plucked arpeggio. A track is exactly its bars long and what rings past its end is laid over its start,
/// so it loops without a seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    public static Buffer Render(TrackPlan plan)
    {
        var mix = new Buffer(Rate);
        Mixing.Into(mix, Drums(plan), 1f);
        Mixing.Into(mix, Bass(plan), 0.8f);
        Mixing.Into(mix, Pad(plan), plan.Pad);
        if (plan.Arp > 0)
            Mixing.Into(mix, Arpeggio(plan), 0.5f);
        WrapTail(mix, mix.Frames(plan.LoopSeconds));
        return mix;
    }

    /// <summary>
    /// Stacks every other scale step on the bar's degree, cycling through the chord list, which
    /// must not be empty. In minor with root 57, degree 5 and octave 0, the steps 5, 7 and 9 give
    /// 8, 12 and 15, so the notes are 65, 69 and 72.
    /// </summary>
    private static int[] Chord(TrackPlan plan, int bar, int octave)
    {
        int[] scale = plan.Minor ? MinorScale : MajorScale;
        int degree = plan.Chords[bar % plan.Chords.Length];
        return [.. Enumerable.Range(0, 3).Select(i => plan.Root + 12 * octave + Step(scale, degree + 2 * i))];
    }

    /// <summary>
    /// Degrees count from 0 and carry into higher octaves: 8 in major is 2 + 12 = 14. A negative
    /// degree would index outside the scale.
    /// </summary>
    private static int Step(int[] scale, int degree) => scale[degree % 7] + 12 * (degree / 7);

    private static Buffer Drums(TrackPlan plan)
    {
        var b = new Buffer(Rate);
        double beat = plan.BeatSeconds;
        int beats = plan.Bars * TrackPlan.BeatsPerBar;
        for (int i = 0; i < beats; i++)
        {
            double at = i * beat;
            // A kick falls on each beat whose index divides by plan.Kick, which must not be zero.
            if (i % plan.Kick == 0)
                Kick(b, at);
            if (plan.Snare && i % 2 == 1)
                Snare(b, at, plan.Seed + i);
        }
        if (plan.Hats > 0)
        {
            double step = beat * TrackPlan.BeatsPerBar / plan.Hats;
            for (int i = 0; i < plan.Bars * plan.Hats; i++)
            {
                // True where the hat meets a beat: with 4 beats and 8 hats, at even i. Those hats
                // are quieter, so the off-beats stand out.
                bool onBeat = i * TrackPlan.BeatsPerBar % plan.Hats == 0;
                Noise(b, i * step, 0.06, onBeat ? 0.12f : 0.2f, plan.Seed * 31 + i, 9000, 9000, 0.0005, 0.018, 0.01, highPass: 6000);
            }
        }
        return b;
    }

    private static void Kick(Buffer b, double at)
    {
        Tone(b, at, 0.35, 140, 45, Wave.Sine, 0.9f, 0.001, 0.13, 0.05);
        Noise(b, at, 0.02, 0.25f, (int)(at * 1000), 3000, 1500, 0.0005, 0.005, 0.005);
    }

    private static void Snare(Buffer b, double at, int seed)
    {
        Noise(b, at, 0.22, 0.45f, seed, 2500, 1500, 0.001, 0.07, 0.05, highPass: 700, resonance: 0.4);
        Tone(b, at, 0.12, 200, 160, Wave.Triangle, 0.3f, 0.001, 0.04, 0.03);
    }

    private static Buffer Bass(TrackPlan plan)
    {
        var b = new Buffer(Rate);
        double beat = plan.BeatSeconds;
        double step = plan.BassEighths ? beat / 2 : beat;
        // Rounding absorbs floating-point error, which a bare cast could turn into one note too
        // few.
        int perBar = (int)Math.Round(TrackPlan.BeatsPerBar * beat / step);
        for (int bar = 0; bar < plan.Bars; bar++)
        {
            int root = Chord(plan, bar, -2)[0];
            for (int n = 0; n < perBar; n++)
            {
                // The last note of a bar jumps up seven semitones, but only in bars of more than
                // four notes.
                int note = n == perBar - 1 && perBar > 4 ? root + 7 : root;
                double at = bar * TrackPlan.BeatsPerBar * beat + n * step;
                Tone(b, at, step * 0.95, Note(note), Note(note), Wave.Saw, 0.5f, 0.004, step * 0.8, 0.03);
                Tone(b, at, step * 0.95, Note(note), Note(note), Wave.Sine, 0.5f, 0.004, step, 0.03);
            }
        }
        LowPass(b, 420);
        LowPass(b, 900);
        return b;
    }

    private static Buffer Pad(TrackPlan plan)
    {
        var b = new Buffer(Rate);
        double bar = plan.BeatSeconds * TrackPlan.BeatsPerBar;
        for (int i = 0; i < plan.Bars; i++)
        {
            foreach (int note in Chord(plan, i, 0))
            {
                double hz = Note(note);
                // Sounds 0.4 s into the next bar so that chords overlap; in the last bar that tail
                // wraps to the track's start.
                Tone(b, i * bar, bar + 0.4, hz, hz, Wave.Saw, 0.12f, 0.25, 0, 0.45, 4.5, 0.002);
                Tone(b, i * bar, bar + 0.4, hz * 1.005, hz * 1.005, Wave.Saw, 0.1f, 0.3, 0, 0.45);
                Tone(b, i * bar, bar + 0.4, hz / 2, hz / 2, Wave.Triangle, 0.1f, 0.3, 0, 0.45);
            }
        }
        LowPass(b, plan.PadCutoff);
        LowPass(b, plan.PadCutoff * 1.5);
        return b;
    }

    private static Buffer Arpeggio(TrackPlan plan)
    {
        var b = new Buffer(Rate);
        double bar = plan.BeatSeconds * TrackPlan.BeatsPerBar;
        double step = bar / plan.Arp;
        int[] pattern = [0, 1, 2, 3, 2, 1, 0, 2];
        for (int i = 0; i < plan.Bars; i++)
        {
            int[] chord = Chord(plan, i, 1);
            int[] tones = [chord[0], chord[1], chord[2], chord[0] + 12];
            for (int n = 0; n < plan.Arp; n++)
            {
                // The fourth tone is the root an octave up, and the pattern restarts with each bar
                // because n does.
                int note = tones[pattern[n % pattern.Length]];
                float accent = n % 4 == 0 ? 1f : 0.75f;
                Pluck(b, i * bar + n * step, Note(note), 0.3f * accent, Math.Min(0.18, step * 1.2));
            }
        }
        LowPass(b, 3500);
        Echo(b, plan.BeatSeconds * 0.75, 0.3f, 3);
        return b;
    }
}
