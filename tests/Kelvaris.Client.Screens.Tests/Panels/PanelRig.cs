using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Battle;
using Kelvaris.Buildings;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Panels;

/// <summary>
/// The home scene with its side panels (and, unless a test leaves it out, the HUD) on a headless window of
/// 1280 × 720 with a scripted pointer and the shipped content. Every request goes to a closed port, so the commands
/// the panels send stay unconfirmed and the shaped game stays.
/// </summary>
internal sealed class PanelRig : IDisposable
{
    public PanelRig(Action<GameStateDto>? shape = null, bool hud = true, string? template = null, bool flow = true)
    {
        (Host, Input) = HomeHostRig.Start(shape, Audio, HudRig.ClosedPort);
        var custom = template is null ? null : UiTemplate.Parse(template, "panels-test.ui.xml");
        Runtime.Scenes.Register(HomeScene.Name, scene =>
        {
            HomeScene.Build(scene);
            if (flow)
                HomeFlow.Build(scene);
            if (hud)
                HomeHud.Build(scene);
            HomePanels.Build(scene, custom);
        });
        Runtime.Scenes.Load(HomeScene.Name);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public RecordingAudioOutput Audio { get; } = new(new ManualAudioClock());
    public ScriptedInputSource Input { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameStore Store => GameServices.Instance.Store;
    public GameStateDto State => Store.State!;
    public MapController Map => Runtime.Scenes.FindFirst<MapController>()!;
    public PlacementController Placement => Runtime.Scenes.FindFirst<PlacementController>()!;
    public HudController? Hud => Runtime.Scenes.FindFirst<HudController>();
    public ArmyPanelController Army => Runtime.Scenes.FindFirst<ArmyPanelController>()!;
    public ExpansionPanelController Expansion => Runtime.Scenes.FindFirst<ExpansionPanelController>()!;

    public UiElement Root => Army.SceneObject.GetComponent<UiDocument>()!.Root!;

    public T Find<T>(string name)
        where T : UiElement => Root.Find<T>(name)!;

    public UiElement Find(string name) => Root.Find(name)!;

    public string Text(string name) => Find<Label>(name).Text;

    public bool Visible(string name) => SidePanel.IsVisible(Root.Find(name));

    public Building View(BuildingDto record) => Map.ViewOf(record.Uid)!;

    public void Select(BuildingDto record) => Placement.Select(View(record));

    public IReadOnlyList<HitButton> Buttons(string container, string className) =>
        Find(container).Children.OfType<HitButton>().Where(b => b.HasClass(className)).ToList();

    /// <summary>Taps the ground of the first locked zone, as the map reports it.</summary>
    public TerritoryZone TapLockedZone()
    {
        var zone = Map.Territory.Zones.First(z => !Map.Territory.IsUnlocked(Corner(z)));
        Map.NotifyGroundTapped(Corner(zone));
        return zone;
    }

    private static CellCoord Corner(TerritoryZone zone) => new(zone.Rect.X, zone.Rect.Y);

    public void Click(UiElement element) => HomeHostRig.Click(Host, Input, element);

    /// <summary>Writes a changed record back as the store's state, as a server rebase would.</summary>
    public void Reload()
    {
        Store.Load(State);
        Host.RunFrame();
    }

    /// <summary>Adds a finished building to a state being shaped, on the next uid.</summary>
    public static BuildingDto Add(GameStateDto state, string id, int x, int y, int level = 1)
    {
        var record = new BuildingDto { Uid = state.NextUid++, DefinitionId = id, X = x, Y = y, Level = level };
        state.Buildings.Add(record);
        return record;
    }

    public static string Ago(double seconds) => StateEngine.Iso(DateTime.UtcNow.AddSeconds(-seconds));

    /// <summary>Whether one of the sound's clips was started since the last <see cref="RecordingAudioOutput.Clear"/>.</summary>
    public bool Played(SfxId id)
    {
        var clips = AudioService.Instance.Catalog?.Cue(id)?.Clips.Select(c => c?.Name).ToHashSet() ?? [];
        return Audio.Plays.Any(e => clips.Contains(e.Clip));
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
