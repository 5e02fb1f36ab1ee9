using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Audio;

/// <summary>
/// The battle scene's sounds: the battle ambience and music, the tap sound, one effect for each event of the battle
/// view, the fire loop by the burning ruins, the intense music in the last seconds and the closing sting.
/// </summary>
public sealed class AudioHooksBattle : Component
{
    public const float IntenseSeconds = 30f;
    public const float AmbientFadeSeconds = 1f;
    public const float FireBase = 0.3f;
    public const float FirePerRuin = 0.15f;

    private readonly Dictionary<string, AudioCue?> _cues = new(StringComparer.Ordinal);
    private BattleFlow? _flow;
    private MusicDirector? _music;

    /// <summary>The fire loop's intensity for so many burning ruins.</summary>
    public static float FireIntensity(int burning) => burning <= 0 ? 0f : MathF.Min(1f, FireBase + (FirePerRuin * burning));

    /// <summary>Whether the intense music is asked for: the last seconds of a battle still running.</summary>
    public static bool WantsIntense(float remaining, bool over) => !over && remaining <= IntenseSeconds;

    /// <summary>Whether the last frame asked for the intense music.</summary>
    public bool IntenseAsked { get; private set; }

    protected override void OnStart()
    {
        AudioService.Instance.SetAmbient(AmbientId.Battle, AmbientFadeSeconds);
        _music = MusicDirector.Instance;
        _music.SetScene(MusicScene.Battle);
        UiTapHook.AttachScene(Runtime, UiNavigator.For);
        WireView(Runtime.Scenes.FindFirst<BattleView>());
        _flow = Runtime.Scenes.FindFirst<BattleFlow>();
        if (_flow is not null)
            _flow.Ended += OnEnded;
    }

    protected override void OnUpdate()
    {
        if (_flow?.Sim is not { } sim || _music is null)
            return;
        IntenseAsked = WantsIntense(sim.Config.MaxDurationSeconds - sim.Time, _flow.IsOver);
        _music.SetIntensity(IntenseAsked);
    }

    protected override void OnDestroy()
    {
        // The loop belongs to the audio service, which outlives the scene.
        if (GameServices.Exists)
            AudioService.Instance.SetLoop(SfxId.FireLoop, 0f);
    }

    internal void OnEnded(BattleResult? result)
    {
        _music?.Duck(true);
        AudioService.Instance.Play(result is { Stars: >= 1 } ? SfxId.Victory : SfxId.Defeat);
    }

    private void WireView(BattleView? view)
    {
        if (view is null)
            return;
        var audio = AudioService.Instance;
        view.Sound += (sound, point) => audio.Play(sound == BattleSound.Explosion ? SfxId.Explosion : SfxId.Impact, point);
        view.BuildingCollapsed += point => audio.Play(SfxId.BuildingCollapse, point);
        view.BurningChanged += OnBurning;
        view.WeaponFired += OnShot;
        view.UnitDeployed += OnDeployed;
        view.UnitDied += OnDied;
    }

    internal static void OnBurning(int burning) => AudioService.Instance.SetLoop(SfxId.FireLoop, FireIntensity(burning));

    internal void OnShot(WeaponDefinition? weapon, bool defence, Vector3 point) =>
        PlayCue(weapon?.ShotCue, point, defence ? SfxId.ShotTurret : SfxId.ShotRifle);

    internal void OnDeployed(UnitDefinition? unit, Vector3 point) => PlayCue(unit?.DeployCue, point, null);

    internal void OnDied(UnitDefinition? unit, Vector3 point) => PlayCue(unit?.DeathCue, point, SfxId.UnitDeath);

    // Each weapon's cue looked up once, a missing one too, which the resources would look for on disk at every shot.
    private AudioCue? CueAt(string path)
    {
        if (!_cues.TryGetValue(path, out var cue))
            _cues[path] = cue = Runtime.Resources.Load<AudioCue>(path);
        return cue;
    }

    /// <summary>The cue at the path where it exists, else the fallback (none: silence).</summary>
    private void PlayCue(string? path, Vector3 point, SfxId? fallback)
    {
        var cue = path is { Length: > 0 } ? CueAt(path) : null;
        if (cue is not null)
            AudioService.Instance.Play(cue, point);
        else if (fallback is { } id)
            AudioService.Instance.Play(id, point);
    }
}
