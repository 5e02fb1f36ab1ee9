/*
 * Builds each one-shot sound, and one fire loop, by adding tones, noise, bells and plucks to a new
 * 44.1 kHz buffer at offsets in seconds. Filters, saturation and echo act on what the buffer holds
 * at that point, so their place after the layers matters. The caller passes variant numbers from 0
 * and normalises the result's peak, which makes the amplitudes here a balance between layers and
 * not a final loudness. Recipes that ignore the number give the same sound for each variant.
 */
using static Kelvaris.SoundTool.Synth;

namespace Kelvaris.SoundTool;

/// <summary>The recipes of the sound effects, one method per sound; a variant number shifts pitch and noise a little.</summary>
public static class Effects
{
    public const int Rate = 44100;

    public static Buffer UiTap(int v)
    {
        var b = new Buffer(Rate);
        // Variant 0 starts at 1320 Hz, variant 1 at 1372.8 and variant 2 at 1425.6; the end
        // pitches derive from the same value, so the fall keeps its ratio.
        double hz = 1320 * (1 + 0.04 * v);
        Tone(b, 0, 0.06, hz, hz * 0.75, Wave.Sine, 0.8f, 0.001, 0.018, 0.01);
        Tone(b, 0, 0.02, hz * 2, hz * 1.6, Wave.Triangle, 0.15f, 0.001, 0.006, 0.005);
        return b;
    }

