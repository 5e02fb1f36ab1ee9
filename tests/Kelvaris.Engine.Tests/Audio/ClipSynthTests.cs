/*
 * Checks synthesized clips by measuring their samples instead of comparing them with stored audio.
 * Crossings counts sign changes, which stand in for frequency, and the largest absolute sample
 * stands in for level. The later tests cover joining and mixing, the conversion to 16-bit PCM and
 * the arguments that are refused.
 */
using Kelvaris.Engine.Audio;

namespace Kelvaris.Engine.Tests.Audio;

public sealed class ClipSynthTests
{
    /// <summary>
    /// Zero counts as positive, so a run of -, 0, + is one crossing, not two. A periodic tone gives
    /// two per cycle; fewer than two samples give 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
                n++;
        }
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_length_frequency_and_level(Waveform waveform)
    {
        AudioClip clip = ClipSynth.Tone("blip", 440f, 0.5f, waveform, volume: 0.6f);

        // Half a second at 44100 Hz is 22050 frames. It holds 220 cycles of 440 Hz, hence about
        // 440 crossings, with 2 either way for the ends.
        Assert.Equal((22050, 1, 44100), (clip.FrameCount, clip.Channels, clip.SampleRate));
        Assert.InRange(Crossings(clip.Samples), 438, 442);
        Assert.InRange(clip.Samples.ToArray().Max(MathF.Abs), 0.55f, 0.6f);
    }

    [Fact]
    public void Clips_fade_in_and_out_so_they_do_not_click()
    {
        // A square wave has no gentle start of its own, so near-silence at sample 10, about 0.2 ms
        // in, must come from the fade.
        AudioClip clip = ClipSynth.Tone("tone", 220f, 0.2f, Waveform.Square);

        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.True(MathF.Abs(clip.Samples[10]) < 0.1f);
    }

    [Fact]
    public void A_sweep_rises_from_its_first_to_its_last_frequency()
    {
        AudioClip clip = ClipSynth.Sweep("rise", 200f, 800f, 1f);
        int half = clip.FrameCount / 2;

        // A steady rise passes 500 Hz at the middle, so the halves average (200 + 500) / 2 and
        // (500 + 800) / 2. Over half a second, the two crossings per cycle make the count equal to
        // the mean in Hz.
        int low = Crossings(clip.Samples[..half]), high = Crossings(clip.Samples[half..]);

        // Half a second each at a mean of 350 Hz and 650 Hz: two crossings per cycle.
        Assert.InRange(low, 350 - 5, 350 + 5);
        Assert.InRange(high, 650 - 5, 650 + 5);
    }

    [Fact]
    public void Noise_is_reproducible_by_seed_and_decays()
    {
        AudioClip a = ClipSynth.Noise("hit", 0.5f, seed: 3, decay: 0.05f);
        AudioClip b = ClipSynth.Noise("hit", 0.5f, seed: 3, decay: 0.05f);
        AudioClip c = ClipSynth.Noise("hit", 0.5f, seed: 4, decay: 0.05f);

        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
        Assert.NotEqual(a.Samples.ToArray(), c.Samples.ToArray());
        // Compares the peak of the first 50 ms with that of the last 100 ms.
        float early = a.Samples[..2205].ToArray().Max(MathF.Abs);
        float late = a.Samples[^4410..].ToArray().Max(MathF.Abs);
        Assert.True(late < early * 0.05f);
    }

    [Fact]
    public void A_low_passed_noise_is_a_rumble_with_fewer_crossings()
    {
        AudioClip hiss = ClipSynth.Noise("hiss", 0.5f, seed: 1);
        AudioClip rumble = ClipSynth.Noise("rumble", 0.5f, seed: 1, lowPass: 0.98f);

        // Both clips share seed and length, so the low pass alone accounts for the difference.
        Assert.True(Crossings(rumble.Samples) * 5 < Crossings(hiss.Samples));
    }

    [Fact]
    public void Joining_and_layering_keep_lengths_and_stay_in_range()
    {
        AudioClip a = ClipSynth.Tone("a", 440f, 0.1f), gap = ClipSynth.Silence("gap", 0.05f), b = ClipSynth.Tone("b", 660f, 0.2f);

        AudioClip joined = ClipSynth.Concat("arp", a, gap, b);
        AudioClip mixed = ClipSynth.Mix("chord", ClipSynth.Tone("x", 440f, 0.3f), ClipSynth.Tone("y", 440f, 0.1f));

        Assert.Equal(a.FrameCount + gap.FrameCount + b.FrameCount, joined.FrameCount);
        Assert.Equal(0.35, joined.Length, 3);
        // The mix is as long as its longest input, 0.3 s or 13230 frames. Both tones have the same
        // pitch, so they add up where they overlap, which puts the range check below to the test.
        Assert.Equal(ClipSynth.SampleRate * 3 / 10, mixed.FrameCount);
        Assert.All(mixed.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Sixteen_bit_pcm_is_little_endian_and_clamped()
    {
        var clip = new AudioClip("pcm", 8000, 1, [1f, -2f, 0.5f]);

        byte[] pcm = clip.ToPcm16();

        // 1 becomes 32767 (7FFF), -2 is clamped to -1 and becomes -32767 (8001), and 0.5 is
        // rounded to 16384 (4000), each with its low byte first.
        Assert.Equal(new byte[] { 0xFF, 0x7F, 0x01, 0x80, 0x00, 0x40 }, pcm);
    }

    [Fact]
    public void Bad_clips_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Tone("t", 440f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", 44100, 3, new float[3]));
        Assert.Throws<ArgumentException>(() => new AudioClip("c", 44100, 2, new float[3]));
        // Four samples make a valid stereo clip of two frames, so this refusal comes from Concat,
        // while the two above come from the AudioClip constructor: three channels, and three
        // samples that do not divide into stereo frames.
        Assert.Throws<ArgumentException>(() => ClipSynth.Concat("j", new AudioClip("s", 44100, 2, new float[4])));
    }
}
