using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Audio;

/// <summary>
/// The background music: one playlist per music scene, tracks picked at random without repeating the last one,
/// silent gaps between them, starts scheduled slightly ahead on the audio clock, fades on scene changes, a switch on
/// a bar line to the battle's intense track, and ducking while a modal screen is open. It sits beside the audio
/// service on the services object, so the music goes on across scene loads.
/// </summary>
public sealed partial class MusicDirector : Component
{
    public const double FadeSeconds = 1.5;
    public const double IntenseFadeSeconds = 0.5;
    public const double Lead = 0.15;
    public const float DuckLevel = 0.35f;
    public const float DuckSpeed = 3.0f;

    private MusicLibrary? _library;
    private Voice _a = null!;
    private Voice _b = null!;
    private Voice? _current;
    private Playlist? _playlist;
    private int _lastTrack = -1;
    private double _nextStart = -1;
    private bool _intense;
    private bool _intensePending;
    private bool _ducked;
    private float _duck = 1f;

    /// <summary>The director beside the audio service.</summary>
    public static MusicDirector Instance =>
        AudioService.Instance.SceneObject.GetComponent<MusicDirector>()
        ?? AudioService.Instance.SceneObject.AddComponent<MusicDirector>();

    public MusicScene Scene { get; private set; } = MusicScene.None;

    /// <summary>The library is loaded and some playlist holds a track with a clip.</summary>
    public bool HasMusic => _library is { HasAnyMusic: true };

    /// <summary>The current voice's source plays (or waits for its scheduled start).</summary>
    public bool IsPlaying => _current?.Source.IsPlaying ?? false;

    /// <summary>The duck factor now, 1 when not ducked, easing towards <see cref="DuckLevel"/> while ducked.</summary>
    public float DuckFactor => _duck;

    private double Now => AudioSystem.Of(Runtime).Time;

    /// <summary>Switches playlists: the music fades out and a track of the new scene's playlist is scheduled.</summary>
    public void SetScene(MusicScene scene)
    {
        if (scene == Scene)
            return;
        Scene = scene;
        _intense = false;
        _intensePending = false;
        _lastTrack = -1;
        double now = Now;
        FadeOut(_current, now, FadeSeconds);
        _current = null;
        _playlist = _library?.For(scene);
        _nextStart = _playlist is { HasPlayableTrack: true } ? now + Lead : -1;
    }

    /// <summary>
    /// Requests or releases the intense track. A request that cannot be honoured yet (no track in charge) waits for
    /// one; a release leaves a playing intense track as it is.
    /// </summary>
    public void SetIntensity(bool on)
    {
        if (on == _intense)
            return;
        _intense = on;
        _intensePending = on;
        if (on)
            TrySwitchToIntense();
    }

    /// <summary>Requests or releases ducking.</summary>
    public void Duck(bool on) => _ducked = on;

    /// <summary>Releases ducking, as a new scene's screens begin with no modal screen open.</summary>
    public void ClearDuck() => _ducked = false;

    /// <summary>Replaces the music library (tests play their own playlists).</summary>
    internal void UseLibrary(MusicLibrary? library) => _library = library;

    protected override void OnWake()
    {
        _library = AudioAssets.Current?.Load<MusicLibrary>(MusicLibrary.ResourcePath);
        _a = new Voice(CreateSource("musicA"));
        _b = new Voice(CreateSource("musicB"));
    }

    protected override void OnUpdate()
    {
        float target = _ducked ? DuckLevel : 1f;
        float step = DuckSpeed * Runtime.Clock.UnscaledDeltaTime;
        _duck = Math.Abs(target - _duck) <= step ? target : _duck + MathF.Sign(target - _duck) * step;

        double now = Now;
        if (_playlist is not null && _nextStart >= 0 && now >= _nextStart - Lead)
        {
            if (IsPlaying || OwnVoicePlaying || !OtherAudio.IsPlaying)
                StartNextTrack(_nextStart);
            else
                _nextStart = now + Gap();
        }
        if (_current is { Looping: false } finished && now >= finished.End && _nextStart < 0)
            _nextStart = finished.End + Gap();
        if (_intensePending)
            TrySwitchToIntense();
        UpdateVoice(_a, now);
        UpdateVoice(_b, now);
    }