    public static Buffer UiDenied(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.13, 392, 349, Wave.Square, 0.35f, 0.004, 0.09, 0.03);
        // Starts 10 ms before the first tone's length is up, so the second, lower tone follows
        // without a gap.
        Tone(b, 0.12, 0.2, 294, 247, Wave.Square, 0.35f, 0.004, 0.12, 0.05);
        LowPass(b, 1800);
        return b;
    }

    public static Buffer UiError(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.11, 233, 220, Wave.Saw, 0.4f, 0.003, 0.08, 0.03);
        Tone(b, 0.13, 0.16, 220, 196, Wave.Saw, 0.4f, 0.003, 0.1, 0.05);
        LowPass(b, 1200);
        return b;
    }

    public static Buffer BuildPlace(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.25, 160 * (1 + 0.05 * v), 55, Wave.Sine, 0.9f, 0.002, 0.07, 0.05);
        Noise(b, 0, 0.08, 0.5f, 11 + v, 3000, 600, 0.001, 0.02);
        return b;
    }

    public static Buffer BuildComplete(int v)
    {
        var b = new Buffer(Rate);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            Bell(b, i * 0.09, Note(notes[i]), 0.45f, 0.22);
        // Lands on the next slot of the 0.09 s grid, since 4 times 0.09 is 0.36, as a softer
        // closing note. The echo comes last so that it repeats all five bells.
        Bell(b, 0.36, Note(88), 0.3f, 0.4);
        Echo(b, 0.16, 0.25f, 2);
        return b;
    }

    public static Buffer Collect(int v)
    {
        var b = new Buffer(Rate);
        // One equal-tempered semitone per variant: 1 gives about 1.059 and 12 would double the
        // pitch. Both bells share the factor, so their interval stays the same.
        double up = Math.Pow(2, v / 12.0);
        Bell(b, 0, Note(88) * up, 0.5f, 0.09);
        Bell(b, 0.06, Note(95) * up, 0.5f, 0.14);
        Noise(b, 0, 0.15, 0.08f, 21 + v, 9000, 9000, 0.001, 0.04, highPass: 5000);
        return b;
    }

    public static Buffer HarvestStart(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 0.45, 0.5f, 31, 400, 3500, 0.15, 0, 0.12, resonance: 0.6);
        Tone(b, 0.05, 0.4, 220, 440, Wave.Triangle, 0.3f, 0.1, 0, 0.1);
        return b;
    }

    public static Buffer UnitTrained(int v)
    {
        var b = new Buffer(Rate);
        Pluck(b, 0, Note(79), 0.6f, 0.08, Wave.Square);
        Pluck(b, 0.1, Note(84), 0.6f, 0.14, Wave.Square);
        LowPass(b, 4000);
        return b;
    }

    public static Buffer ShotRifle(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 0.12, 0.9f, 41 + v, 9000, 1500, 0.0005, 0.025, 0.02, highPass: 400);
        Tone(b, 0, 0.05, 900 * (1 + 0.06 * v), 200, Wave.Square, 0.2f, 0.0005, 0.012, 0.01);
        return b;
    }

    public static Buffer ShotTank(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 0.5, 1f, 51 + v, 2500, 200, 0.001, 0.09, 0.05);
        Tone(b, 0, 0.4, 110 * (1 + 0.05 * v), 38, Wave.Sine, 0.9f, 0.001, 0.12, 0.05);
        // Saturation depends on level, so it must follow both layers, and changing either
        // amplitude alters the distortion as well as the balance.
        Saturate(b, 1.6f);
        return b;
    }

    public static Buffer ShotTurret(int v)
    {
        var b = new Buffer(Rate);
        double hz = 1900 * (1 + 0.07 * v);
        Tone(b, 0, 0.16, hz, 260, Wave.Square, 0.45f, 0.001, 0.06, 0.03);
        // Slightly sharp of the square, 1919 Hz against 1900 for variant 0 and 270 against 260 at
        // the end, so the pair beats and sounds thicker.
        Tone(b, 0, 0.16, hz * 1.01, 270, Wave.Saw, 0.25f, 0.001, 0.05, 0.03);
        LowPass(b, 5000);
        return b;
    }

    public static Buffer Impact(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 0.18, 0.9f, 61 + v, 1800, 300, 0.001, 0.04, 0.03);
        Tone(b, 0, 0.14, 140 * (1 + 0.06 * v), 60, Wave.Sine, 0.7f, 0.001, 0.04, 0.03);
        return b;
    }

    public static Buffer Explosion(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 1.4, 1f, 71 + v, 4000, 120, 0.002, 0.32, 0.2, resonance: 0.3);
        // The seed is offset by 100 from the rumble's, so within one variant the two layers use
        // different seeds.
        Noise(b, 0, 0.15, 0.5f, 171 + v, 6000, 2000, 0.001, 0.04, 0.03);
        Tone(b, 0, 0.9, 70 * (1 + 0.05 * v), 28, Wave.Sine, 0.9f, 0.003, 0.3, 0.2);
        Saturate(b, 2f);
        return b;
    }

    public static Buffer UnitDeath(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.35, 520 * (1 + 0.05 * v), 140, Wave.Saw, 0.4f, 0.003, 0.12, 0.05);
        Noise(b, 0, 0.3, 0.5f, 81 + v, 2000, 300, 0.002, 0.08, 0.05);
        LowPass(b, 2500);
        return b;
    }

    public static Buffer BuildingCollapse(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 1.8, 1f, 91, 900, 150, 0.03, 0.6, 0.4, resonance: 0.4);
        var random = new Random(191);
        // Nine debris hits start between 0.1 s and just under 1.2 s and last 0.12 s, so they end
        // inside the 1.8 s rumble. The fixed seed 191 keeps their timing the same on each run.
        for (int i = 0; i < 9; i++)
            Noise(b, 0.1 + random.NextDouble() * 1.1, 0.12, 0.5f, 300 + i, 3000, 600, 0.001, 0.03, 0.02);
        Tone(b, 0, 1.2, 60, 30, Wave.Sine, 0.7f, 0.02, 0.45, 0.3);
        Saturate(b, 1.5f);
        return b;
    }

    public static Buffer Victory(int v)
    {
        var b = new Buffer(Rate);
        (double At, int Note, double Length)[] line = [(0, 67, 0.14), (0.15, 72, 0.14), (0.3, 76, 0.14), (0.45, 79, 0.5), (0.75, 76, 0.12), (0.9, 84, 0.9)];
        // The last melody note starts at 0.9 s, the moment the quieter chord and the bass enter
        // below, so all three must be moved together.
        foreach (var (at, note, length) in line)
            Brass(b, at, Note(note), length, 0.35f);
        foreach (int note in new[] { 60, 64, 67 })
            Brass(b, 0.9, Note(note), 0.9, 0.18f);
        Tone(b, 0.9, 0.9, Note(48), Note(48), Wave.Triangle, 0.3f, 0.01, 0.5, 0.3);
        LowPass(b, 5000);
        Echo(b, 0.21, 0.2f, 2);
        return b;
    }

    public static Buffer Defeat(int v)
    {
        var b = new Buffer(Rate);
        (double At, int Note, double Length)[] line = [(0, 67, 0.38), (0.4, 63, 0.38), (0.8, 60, 0.4), (1.2, 55, 0.9)];
        // Each note sags to 97% of its pitch, about half a semitone, over its length.
        foreach (var (at, note, length) in line)
            Tone(b, at, length, Note(note), Note(note) * 0.97, Wave.Triangle, 0.45f, 0.02, 0.4, 0.15, 5, 0.006);
        Tone(b, 1.2, 0.9, Note(43), Note(43) * 0.95, Wave.Sine, 0.4f, 0.05, 0.5, 0.3);
        LowPass(b, 2200);
        return b;
    }

    public static Buffer LevelUp(int v)
    {
        var b = new Buffer(Rate);
        int[] run = [60, 64, 67, 72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
            Pluck(b, i * 0.06, Note(run[i]), 0.4f, 0.1, Wave.Square);
        foreach (int note in new[] { 72, 76, 79, 84 })
            Brass(b, 0.45, Note(note), 0.8, 0.16f);
        // The remainder repeats the notes 96, 99 and 102 twice, from 0.5 s to 0.95 s, over the
        // held chord.
        for (int i = 0; i < 6; i++)
            Bell(b, 0.5 + i * 0.09, Note(96 + (i % 3) * 3), 0.12f, 0.1);
        LowPass(b, 7000);
        Echo(b, 0.18, 0.22f, 2);
        return b;
    }

    public static Buffer ZoneUnlock(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 0.7, 0.25f, 95, 500, 6000, 0.3, 0, 0.3, resonance: 0.7);
        foreach (int note in new[] { 69, 73, 76, 81 })
            Bell(b, 0.45, Note(note), 0.25f, 0.35);
        Echo(b, 0.2, 0.25f, 2);
        return b;
    }

    public static Buffer MapSelect(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.07, 880, 880, Wave.Sine, 0.6f, 0.002, 0.03, 0.02);
        Tone(b, 0.06, 0.1, 1320, 1320, Wave.Sine, 0.6f, 0.002, 0.04, 0.03);
        return b;
    }

    public static Buffer RadioOpen(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 0.16, 0.5f, 97, 5000, 2500, 0.005, 0.06, 0.03, highPass: 800, resonance: 0.5);
        // Begins 20 ms before the noise burst ends; the second beep leaves a 20 ms gap after this
        // one.
        Tone(b, 0.14, 0.1, 1760, 1760, Wave.Sine, 0.45f, 0.003, 0, 0.03);
        Tone(b, 0.26, 0.1, 2349, 2349, Wave.Sine, 0.45f, 0.003, 0, 0.03);
        return b;
    }

    public static Buffer NotifyPing(int v)
    {
        var b = new Buffer(Rate);
        Bell(b, 0, Note(81), 0.6f, 0.2);
        Bell(b, 0.1, Note(88), 0.4f, 0.25);
        return b;
    }

    public static Buffer SigninSuccess(int v)
    {
        var b = new Buffer(Rate);
        int[] notes = [67, 71, 74, 79];
        for (int i = 0; i < notes.Length; i++)
            Pluck(b, i * 0.1, Note(notes[i]), 0.45f, 0.16);
        Echo(b, 0.15, 0.25f, 2);
        return b;
    }

    public static Buffer AvatarSelect(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.09, 600, 1400, Wave.Sine, 0.7f, 0.002, 0.035, 0.02);
        return b;
    }

    public static Buffer ShieldUp(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.7, 220, 880, Wave.Saw, 0.3f, 0.05, 0, 0.25, 7, 0.01);
        Tone(b, 0, 0.7, 222, 890, Wave.Saw, 0.3f, 0.05, 0, 0.25, 6, 0.01);
        LowPass(b, 2500);
        // Comes after the low-pass, so the bell keeps the highs that the saws lose above 2500 Hz.
        Bell(b, 0.55, Note(88), 0.2f, 0.25);
        return b;
    }

    public static Buffer Report(int v)
    {
        var b = new Buffer(Rate);
        Pluck(b, 0, Note(74), 0.5f, 0.09);
        Pluck(b, 0.09, Note(69), 0.5f, 0.15);
        return b;
    }

    public static Buffer Points(int v)
    {
        var b = new Buffer(Rate);
        Bell(b, 0, Note(91), 0.5f, 0.07);
        Bell(b, 0.05, Note(96), 0.45f, 0.1);
        return b;
    }

    public static Buffer Sell(int v)
    {
        var b = new Buffer(Rate);
        int[] notes = [96, 91, 88, 84];
        for (int i = 0; i < notes.Length; i++)
            Bell(b, i * 0.07, Note(notes[i]), 0.4f, 0.08);
        return b;
    }

    public static Buffer XpTick(int v)
    {
        var b = new Buffer(Rate);
        // The start pitch climbs 78 Hz per variant while the end stays at 2400 Hz, so higher
        // variants fall further.
        Tone(b, 0, 0.035, 2600 * (1 + 0.03 * v), 2400, Wave.Sine, 0.5f, 0.001, 0.01, 0.01);
        return b;
    }

    public static Buffer XpFill(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.45, 440, 1760, Wave.Triangle, 0.4f, 0.02, 0, 0.12);
        Bell(b, 0.4, Note(93), 0.35f, 0.15);
        return b;
    }

    public static Buffer CoinTick(int v)
    {
        var b = new Buffer(Rate);
        // Each variant rises two note numbers: 98, 100, 102.
        Bell(b, 0, Note(98 + v * 2), 0.5f, 0.035);
        return b;
    }

    public static Buffer DroneReady(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.09, 1046, 1046, Wave.Square, 0.3f, 0.003, 0, 0.02);
        Tone(b, 0.12, 0.14, 1568, 1568, Wave.Square, 0.3f, 0.003, 0.08, 0.03);
        LowPass(b, 3500);
        return b;
    }

    public static Buffer BuildLift(int v)
    {
        var b = new Buffer(Rate);
        Noise(b, 0, 0.16, 0.35f, 99, 600, 3000, 0.03, 0, 0.05, resonance: 0.6);
        Tone(b, 0, 0.15, 300, 600, Wave.Sine, 0.4f, 0.01, 0, 0.05);
        return b;
    }

    public static Buffer BuildDrop(int v)
    {
        var b = new Buffer(Rate);
        Tone(b, 0, 0.16, 200, 70, Wave.Sine, 0.8f, 0.001, 0.05, 0.04);
        Noise(b, 0, 0.06, 0.35f, 98, 2500, 500, 0.001, 0.015, 0.02);
        return b;
    }

    /// <summary>A seamless three-second loop of crackling fire.</summary>
    public static Buffer FireLoop(int v)
    {
        // Half a second more than the loop is rendered, as material for MakeSeamless to join end
        // and start.
        const double loop = 3.0, overlap = 0.5;
        var b = new Buffer(Rate);
        Noise(b, 0, loop + overlap, 0.5f, 101, 700, 700, 0.0, 0, 0, resonance: 0.3);
        var random = new Random(102);
        for (int i = 0; i < 70; i++)
        {
            // The 0.05 s margin exceeds the 0.03 s crackle, so a hit starting at the latest, just
            // under 3.45 s, still ends inside the 3.5 s render. The time is drawn before the
            // amplitude; changing that order changes the whole pattern.
            double at = random.NextDouble() * (loop + overlap - 0.05);
            Noise(b, at, 0.03, 0.3f + (float)random.NextDouble() * 0.5f, 1000 + i, 5000, 1500, 0.0005, 0.006, 0.005, highPass: 600);
        }
        MakeSeamless(b, b.Frames(loop), b.Frames(overlap));
        return b;
    }

    // A soft brass-like note: two detuned saws under a low-pass that opens on the attack.
    private static void Brass(Buffer b, double at, double hz, double length, float amp)
    {
        // A buffer of its own lets the low-pass follow this note's pitch without filtering what b
        // already holds. It takes b's rate so that frame numbers match when copied across.
        var note = new Buffer(b.Rate);
        // Short notes release over 40% of their length, 0.056 s for 0.14 s, and from 0.75 s on the
        // cap of 0.3 s applies.
        double release = Math.Min(0.3, length * 0.4);
        Tone(note, 0, length, hz, hz, Wave.Saw, amp, 0.025, 0, release, 5, 0.003);
        Tone(note, 0, length, hz * 1.004, hz * 1.004, Wave.Saw, amp * 0.7f, 0.03, 0, release);
        // The cutoff sits two octaves above the note, so low and high notes keep a similar tone.
        LowPass(note, hz * 4);
        int start = b.Frames(at);
        // The span views the note's samples, not b's, so it stays valid when Add makes b grow and
        // reallocate.
        Span<float> s = note.Samples;
        for (int i = 0; i < s.Length; i++)
            b.Add(start + i, s[i]);
    }
}
