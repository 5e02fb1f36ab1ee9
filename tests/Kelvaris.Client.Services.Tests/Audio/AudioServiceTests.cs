/*
 * Checks the audio service from the outside: a test installs a cue, advances the fake clock by a
 * frame, calls Play, and then reads what the recording output received and what the pooled sources
 * hold. The shared rig moves engine time and audio time together, which makes intervals and voice
 * ages exact. Tests that need a missing catalog or a restart on the same data folder build further
 * rigs of their own. Volumes are static settings, read through the service's buses and kept in the
 * runtime's preferences.
 */
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Client.Services.Tests.Audio;

public sealed class AudioServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so voices, play counts and
    /// settings start from a fresh rig.
    /// </summary>
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Replaces the whole catalog with this single entry, so other ids have no cue afterwards. The
    /// cue is returned because tests go on to change its volume, bus or jitter after installing it,
    /// and the service must see those changes.
    /// </summary>
    private AudioCue UseCue(SfxId id, AudioCue cue)
    {
        _rig.Service.UseCatalog(AudioRig.Catalog((id, cue)));
        return cue;
    }

    [Fact]
    public void Waking_makes_sixteen_voices_two_ambient_sources_and_the_music_director_on_the_services_object()
    {
        var names = _rig.Service.SceneObject.Children.Select(c => c.Name).ToList();

        // The comparison includes order, and finding musicA and musicB among these children shows
        // that the director puts its sources on the same object.
        Assert.Equal([.. Enumerable.Range(0, 16).Select(i => "sfx" + i), "ambA", "ambB", "musicA", "musicB"], names);
        Assert.Same(_rig.Service.SceneObject, _rig.Music.SceneObject);
        Assert.All(_rig.PoolSources, s => Assert.Equal((false, 1f), (s.Loop, s.Volume)));
        Assert.Equal((true, 0f), (_rig.Source("ambA")!.Loop, _rig.Source("ambA")!.Volume));
    }

    /// <summary>
    /// The cue keeps its default interval, which lies between the two gaps. A refused play must
    /// leave PlayCount alone as well as the output.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    public void Two_plays_of_a_cue_closer_than_its_minimum_interval_sound_once(double apart, int plays)
    {
        UseCue(SfxId.ShotRifle, AudioRig.Cue(AudioRig.Clip("shot")));
        _rig.Frame();

        _rig.Service.Play(SfxId.ShotRifle);
        _rig.Frame((float)apart);
        _rig.Service.Play(SfxId.ShotRifle);

        Assert.Equal(plays, _rig.Output.Plays.Count());
        Assert.Equal(plays, _rig.Service.PlayCount);
    }

    [Fact]
    public void A_fourth_play_of_a_three_voice_cue_restarts_its_oldest_voice_while_others_are_free()
    {
        // The two-second clip outlasts the four plays, which span under a quarter of a second, so
        // no voice frees itself. The 0.05 second spacing also keeps the minimum interval from
        // refusing a play.
        UseCue(SfxId.Impact, AudioRig.Cue(AudioRig.Clip("hit", seconds: 2)));
        for (int i = 0; i < 4; i++)
        {
            _rig.Frame(0.05f);
            _rig.Service.Play(SfxId.Impact);
        }

        var playing = _rig.PoolSources.Where(s => s.IsPlaying).Select(s => s.SceneObject.Name).ToList();
        Assert.Equal(["sfx0", "sfx1", "sfx2"], playing);
        // The second-to-last event is the stop of the voice being reused, directly before its new
        // start; the three earlier plays each took a free voice.
        Assert.Equal(AudioEventKind.Stop, _rig.Output.Events[^2].Kind);
        Assert.Equal(4, _rig.Output.Plays.Count());
    }

    /// <summary>
    /// A higher number means less important: 200 loses to the default of 128, while an equal 128
    /// may take over a voice.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(128, true)]
    public void With_all_voices_busy_at_the_default_priority_a_less_important_cue_is_refused_and_an_equal_one_steals_the_oldest(
        int priority, bool plays)
    {
        // Sixteen separate cues are needed because one cue would run into its own limit of three
        // voices. Starting them one frame apart gives the voices distinct ages, with busy0 on sfx0
        // the oldest.
        var busy = Enumerable.Range(0, 16).Select(i => AudioRig.Cue(AudioRig.Clip("busy" + i, seconds: 5))).ToList();
        foreach (var cue in busy)
        {
            _rig.Frame();
            _rig.Service.Play(cue);
        }
        var late = AudioRig.Cue(AudioRig.Clip("late"));
        late.priority = priority;

        _rig.Frame();
        _rig.Service.Play(late);

        Assert.Equal(plays, _rig.Output.Plays.Last().Clip == "late");
        Assert.Equal(plays ? "late" : "busy0", _rig.Source("sfx0")!.Clip!.Name);
    }

    /// <summary>
    /// Pan grows linearly to 0.6 at the view's edge, x = 8.888, so half that distance gives 0.3. At
    /// x = 12 the pan stays at 0.6 and the volume drops to 0.8 × 0.35 = 0.28. Leaving the view
    /// vertically softens without panning, and a cue that is not spatial ignores the position.
    /// </summary>
    [Theory]
    [InlineData(true, 8.888f, 0f, 0.6f, 1f)]
    [InlineData(true, -8.888f, 0f, -0.6f, 1f)]
    [InlineData(true, 4.4444f, 0f, 0.3f, 1f)]
    [InlineData(true, 0f, 0f, 0f, 1f)]
    [InlineData(true, 12f, 0f, 0.6f, 0.35f)]
    [InlineData(true, 0f, 6f, 0f, 0.35f)]
    [InlineData(false, 12f, 0f, 0f, 1f)]
    public void A_spatial_cue_pans_by_its_place_across_the_view_and_softens_outside_it(bool spatial, float x, float y, float pan, float factor)
    {
        new SceneObject("camera").AddComponent<Camera>();
        var cue = UseCue(SfxId.Explosion, AudioRig.Cue(AudioRig.Clip("boom")));
        cue.spatial = spatial;
        cue.volume = 0.8f;
        _rig.Frame();

        _rig.Service.Play(SfxId.Explosion, new Vector3(x, y, 0));

        var play = Assert.Single(_rig.Output.Plays);
        Assert.Equal(pan, play.Pan, 0.001f);
        Assert.Equal(0.8f * factor, play.Volume, 0.001f);
    }

    [Fact]
    public void The_level_is_the_cue_volume_times_its_bus_setting_and_the_pitch_stays_within_the_jitter()
    {
        var cue = UseCue(SfxId.UiTap, AudioRig.Cue(AudioRig.Clip("tap")));
        cue.volume = 0.5f;
        cue.bus = AudioBus.Ui;
        cue.pitchJitter = 0.1f;
        // Without an interval the twenty plays on successive frames are not refused, which gives
        // the jitter check enough samples.
        cue.minInterval = 0f;
        AudioVolumes.Effects = 0.4f;
        AudioVolumes.Music = 0.9f;

        for (int i = 0; i < 20; i++)
        {
            _rig.Frame();
            _rig.Service.Play(SfxId.UiTap);
        }

        // 0.5 × 0.4 = 0.2, so the Ui bus follows the effects setting; following the music setting
        // would give 0.45.
        Assert.All(_rig.Output.Plays, p => Assert.Equal(0.2f, p.Volume, 0.0001f));
        Assert.All(_rig.Output.Plays, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
        // A constant pitch would also pass the range check, so at least two different values are
        // required.
        Assert.True(_rig.Output.Plays.Select(p => p.Pitch).Distinct().Count() > 1);
    }

    [Fact]
    public void The_pitch_jitter_draws_from_the_runtime_random_source()
    {
        var cue = UseCue(SfxId.UiTap, AudioRig.Cue(AudioRig.Clip("tap")));
        cue.pitchJitter = 0.1f;
        // The first two draws go to the clip roll, even with one clip, and the third sets the
        // pitch: 0.9 + 0.75 × 0.2 = 1.05. Adding or reordering draws in the service changes this
        // result.
        _rig.Host.Runtime.Random = new Kelvaris.Engine.Randomness.SequenceRandomSource(0f, 0f, 0.75f);
        _rig.Frame();

        _rig.Service.Play(SfxId.UiTap);

        Assert.Equal(1.05f, Assert.Single(_rig.Output.Plays).Pitch, 0.0001f);
    }

    [Fact]
    public void Ids_without_a_cue_or_clip_play_nothing()
    {
        // The cast makes a cue with one empty slot; a bare null would be passed as the whole
        // params array.
        UseCue(SfxId.UiTap, AudioRig.Cue((AudioClip?)null));
        _rig.Frame();

        _rig.Service.Play(SfxId.UiTap);
        _rig.Service.Play(SfxId.Victory);
        _rig.Service.Play((AudioCue?)null);

        Assert.Empty(_rig.Output.Events);
        Assert.Equal(0, _rig.Service.PlayCount);
    }

    [Fact]
    public void Without_a_catalog_one_warning_is_logged_ids_are_silent_and_given_cues_still_play()
    {
        using var rig = new AudioRig();
        rig.Frame();

        rig.Service.Play(SfxId.UiTap);
        rig.Service.Play(AudioRig.Cue(AudioRig.Clip("direct")));

        Assert.Equal([AudioService.MissingCatalogWarning], rig.Host.Log.Lines(LogLevel.Warning));
        Assert.Equal("direct", Assert.Single(rig.Output.Plays).Clip);
    }

    [Fact]
    public void Muting_silences_every_source_and_survives_a_restart()
    {
        using var data = new TempFolder();
        // The first rig is disposed before the second opens the same folder, so the mute flag has
        // to come back from stored data.
        using (var rig = new AudioRig(dataFolder: data.Path))
        {
            rig.Service.Muted = true;
            rig.Service.Play(AudioRig.Cue(AudioRig.Clip("quiet")));

            Assert.Equal(0f, rig.System.MasterVolume);
            // A muted play still starts and is recorded, only at zero volume.
            Assert.Equal(0f, Assert.Single(rig.Output.Plays).Volume);
        }

        using var again = new AudioRig(dataFolder: data.Path);
        Assert.True(again.Service.Muted);
        Assert.Equal(0f, again.System.MasterVolume);
        again.Service.Muted = false;
        Assert.Equal(1f, again.System.MasterVolume);
    }

    [Fact]
    public void Volume_settings_clamp_store_and_tell_and_each_bus_follows_its_own()
    {
        int changes = 0;
        // The event is static and outlives the test, so the handler is named to let the finally
        // block remove it even when an assertion fails.
        void Count() => changes++;
        AudioVolumes.Changed += Count;
        try
        {
            Assert.Equal((0.6f, 1f, 0.8f), (AudioVolumes.Music, AudioVolumes.Effects, AudioVolumes.Ambient));
            AudioVolumes.Music = 1.7f;
            AudioVolumes.Effects = -2f;
            AudioVolumes.Ambient = 0.25f;

            // Out-of-range values are clamped before they are stored: 1.7 becomes 1, and -2
            // becomes 0 for effects.
            Assert.Equal(1f, _rig.Host.Runtime.Preferences.GetFloat(AudioVolumes.MusicKey));
            Assert.Equal((1f, 0f, 0.25f), (AudioVolumes.Of(AudioBus.Music), AudioVolumes.Of(AudioBus.Sfx), AudioVolumes.Of(AudioBus.Ambient)));
            Assert.Equal(0f, AudioVolumes.Of(AudioBus.Ui));
            // Setting a volume also saves it, so nothing is left waiting for a later flush.
            Assert.False(_rig.Host.Runtime.Preferences.HasUnsavedChanges);
            Assert.True(changes >= 3);
        }
        finally
        {
            AudioVolumes.Changed -= Count;
        }
    }
}
