/*
 * Drives a MusicDirector by an AudioRig's clock and checks when tracks start, how loud they are
 * and what replaces them. A test hands over a MusicLibrary, picks a scene, then moves time on with
 * Frame, RunUntil or RunFor. Results come from the two music sources, which hold the outgoing and
 * the incoming track, and from the play events the output recorded. The expected times rest on a
 * lead of 0.15 s before a start and a fade of 1.5 s between scenes.
 */
using Kelvaris.Audio;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Client.Services.Tests.Audio;

public sealed class MusicDirectorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the clock, sources or
    /// recorded events of another.
    /// </summary>
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The first track of a test sounds on musicA and the one that replaces it on musicB, so
    /// reading both shows each side of a crossfade.
    /// </summary>
    private AudioSource MusicA => _rig.Source("musicA")!;
    private AudioSource MusicB => _rig.Source("musicB")!;
    private MusicDirector Music => _rig.Music;

    /// <summary>
    /// At 100 frames a second the default 20 s take only 2,000 frames, which keeps long tracks
    /// cheap while their length in seconds still counts.
    /// </summary>
    private static Track Track(string name, double seconds = 20, float bpm = 120f) =>
        new() { clip = AudioRig.Clip(name, seconds, rate: 100), bpm = bpm };

    private static Playlist Playlist(MusicScene scene, params Track?[] tracks) => new() { scene = scene, tracks = [.. tracks] };

    private void Use(params Playlist[] playlists) => Music.UseLibrary(new MusicLibrary { playlists = [.. playlists] });

    /// <summary>
    /// Names in the order of their starts. A track that is scheduled but does not sound yet is
    /// missing here.
    /// </summary>
    private List<string> Starts() => [.. _rig.Output.Plays.Select(p => p.Clip)];

    [Fact]
    public void A_scene_schedules_its_track_a_lead_ahead_and_fades_it_in_over_one_and_a_half_seconds()
    {
        AudioVolumes.Music = 0.5f;
        var home = Track("home");
        home.volume = 0.8f;
        Use(Playlist(MusicScene.Home, home));
        _rig.RunUntil(2.0);

        Music.SetScene(MusicScene.Home);
        _rig.Frame();

        // 2.0 s plus the lead of 0.15 s: the source already holds its time while the output has no
        // start recorded.
        Assert.Equal(2.15, MusicA.ScheduledTime!.Value, 1e-6);
        Assert.Empty(_rig.Output.Plays);
        _rig.RunUntil(2.15);
        Assert.Equal(2.15, Assert.Single(_rig.Output.Plays).Time, 1e-6);
        // 0.75 s after the start is half of the fade, so track 0.8 × setting 0.5 × fade 0.5 gives
        // 0.2.
        _rig.RunUntil(2.9);
        Assert.Equal(0.8f * 0.5f * 0.5f, MusicA.Volume, 0.01f);
        _rig.RunUntil(4.0);
        Assert.Equal(0.4f, MusicA.Volume, 0.0001f);
        Assert.True(Music.IsPlaying);
        Assert.True(Music.HasMusic);
    }

    [Fact]
    public void Another_scene_fades_the_old_track_out_over_one_and_a_half_seconds_while_its_own_comes_in()
    {
        Use(Playlist(MusicScene.Home, Track("home")), Playlist(MusicScene.Map, Track("map")));
        Music.SetScene(MusicScene.Home);
        _rig.RunUntil(3.0);
        Assert.Equal(0.6f, MusicA.Volume, 0.0001f);

        // Asking again for the scene that already plays must not restart its track.
        Music.SetScene(MusicScene.Home);
        _rig.RunUntil(3.5);
        Assert.Equal(["home"], Starts());

        Music.SetScene(MusicScene.Map);
        // Halfway through the fade that began at 3.5 s, home is down from 0.6 to 0.3, while map
        // started one lead after the request, at 3.65 s.
        _rig.RunUntil(4.25);
        Assert.Equal(0.3f, MusicA.Volume, 0.01f);
        Assert.Equal(["home", "map"], Starts());
        Assert.Equal(3.65, _rig.Output.Plays.Last().Time, 1e-6);
        // Home is silent from 5.0 s and map is at full level from 5.15 s, so both fades are over.
        // The faded source must also give up its clip.
        _rig.RunUntil(5.2);

        Assert.False(MusicA.IsPlaying);
        Assert.Null(MusicA.Clip);
        Assert.Equal(("map", 0.6f), (MusicB.Clip!.Name, MusicB.Volume));
    }

    [Fact]
    public void A_playlist_of_three_never_starts_a_track_twice_in_a_row()
    {
        var list = Playlist(MusicScene.Home, Track("a", 1), Track("b", 1), Track("c", 1));
        list.gapSeconds = new(0.5f, 0.5f);
        Use(list);
        Music.SetScene(MusicScene.Home);

        _rig.RunFor(60, 0.05f);

        var starts = Starts();
        Assert.True(starts.Count > 20);
        Assert.All(starts.Zip(starts.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(["a", "b", "c"], starts.Distinct().Order());
    }

    [Fact]
    public void A_playlist_of_one_track_starts_it_again_after_a_gap_of_thirty_to_ninety_seconds()
    {
        Use(Playlist(MusicScene.Home, Track("only", 10)));
        Music.SetScene(MusicScene.Home);

        // A round is at most 10 s of track and 90 s of gap, so 400 s hold at least four starts.
        _rig.RunFor(400, 0.25f);

        var plays = _rig.Output.Plays.ToList();
        Assert.True(plays.Count >= 4);
        Assert.All(plays, p => Assert.Equal("only", p.Clip));
        // The gap runs from the end of a play, its start plus 10 s, to the next start. The bounds
        // are slightly wider than 30 and 90 to leave room for frames of 0.25 s.
        Assert.All(plays.Zip(plays.Skip(1)), pair => Assert.InRange(pair.Second.Time - (pair.First.Time + 10), 29.9, 90.3));
    }

    [Fact]
    public void A_loop_single_playlist_starts_one_looping_track_and_never_another()
    {
        var list = Playlist(MusicScene.Battle, Track("a", 2), Track("b", 2));
        list.loopSingle = true;
        Use(list);
        Music.SetScene(MusicScene.Battle);

        _rig.RunFor(30, 0.1f);

        var play = Assert.Single(_rig.Output.Plays);
        Assert.True(play.Loop);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void A_track_without_a_clip_is_never_picked_so_the_scene_is_not_left_silent()
    {
        // One entry has no clip and one is null. The short gap gives the pick many chances to land
        // on them.
        var list = Playlist(MusicScene.Home, new Track(), null, Track("real", 1));
        list.gapSeconds = new(0.2f, 0.2f);
        Use(list);
        Music.SetScene(MusicScene.Home);

        _rig.RunFor(20, 0.05f);

        Assert.True(Starts().Count > 5);
        Assert.All(Starts(), s => Assert.Equal("real", s));
    }

    [Fact]
    public void The_none_scene_has_no_playlist_even_when_one_is_left_at_the_default_scene()
    {
        Use(Playlist(MusicScene.None, Track("stray")), Playlist(MusicScene.Home, Track("home")));
        Music.SetScene(MusicScene.Home);
        _rig.RunFor(1);

        Music.SetScene(MusicScene.None);
        _rig.RunFor(5);

        Assert.Equal(["home"], Starts());
        Assert.False(MusicA.IsPlaying || MusicB.IsPlaying);
        Assert.Null(new MusicLibrary { playlists = [Playlist(MusicScene.None, Track("x"))] }.For(MusicScene.None));
    }

    [Fact]
    public void While_another_application_plays_music_no_track_starts_and_the_director_asks_again_after_a_gap()
    {
        bool other = true;
        int asked = 0;
        OtherAudio.UseProbe(_rig.Host.Runtime, () =>
        {
            asked++;
            return other;
        });
        var list = Playlist(MusicScene.Home, Track("home", 5));
        list.gapSeconds = new(2f, 2f);
        Use(list);
        Music.SetScene(MusicScene.Home);

        _rig.RunFor(5);
        Assert.Empty(_rig.Output.Plays);
        // Gaps of 2 s leave room for two or three asks in 5 s; asking on each frame would give far
        // more.
        Assert.InRange(asked, 2, 3);

        other = false;
        _rig.RunFor(2.1);
        Assert.Equal(["home"], Starts());
    }

    [Fact]
    public void Our_own_fading_music_never_counts_as_another_application_playing()
    {
        var switched = false;
        OtherAudio.UseProbe(_rig.Host.Runtime, () => switched);
        Use(Playlist(MusicScene.Home, Track("home")), Playlist(MusicScene.Map, Track("map")));
        Music.SetScene(MusicScene.Home);
        _rig.RunFor(3);

        // A platform that hears all music on the device hears our own fading track too.
        switched = true;
        Music.SetScene(MusicScene.Map);
        _rig.RunFor(0.5);

        Assert.Equal(["home", "map"], Starts());
    }

    [Fact]
    public void A_failing_probe_logs_a_warning_and_counts_as_no_other_music()
    {
        OtherAudio.UseProbe(_rig.Host.Runtime, () => throw new InvalidOperationException("no audio manager"));
        Use(Playlist(MusicScene.Home, Track("home")));
        Music.SetScene(MusicScene.Home);

        _rig.RunFor(0.5);

        Assert.Equal(["home"], Starts());
        Assert.Contains("[Kelvaris] isMusicActive failed: no audio manager", _rig.Host.Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Battle starts at 10.0 s with bars of 2 s. From 13.9 s the lead reaches 14.05 s, past the
    /// line at 14, so the start moves to 16. From 13.7 s it reaches 13.85 s, and 14 still serves.
    /// </summary>
    [Theory]
    [InlineData(13.9, 16.0)]
    [InlineData(13.7, 14.0)]
    public void The_intense_track_starts_on_the_next_bar_line_at_least_the_lead_ahead(double now, double expected)
    {
        var battle = Playlist(MusicScene.Battle, Track("battle", 60, bpm: 120f));
        battle.intense = Track("intense", 10);
        Use(battle);
        _rig.RunUntil(9.85);
        Music.SetScene(MusicScene.Battle);
        _rig.RunUntil(now);
        Assert.Equal(10.0, _rig.Output.Plays.Single().Time, 1e-6);

        Music.SetIntensity(true);
        // By 0.6 s after the bar line battle has stopped and the intense track is at full level,
        // so this change is quicker than one between scenes.
        _rig.RunUntil(expected + 0.6);

        var intense = _rig.Output.Plays.Last();
        Assert.Equal(("intense", true), (intense.Clip, intense.Loop));
        Assert.Equal(expected, intense.Time, 1e-6);
        Assert.False(MusicA.IsPlaying);
        Assert.Equal(0.6f, MusicB.Volume, 0.0001f);
    }

    [Fact]
    public void An_intensity_request_before_any_track_sounds_waits_for_one_and_a_release_keeps_the_intense_track()
    {
        // A tempo of zero gives no bar lines to wait for, so both starts fit into the first
        // second.
        var battle = Playlist(MusicScene.Battle, Track("battle", 60, bpm: 0f));
        battle.intense = Track("intense", 10);
        Use(battle);

        Music.SetScene(MusicScene.Battle);
        Music.SetIntensity(true);
        _rig.RunFor(1);
        Assert.Equal(["battle", "intense"], Starts());

        Music.SetIntensity(false);
        Music.SetIntensity(true);
        _rig.RunFor(5);
        Music.SetIntensity(false);
        _rig.RunFor(5);

        Assert.Equal(["battle", "intense"], Starts());
        Assert.Equal("intense", MusicB.Clip!.Name);
        Assert.True(MusicB.IsPlaying);
    }

    [Fact]
    public void A_new_scene_drops_the_intense_request()
    {
        var battle = Playlist(MusicScene.Battle, Track("battle", 60));
        battle.intense = Track("intense", 10);
        Use(battle, Playlist(MusicScene.Home, Track("home")));
        // Home has no intense track to answer the request. Battle has one and would start it if
        // the request outlived the change of scene.
        Music.SetScene(MusicScene.Home);
        Music.SetIntensity(true);
        _rig.RunFor(1);

        Music.SetScene(MusicScene.Battle);
        _rig.RunFor(3);

        Assert.Equal(["home", "battle"], Starts());
    }

    [Fact]
    public void A_modal_screen_ducks_the_music_to_a_third_within_a_quarter_second_and_closing_it_eases_back()
    {
        // With the setting at 1 the source's volume equals the duck factor, so both can be held
        // against 0.35.
        AudioVolumes.Music = 1f;
        Use(Playlist(MusicScene.Home, Track("home", 60)));
        Music.SetScene(MusicScene.Home);
        _rig.RunFor(2);
        var modal = new ModalRig();
        UiTapHook.Attach(new Kelvaris.Engine.UI.UiElement(), _rig.Host.Runtime, modal);

        modal.Set(true);
        _rig.RunFor(0.1);
        Assert.InRange(Music.DuckFactor, 0.6f, 0.75f);
        _rig.RunFor(0.13);
        Assert.Equal(0.35f, Music.DuckFactor);
        Assert.Equal(0.35f, MusicA.Volume, 0.0001f);

        modal.Set(false);
        _rig.RunFor(0.25);
        Assert.Equal(1f, Music.DuckFactor);

        modal.Set(true);
        _rig.RunFor(0.3);
        // The modal is still open here. Attaching without a modal state must lift the duck as
        // well, since nothing is left to report the closing.
        UiTapHook.Attach(new Kelvaris.Engine.UI.UiElement(), _rig.Host.Runtime, null);
        _rig.RunFor(0.3);
        Assert.Equal(1f, Music.DuckFactor);
    }

    /// <summary>
    /// Raises changes but keeps no state, so a call to Set before Attach has subscribed reaches
    /// nobody.
    /// </summary>
    private sealed class ModalRig : IModalState
    {
        public event Action<bool>? ModalStateChanged;

        public void Set(bool open) => ModalStateChanged?.Invoke(open);
    }
}
