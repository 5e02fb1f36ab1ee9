using System.Numerics;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Audio;

/// <summary>
/// Every sound effect of the client: one-shots by id or cue on a pool of <see cref="PoolSize"/> voices (rate-limited
/// per cue, at most so many voices per cue, stolen by priority), looping sounds with eased volumes, the ambient loop
/// with crossfades, and the mute switch. Lives on the services object, so it outlasts every scene.
/// </summary>
public sealed partial class AudioService : Component
{
    public const string MutedKey = "audio.muted";
    public const int PoolSize = 16;
    public const float MaxPan = 0.6f;
    public const float OffScreenVolume = 0.35f;
    public const float LoopFadePerSecond = 1.5f;
    public const string MissingCatalogWarning = "[Kelvaris] SfxCatalog not found in Resources/Audio — sounds disabled.";

    private readonly AudioSource[] _pool = new AudioSource[PoolSize];
    private readonly VoicePool _voices = new(PoolSize);
    private SfxCatalog? _catalog;
    private Func<int, bool>? _isPlaying;
    private bool _muted;
    private Camera? _camera;
    private Action? _volumesChanged;

    /// <summary>The service on the services object, added there on first use.</summary>
    public static AudioService Instance
    {
        get
        {
            var holder = GameServices.Instance.SceneObject;
            return holder.GetComponent<AudioService>() ?? holder.AddComponent<AudioService>();
        }
    }

    public SfxCatalog? Catalog => _catalog;

    /// <summary>One-shot sounds started so far.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Mutes or unmutes all audio (the listener's volume) and stores the choice.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            AudioSystem.Of(Runtime).MasterVolume = value ? 0f : 1f;
            Runtime.Preferences.SetInt(MutedKey, value ? 1 : 0);
            Runtime.Preferences.Save();
        }
    }

    public void Play(SfxId id) => Play(_catalog?.Cue(id), null);

    public void Play(SfxId id, Vector3 worldPosition) => Play(_catalog?.Cue(id), worldPosition);

    public void Play(AudioCue? cue) => Play(cue, null);

    public void Play(AudioCue? cue, Vector3 worldPosition) => Play(cue, (Vector3?)worldPosition);

    /// <summary>Replaces the sound catalog (tests play their own cues by id).</summary>
    internal void UseCatalog(SfxCatalog? catalog) => _catalog = catalog;

    protected override void OnWake()
    {
        _catalog = AudioAssets.Current?.Load<SfxCatalog>(SfxCatalog.ResourcePath);
        if (_catalog is null)
            Runtime.Logger.Warning(MissingCatalogWarning);
        for (int i = 0; i < PoolSize; i++)
            _pool[i] = CreateSource("sfx" + i, loop: false);
        _ambA = CreateSource("ambA", loop: true);
        _ambB = CreateSource("ambB", loop: true);
        _muted = Runtime.Preferences.GetInt(MutedKey) == 1;
        AudioSystem.Of(Runtime).MasterVolume = _muted ? 0f : 1f;
        _volumesChanged = OnVolumesChanged;
        AudioVolumes.Changed += _volumesChanged;
        if (SceneObject.GetComponent<MusicDirector>() is null)
            SceneObject.AddComponent<MusicDirector>();
    }

    protected override void OnLateUpdate() => UpdateLoops(Runtime.Clock.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (_volumesChanged is not null)
            AudioVolumes.Changed -= _volumesChanged;
    }

    private void Play(AudioCue? cue, Vector3? position)
    {
        if (cue is null || !cue.HasClips)
            return;
        float now = Runtime.Clock.UnscaledTime;
        if (!cue.TryStart(now))
            return;
        int slot = _voices.Acquire(cue, cue.MaxVoices, cue.Priority, now, _isPlaying ??= i => _pool[i].IsPlaying);
        if (slot < 0)
            return;
        AudioClip? clip = cue.PickClip(CueVariantPicker.Roll(Runtime.Random));
        if (clip is null)
            return;
        float level = cue.Volume * AudioVolumes.Of(cue.Bus);
        float pan = 0f;
        if (position is { } at && cue.Spatial)
            (level, pan) = Place(at, level);
        AudioSource source = _pool[slot];
        source.Stop();
        source.Clip = clip;
        source.Volume = level;
        source.Pan = pan;
        source.Pitch = 1f + Runtime.Random.Range(-cue.PitchJitter, cue.PitchJitter);
        source.Play();
        PlayCount++;
    }

    // Pans by the position across the view and softens sounds outside it.
    private (float Level, float Pan) Place(Vector3 world, float level)
    {
        if (_camera is not { IsActiveAndEnabled: true, IsAlive: true })
            _camera = Camera.MainOf(Runtime);
        if (_camera is null)
            return (level, 0f);
        Vector3 viewport = _camera.WorldToViewport(world);
        float pan = Math.Clamp((viewport.X - 0.5f) * 2f, -1f, 1f) * MaxPan;
        bool outside = viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f;
        return (outside ? level * OffScreenVolume : level, pan);
    }

    private AudioSource CreateSource(string name, bool loop)
    {
        var source = SceneObject.CreateChild(name).AddComponent<AudioSource>();
        source.Loop = loop;
        source.Volume = loop ? 0f : 1f;
        return source;
    }

    // Only this runtime's volume changes speak for this runtime's sound.
    private void OnVolumesChanged()
    {
        if (EngineRuntime.Current == Runtime)
            ApplyAmbientVolume();
    }
}
