/*
 * Checks how audio sources turn their settings and calls into events on an output, without sound
 * or real time. A headless host supplies the runtime, the manual clock moves only when a test
 * moves it, and the recording output keeps each event with the clock's time. Clip lengths follow
 * the clock directly, while a scheduled start also needs RunFrame to be carried out. xUnit creates
 * the class anew for each test, so no events carry over.
 */
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualAudioClock _clock = new();
    private readonly RecordingAudioOutput _output;
    private readonly AudioSystem _audio;
    private readonly AudioClip _blip = ClipSynth.Tone("blip", 880f, 0.5f);

    public AudioSourceTests()
    {
        // Built here and not in a field initializer, since it needs _clock, and installed before
        // any source plays so that the events reach this output.
        _output = new RecordingAudioOutput(_clock);
        _audio = AudioSystem.Install(_host.Runtime, _output, _clock);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null clip means the half-second blip; a test that wants a source without a clip has to
    /// clear Clip afterwards.
    /// </summary>
    private AudioSource Source(string name = "sfx0", AudioClip? clip = null)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip ?? _blip;
        return source;
    }

    [Fact]
    public void Play_sends_volume_times_master_pan_pitch_and_loop()
    {
        _audio.MasterVolume = 0.5f;
        AudioSource source = Source();
        source.Volume = 0.8f;
        source.Pan = -0.6f;
        source.Pitch = 1.25f;

        source.Play();

        // The volume sent is 0.8 × 0.5 = 0.4; pan and pitch pass unchanged.
        Assert.Equal(new AudioEvent(AudioEventKind.Play, "blip", 0, 0.4f, -0.6f, 1.25f, false), _output.Events.Single());
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_clip_plays_for_its_length_at_its_pitch_and_a_loop_until_stopped()
    {
        AudioSource once = Source("once"), fast = Source("fast"), loop = Source("loop");
        fast.Pitch = 2f;
        loop.Loop = true;
        foreach (AudioSource s in new[] { once, fast, loop })
            s.Play();

        // The blip lasts 0.5 s, or 0.25 s at pitch 2. At 0.3 s only the fast source has ended, at
        // 0.6 s the normal one has too, and the loop goes on.
        _clock.Advance(0.3);
        Assert.Equal((true, false, true), (once.IsPlaying, fast.IsPlaying, loop.IsPlaying));
        _clock.Advance(0.3);
        Assert.Equal((false, false, true), (once.IsPlaying, fast.IsPlaying, loop.IsPlaying));

        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, _output.Events[^1].Kind);
    }

    [Fact]
    public void The_master_volume_applies_to_sources_already_playing()
    {
        AudioSource source = Source();
        source.Loop = true;
        source.Play();

        // No event is read for the change itself; it shows in the stop event, which carries the
        // volume the voice had by then.
        _audio.MasterVolume = 0f;
        source.Stop();

        Assert.Equal(0f, _output.Events[^1].Volume);
    }

    [Fact]
    public void A_scheduled_start_happens_in_the_first_frame_at_or_after_its_time()
    {
        AudioSource music = Source("musicA");
        music.PlayScheduled(1.0);
        // A source counts as playing while its start is still pending.
        Assert.True(music.IsPlaying);
        Assert.Equal(1.0, music.ScheduledTime);

        // The frame at 0.99 is too early. The one at 1.01 starts the clip, and the event bears
        // that frame's time, not the requested 1.0.
        _clock.Now = 0.99;
        _host.RunFrame();
        Assert.Empty(_output.Events);

        _clock.Now = 1.01;
        _host.RunFrame();
        Assert.Equal(1.01, _output.Events.Single().Time);
        Assert.Null(music.ScheduledTime);
    }

    [Fact]
    public void A_time_already_passed_starts_at_once_and_stop_cancels_a_pending_start()
    {
        _clock.Now = 5;
        AudioSource late = Source("late"), cancelled = Source("cancelled");

        late.PlayScheduled(4.9);
        cancelled.PlayScheduled(6);
        cancelled.Stop();
        _clock.Now = 7;
        _host.RunFrame();

        // The late source is stamped 5 and not 7, so it started inside PlayScheduled without
        // waiting for a frame. The other would have been due by 7 had Stop not dropped it.
        Assert.Equal(new[] { 5.0 }, _output.Plays.Select(p => p.Time));
        Assert.False(cancelled.IsPlaying);
    }

    [Fact]
    public void A_new_clip_makes_a_new_voice_and_stops_the_old_one()
    {
        AudioSource source = Source();
        source.Loop = true;
        source.Play();

        source.Clip = ClipSynth.Noise("whoosh", 0.2f, seed: 1);
        source.Play();

        // The order matters: the old voice is stopped before the new one starts.
        Assert.Equal(new[] { "Play blip", "Stop blip", "Play whoosh" }, _output.Events.Select(e => $"{e.Kind} {e.Clip}"));
    }

    [Fact]
    public void Disabling_stops_the_source_and_a_source_without_clip_plays_nothing()
    {
        AudioSource source = Source();
        source.Loop = true;
        source.Play();
        source.Enabled = false;
        source.Play();
        AudioSource empty = Source("empty");
        empty.Clip = null;
        empty.Play();

        // Only the first Play and the stop caused by disabling are recorded; Play on the disabled
        // source and on the one without a clip adds nothing.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, _output.Events.Select(e => e.Kind));
        Assert.False(source.IsPlaying || empty.IsPlaying);
        Assert.DoesNotContain(source, _audio.Sources);
    }

    [Fact]
    public void Settings_are_kept_within_their_ranges()
    {
        AudioSource source = Source();

        source.Volume = 3f;
        source.Pan = -4f;
        source.Pitch = 10f;

        Assert.Equal((1f, -1f, 2f), (source.Volume, source.Pan, source.Pitch));
    }

    [Fact]
    public void A_runtime_without_an_audio_system_gets_a_silent_one()
    {
        using var bare = new HeadlessHost();
        var source = new SceneObject("sfx", bare.Runtime).AddComponent<AudioSource>();
        source.Clip = _blip;

        source.Play();

        // The source reports playing even though the output is not audible, so code that waits for
        // a sound to end works without a sound device.
        Assert.True(source.IsPlaying);
        Assert.False(AudioSystem.Of(bare.Runtime).Output.IsAudible);
    }
}
