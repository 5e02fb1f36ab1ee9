/*
 * Brings the battle scene up in its constructor, in an order that matters: shared state is reset,
 * BattleContext is filled, the host is made current, audio, input and UI are installed, and then
 * the scene is loaded. Tests drive Host by frames and read through properties that look the scene
 * objects up on each access. BattleContext belongs to the process, so two rigs must not be alive
 * together.
 */
using Kelvaris.Audio;
using Kelvaris.Battle;
using Kelvaris.Client.Battle.Tests.Battle;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;
using Kelvaris.UI;

namespace Kelvaris.Client.Battle.Tests.Hud;

/// <summary>
/// The battle scene with its HUD and sound hooks on a headless host with the shipped content: a practice battle
/// over a small base, the UI laid out with a fixed-advance measurer and every sound start recorded.
/// </summary>
internal sealed class HudRig : IDisposable
{
    private readonly RecordingAudioOutput _output = new(new ManualAudioClock());
    /// <summary>
    /// Maps a clip's name to its effect, because the recorded plays are matched by clip name. If
    /// two entries share a clip, the later one wins.
    /// </summary>
    private readonly Dictionary<string, SfxId> _clips = new(StringComparer.Ordinal);

    public HudRig(Dictionary<string, int>? army = null, bool turret = false)
    {
        ProcessState.Reset();
        // The scene takes its base and army from this static context, so both must be in place
        // before Load.
        BattleContext.Blueprint = new BaseBlueprint
        {
            DisplayName = "Drill Yard",
            Buildings = turret
                ? [new BlueprintBuilding { DefinitionId = "command_station", X = 8, Y = 8 }, new BlueprintBuilding { DefinitionId = "pulse_turret", X = 3, Y = 3 }]
                : [new BlueprintBuilding { DefinitionId = "command_station", X = 8, Y = 8 }],
        };
        BattleContext.ArmySnapshot = army ?? new Dictionary<string, int> { ["trooper"] = 2, ["ranger"] = 1 };
        Host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        Host.Runtime.MakeCurrent();
        AudioSystem.Install(Host.Runtime, _output, new ManualAudioClock());
        InputSystem.Install(Host.Runtime, Input);
        UiSystem.Install(Host.Runtime, new FixedAdvanceTextMeasurer());
        BattleScene.Register(Host.Runtime.Scenes);
        Host.Runtime.Scenes.Load(BattleScene.Name);
        // The scene needs these frames to come up before the audio catalog can be read from the
        // service.
        Host.RunFrames(2, 0.02f);
        foreach (var entry in AudioService.Instance.Catalog!.Entries)
        {
            foreach (var clip in entry?.Cue?.Clips ?? [])
            {
                if (clip is not null)
                    _clips[clip.Name] = entry!.Id;
            }
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// An initializer runs before the constructor body, so the source exists when InputSystem is
    /// installed with it.
    /// </summary>
    public ScriptedInputSource Input { get; } = new(1280, 720);

    public BattleFlow Flow => Host.Runtime.Scenes.FindFirst<BattleFlow>()!;

    public BattleHudController Hud => Host.Runtime.Scenes.FindFirst<BattleHudController>()!;

    public AudioHooksBattle Sounds => Host.Runtime.Scenes.FindFirst<AudioHooksBattle>()!;

    public UiElement Root => Hud.Root!;

    /// <summary>The effects started so far, in order.</summary>
    public List<SfxId> Played => _output.Plays.Where(p => _clips.ContainsKey(p.Clip)).Select(p => _clips[p.Clip]).ToList();

    /// <summary>The looping sounds started so far, by their effect.</summary>
    public List<SfxId> Loops => _output.Plays.Where(p => p.Loop && _clips.ContainsKey(p.Clip)).Select(p => _clips[p.Clip]).ToList();

    public T Find<T>(string name)
        where T : UiElement => Root.Find<T>(name)!;

    /// <summary>
    /// A missing name comes back as null despite the return type, and the test then fails where the
    /// element is first used.
    /// </summary>
    public UiElement Find(string name) => Root.Find(name)!;

    public void Dispose()
    {
        ProcessState.Reset();
        Host.Dispose();
    }
}
