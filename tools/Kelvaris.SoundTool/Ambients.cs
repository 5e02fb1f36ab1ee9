/*
 * Synthesises three ambient loops by layering wind noise, sustained tones and short accents in a
 * fresh buffer. Layers run for nine seconds, one more than the loop, and Finish passes the loop
 * and overlap lengths in frames to MakeSeamless as the last step. The slow level changes computed
 * here complete whole cycles in eight seconds, so they agree where the loop restarts. Fixed seeds
 * make the noise and the bell placement repeatable.
 */
using static Kelvaris.SoundTool.Synth;

namespace Kelvaris.SoundTool;

/// <summary>The seamless background loops of the home base, the battle and the world map.</summary>
public static class Ambients
{
    public const int Rate = 22050;
    public const double LoopSeconds = 8.0;
    private const double Overlap = 1.0;

    /// <summary>Wind over the base and the low hum of its machines.</summary>
    public static Buffer Base()
    {
        var b = new Buffer(Rate);
        Wind(b, 7, 0.5f, 300, 900);
        Tone(b, 0, LoopSeconds + Overlap, LoopHz(55, LoopSeconds), LoopHz(55, LoopSeconds), Wave.Sine, 0.12f, 0, 0, 0, 0.25, 0.002);
        Tone(b, 0, LoopSeconds + Overlap, LoopHz(110, LoopSeconds), LoopHz(110, LoopSeconds), Wave.Triangle, 0.05f, 0, 0, 0);
        var random = new Random(8);
        // Each pass draws the start time before the note, so swapping the draws would change the
        // bells. Starts fall from 0.5 s to just under 7 s, and the notes are 84, 89 or 94.
        for (int i = 0; i < 5; i++)
            Bell(b, 0.5 + random.NextDouble() * 6.5, Note(84 + random.Next(3) * 5), 0.02f, 0.3);
        return Finish(b);
    }

    /// <summary>The rumble of a distant fight: low swells and far-off booms.</summary>
    public static Buffer Battle()
    {
        var b = new Buffer(Rate);
        Wind(b, 17, 0.35f, 200, 600);
        Noise(b, 0, LoopSeconds + Overlap, 0.8f, 18, 120, 120, 0, 0, 0, resonance: 0.2);
        double[] booms = [0.7, 2.9, 4.1, 6.3];
        for (int i = 0; i < booms.Length; i++)
        {
            Noise(b, booms[i], 1.2, 0.7f, 19 + i, 500, 90, 0.01, 0.35, 0.3, resonance: 0.3);
            Tone(b, booms[i], 0.9, 60, 35, Wave.Sine, 0.25f, 0.01, 0.3, 0.2);
        }
        return Finish(b);
    }

    /// <summary>An airy, slowly breathing chord under a faint hiss, for the world map.</summary>
    public static Buffer Map()
    {
        var b = new Buffer(Rate);
        Wind(b, 27, 0.2f, 1500, 3000);
        int[] chord = [57, 64, 69, 71, 76];
        for (int i = 0; i < chord.Length; i++)
        {
            double hz = LoopHz(Note(chord[i]), LoopSeconds);
            Tone(b, 0, LoopSeconds + Overlap, hz, hz, Wave.Sine, 0.07f, 0, 0, 0, 1 / LoopSeconds * (i % 2 + 1), 0.0);
            // Rates of 1/8 to 5/8 Hz give one to five whole swells per loop, and the phase i, in
            // radians, keeps the voices from swelling together.
            Tremolo(b, hz * 1.002, 0.05f, (i + 1) / LoopSeconds, i);
        }
        return Finish(b);
    }

    // Noise whose colour and level drift slowly, in cycles that fit the loop.
    private static void Wind(Buffer b, int seed, float amp, double lowCutoff, double highCutoff)
    {
        int frames = b.Frames(LoopSeconds + Overlap);
        var gust = new Buffer(Rate);
        Noise(gust, 0, LoopSeconds + Overlap, 1f, seed, lowCutoff, lowCutoff, 0, 0, 0, resonance: 0.5);
        var bright = new Buffer(Rate);
        Noise(bright, 0, LoopSeconds + Overlap, 1f, seed + 1, highCutoff, highCutoff, 0, 0, 0, resonance: 0.5);
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            // Runs from 0.2 to 1.0 twice per loop; the blend below runs from 0 to 1 three times,
            // so level and colour don't move in step.
            double swell = 0.6 + 0.4 * Math.Sin(2 * Math.PI * t * 2 / LoopSeconds);
            double mix = 0.5 + 0.5 * Math.Sin(2 * Math.PI * t * 3 / LoopSeconds + 1);
            // Both noise buffers must be at least this many frames long, or the index throws.
            b.Add(i, (float)(amp * swell * ((1 - mix) * gust.Samples[i] + mix * 0.5 * bright.Samples[i])));
        }
    }

    private static void Tremolo(Buffer b, double hz, float amp, double rate, int phase)
    {
        int frames = b.Frames(LoopSeconds + Overlap);
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            double level = 0.5 + 0.5 * Math.Sin(2 * Math.PI * rate * t + phase);
            b.Add(i, (float)(amp * level * Math.Sin(2 * Math.PI * hz * t)));
        }
    }

    private static Buffer Finish(Buffer b)
    {
        MakeSeamless(b, b.Frames(LoopSeconds), b.Frames(Overlap));
        return b;
    }
}
