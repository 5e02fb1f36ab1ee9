/*
 * Checks the sound content that ships with the game rather than code: each sound id, ambient and
 * music scene must have clips that can be heard, and loops must join without a click. The catalog
 * and library come from one ShippedSoundsRig shared by the class, so tests must only read them.
 * Tests that need running services build their own AudioRig on the same content. The last test
 * plays a crowded battle, mixes the recorded events with MixRig and measures the peak.
 */
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Engine.Audio;

namespace Kelvaris.Client.Services.Tests.Audio;

public sealed class ShippedSoundTests(ShippedSoundsRig shipped) : IClassFixture<ShippedSoundsRig>
{
    private SfxCatalog Catalog => shipped.Catalog;

    private MusicLibrary Library => shipped.Library;

    /// <summary>
    /// Read from the enum, so a newly added id fails until the catalog has a cue for it.
    /// </summary>
    public static TheoryData<SfxId> SoundIds => [.. Enum.GetValues<SfxId>()];

    public static TheoryData<AmbientId> Ambients => [AmbientId.Base, AmbientId.Battle, AmbientId.Map];

    /// <summary>
    /// Listed by hand without None, which has no playlist. A new scene must be added here to be
    /// checked.
    /// </summary>
    public static TheoryData<MusicScene> MusicScenes => [MusicScene.Login, MusicScene.Home, MusicScene.Map, MusicScene.Battle];

    [Theory]
    [MemberData(nameof(SoundIds))]
    public void Every_sound_id_has_a_cue_whose_clips_all_play(SfxId id)
    {
        var cue = Catalog.Cue(id);

        Assert.NotNull(cue);
        Assert.True(cue.HasClips);
        Assert.All(cue.Clips, AssertPlayable);
        Assert.InRange(cue.Volume, 0.05f, 1f);
    }

    [Theory]
    [MemberData(nameof(Ambients))]
    public void Every_ambient_has_a_cue_with_a_clip_that_loops_without_a_click(AmbientId id)
    {
        var cue = Catalog.Ambient(id);

        Assert.NotNull(cue);
        Assert.Equal(AudioBus.Ambient, cue.Bus);
        AssertPlayable(cue.FirstClip);
        AssertSeamless(cue.FirstClip!);
    }