    // The platform cannot tell our own fading music from another application's, so while ours sounds it is ours.
    private bool OwnVoicePlaying => _a.Source.IsPlaying || _b.Source.IsPlaying;

    private double Gap() => _playlist is null || _playlist.LoopSingle
        ? 0.0
        : MusicTiming.Gap(_playlist.GapSeconds.X, _playlist.GapSeconds.Y, Runtime.Random.Value());

    private AudioSource CreateSource(string name)
    {
        var source = SceneObject.CreateChild(name).AddComponent<AudioSource>();
        source.Volume = 0f;
        source.Priority = 0;
        return source;
    }

    private void StartNextTrack(double at)
    {
        _nextStart = -1;
        int index = PickTrack(_playlist!, CueVariantPicker.Roll(Runtime.Random));
        if (index < 0)
            return;
        Track track = _playlist!.Tracks[index]!;
        // Decoded now, just ahead of its start; a file found unreadable is left out and another track tried.
        if (track.Clip is not { } clip)
        {
            _nextStart = at;
            return;
        }
        _lastTrack = index;
        _current = StartTrack(track, clip, at, _playlist.LoopSingle, FadeSeconds);
    }

    // Picks among the tracks that have a clip, so one without never silences the scene.
    internal int PickTrack(Playlist playlist, int roll)
    {
        var playable = new List<int>();
        for (int i = 0; i < playlist.Tracks.Count; i++)
        {
            if (playlist.Tracks[i] is { HasClip: true })
                playable.Add(i);
        }
        int pick = CueVariantPicker.Next(playable.Count, playable.IndexOf(_lastTrack), roll);
        return pick < 0 ? -1 : playable[pick];
    }

    private void TrySwitchToIntense()
    {
        if (_playlist?.Intense is not { HasClip: true } intense || _current is null)
            return;
        _intensePending = false;
        if (_current.Track == intense || intense.Clip is not { } clip)
            return;
        Track running = _current.Track!;
        double at = MusicTiming.NextBarLine(_current.Start, Now, running.Bpm, running.BeatsPerBar, Lead);
        FadeOut(_current, at, IntenseFadeSeconds);
        _current = StartTrack(intense, clip, at, loop: true, IntenseFadeSeconds);
        _nextStart = -1;
    }

    private Voice StartTrack(Track track, AudioClip clip, double at, bool loop, double fadeIn)
    {
        Voice voice = FreeVoice();
        voice.Source.Stop();
        voice.Source.Clip = clip;
        voice.Source.Loop = loop;
        voice.Source.PlayScheduled(at);
        voice.Track = track;
        voice.Start = at;
        voice.End = loop ? double.MaxValue : at + clip.Length;
        voice.Looping = loop;
        voice.SetFade(0f, at, 1f, at + fadeIn);
        return voice;
    }

    private Voice FreeVoice()
    {
        if (_current == _a)
            return _b;
        if (_current == _b || _a.Source.Clip is null)
            return _a;
        if (_b.Source.Clip is not null)
        {
            double now = Now;
            return _b.FadeAt(now) < _a.FadeAt(now) ? _b : _a;
        }
        return _b;
    }

    private static void FadeOut(Voice? voice, double from, double seconds)
    {
        if (voice?.Source.Clip is null)
            return;
        voice.SetFade(voice.FadeAt(from), from, 0f, from + seconds);
        voice.End = Math.Min(voice.End, from + seconds);
    }

    private void UpdateVoice(Voice voice, double now)
    {
        if (voice.Source.Clip is null)
            return;
        // A voice no longer in charge lets go of its clip once faded out or ended, so the decoded track is freed.
        if (voice != _current && ((now >= voice.FadeTo && voice.FadeB <= 0f) || now >= voice.End))
        {
            voice.Source.Stop();
            voice.Source.Clip = null;
            return;
        }
        voice.Source.Volume = (voice.Track?.Volume ?? 1f) * voice.FadeAt(now) * _duck * AudioVolumes.Music;
    }
}
