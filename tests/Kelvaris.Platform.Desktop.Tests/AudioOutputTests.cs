/*
 * Checks the desktop audio output on machines with and without a sound device, and the conversion
 * of pitch ratios to octaves. The first test branches on what the machine offers; a manual clock
 * lets the silent voice finish without real waiting.
 */
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Platform.Desktop.Tests;

public sealed class AudioOutputTests
{
    [Fact]
    public void Without_a_sound_device_the_output_is_silent_with_one_warning_and_plays_without_failing()
    {
        var log = new Logger(isDebugBuild: true);
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var clock = new ManualAudioClock();

        using IAudioOutput output = MonoGameAudioOutput.CreateOrSilent(log, clock);
        using IAudioVoice voice = output.CreateVoice(ClipSynth.Tone("blip", 660f, 0.1f));
        voice.Pitch = 2f;
        voice.Play();

        var warnings = sink.Lines(LogLevel.Warning).ToList();
        if (output.IsAudible)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal("[Kelvaris] No sound device", Assert.Single(warnings)[..26]);
            Assert.True(voice.IsPlaying);
            // Pitch 2 halves the 0.1 s clip to 0.05 s, so 0.06 s takes the silent voice past its
            // end.
            clock.Advance(0.06);
            Assert.False(voice.IsPlaying);
        }
    }

    /// <summary>
    /// The result is the base-2 logarithm held within -1 and 1: ratio 4 would be 2 octaves and
    /// becomes 1, and ratio 0 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.05f, 0.0703893f)]
    [InlineData(0.95f, -0.0740006f)]
    [InlineData(4f, 1f)]
    [InlineData(0f, -1f)]
    public void Pitch_goes_to_the_sound_device_in_octaves_within_one(float ratio, float octaves) =>
        Assert.Equal(octaves, MonoGameAudioOutput.Octaves(ratio), 0.00001f);
}