    [Fact]
    public void The_shipped_catalog_and_library_load_without_a_warning_and_the_services_find_them()
    {
        // As many entries as ids, together with the check that each id has a cue, leaves no room
        // for a doubled or leftover entry.
        Assert.Equal(Enum.GetValues<SfxId>().Length, Catalog.Entries.Count);
        Assert.Equal(4, Library.Playlists.Count);
        Assert.Empty(shipped.Log.Lines(Kelvaris.Engine.Logging.LogLevel.Warning));

        using var rig = new AudioRig(ShippedContent.Root);
        Assert.NotNull(rig.Service.Catalog);
        Assert.True(rig.Music.HasMusic);
        Assert.Empty(rig.Host.Log.Lines(Kelvaris.Engine.Logging.LogLevel.Warning));
        Assert.Empty(rig.Host.Log.Lines(Kelvaris.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_fire_loop_loops_without_a_click() => AssertSeamless(Catalog.Cue(SfxId.FireLoop)!.FirstClip!);

    [Theory]
    [MemberData(nameof(MusicScenes))]
    public void Every_music_scene_has_a_playlist_whose_tracks_play_are_whole_bars_long_and_loop_without_a_click(MusicScene scene)
    {
        var playlist = Library.For(scene);

        Assert.NotNull(playlist);
        Assert.NotEmpty(playlist.Tracks);
        // The intense track stands outside the playlist's tracks, so it is added here to pass the
        // same checks.
        IEnumerable<Track?> tracks = scene == MusicScene.Battle ? [.. playlist.Tracks, playlist.Intense] : playlist.Tracks;
        foreach (var track in tracks)
        {
            Assert.NotNull(track);
            AssertPlayable(track.Clip);
            // Bar lines are counted from the track's start, so a loop of, say, 15.5 bars would
            // shift the beat against them after its first round.
            double bars = track.Clip!.Length / MusicTiming.BarSeconds(track.Bpm, track.BeatsPerBar);
            Assert.Equal(Math.Round(bars), bars, 0.0001);
            AssertSeamless(track.Clip);
            AssertSteadyBeat(track);
        }
    }

    [Fact]
    public void The_battle_has_an_intense_track_in_the_tempo_of_its_playlist()
    {
        var battle = Library.For(MusicScene.Battle)!;

        Assert.NotNull(battle.Intense?.Clip);
        Assert.All(battle.Tracks, t => Assert.Equal(battle.Intense!.Bpm, t!.Bpm));
    }

    [Fact]
    public void A_busy_battle_moment_of_many_shots_and_explosions_over_music_and_ambience_stays_below_clipping()
    {
        using var rig = new AudioRig(ShippedContent.Root);
        new Kelvaris.Engine.Runtime.SceneObject("camera").AddComponent<Kelvaris.Engine.Drawing.Camera>();
        rig.Service.SetAmbient(AmbientId.Battle, 1f);
        rig.Music.SetScene(MusicScene.Battle);
        // Three seconds outlast the lead and the fade of the music, so the busy stretch begins
        // with it at full level.
        rig.RunFor(3);
        double busyFrom = rig.Now;
        // The fixed seed gives the same positions on each run, so the measured peak can be
        // repeated.
        var random = new Random(5);
        SfxId[] battle = [SfxId.ShotRifle, SfxId.ShotTank, SfxId.ShotTurret, SfxId.Impact, SfxId.Explosion, SfxId.UnitDeath, SfxId.BuildingCollapse];
        for (int frame = 0; frame < 60; frame++)
        {
            foreach (var id in battle)
                rig.Service.Play(id, new Vector3((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 2 - 1), 0));
            rig.Frame();
        }

        var clips = AllClips().ToDictionary(c => c.Name);
        // The levels are read after the run, because a loop's start event does not show where its
        // fade ended. A loop that no longer plays is missing here and is mixed at 0.
        var loops = rig.System.Sources.Where(s => s.IsPlaying && s.Loop).ToDictionary(s => s.Clip!.Name, s => s.Volume);
        var (left, right) = MixRig.Mix(rig.Output.Events, clips, busyFrom, 2.5, p => loops.GetValueOrDefault(p.Clip));
        float peak = Math.Max(left.Max(Math.Abs), right.Max(Math.Abs));

        // Both lower limits guard the test itself: too few plays or a nearly silent mix would pass
        // the clipping check without proving anything.
        Assert.True(rig.Service.PlayCount > 60);
        Assert.InRange(peak, 0.2f, 0.999f);
    }

    /// <summary>
    /// Missing clips drop out at OfType, and one clip used by several cues is kept once, because
    /// the names become dictionary keys.
    /// </summary>
    private IEnumerable<AudioClip> AllClips() =>
        Catalog.Entries.SelectMany(e => e!.Cue!.Clips)
            .Concat(Catalog.AmbientEntries.SelectMany(e => e!.Cue!.Clips))
            .Concat(Library.Playlists.SelectMany(p => p!.Tracks.Append(p.Intense)).Select(t => t?.Clip))
            .OfType<AudioClip>()
            .DistinctBy(c => c.Name);

    private static void AssertPlayable(AudioClip? clip)
    {
        Assert.NotNull(clip);
        Assert.InRange(clip.SampleRate, 8000, 48000);
        // A hundredth of the rate is 10 ms, which is 441 frames at 44,100 Hz.
        Assert.True(clip.FrameCount > clip.SampleRate / 100, $"{clip.Name} is too short to hear.");
        float peak = 0f;
        foreach (float s in clip.Samples)
            peak = Math.Max(peak, Math.Abs(s));
        Assert.InRange(peak, 0.1f, 0.99f);
    }

    // The step across the join is no larger than the clip's ordinary steps between samples.
    private static void AssertSeamless(AudioClip clip)
    {
        ReadOnlySpan<float> s = clip.Samples;
        double sum = 0;
        for (int i = 1; i < s.Length; i++)
            sum += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        // The root mean square of the steps is the clip's ordinary step. At 0.01 the join may jump
        // by up to 0.04.
        double rms = Math.Sqrt(sum / (s.Length - 1));
        double seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * rms, $"{clip.Name}: a step of {seam:0.0000} across the loop's join against steps of {rms:0.0000}.");
    }

    // Low-frequency energy rises at every beat: the first 60 ms of each beat against the 60 ms before it.
    private static void AssertSteadyBeat(Track track)
    {
        AudioClip clip = track.Clip!;
        ReadOnlySpan<float> s = clip.Samples;
        var low = new float[s.Length];
        // A one-pole low-pass at about 150 Hz keeps the bass and drops most of what lies above. At
        // 44,100 Hz keep is about 0.979, so each sample moves the state by some 2 percent.
        float state = 0f, keep = MathF.Exp(-2f * MathF.PI * 150f / clip.SampleRate);
        for (int i = 0; i < s.Length; i++)
            low[i] = state = state * keep + s[i] * (1 - keep);
        // At 120 bpm and 44,100 Hz a beat is 22,050 frames and the 60 ms window 2,646.
        int beat = (int)Math.Round(60.0 / track.Bpm * clip.SampleRate), window = clip.SampleRate * 6 / 100;
        int beats = clip.FrameCount / beat, rising = 0;
        // Beat 0 is left out because no samples lie before it to compare with.
        for (int b = 1; b < beats; b++)
        {
            if (Energy(low, b * beat, window) > 1.5 * Energy(low, b * beat - window, window))
                rising++;
        }
        // Half of the beats are enough, so a break in the drums is allowed: of 33 beats 32 are
        // judged and 16 must rise.
        Assert.True(rising >= (beats - 1) / 2, $"{clip.Name}: only {rising} of {beats - 1} beats start with a low onset.");
    }

    /// <summary>
    /// A plain sum of squares, so two results compare only for equal counts. The whole window must
    /// lie inside the array.
    /// </summary>
    private static double Energy(float[] samples, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
            sum += samples[i] * samples[i];
        return sum;
    }
}
