using System.Numerics;
using Kelvaris.Audio;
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

namespace Kelvaris.Client.Screens.Tests.Menus;

/// <summary>
/// The HUD's home scene with the menus added, every effect played recorded by its id. The server's time can be moved
/// ahead, which is how a test waits for a timer. The menu tests share the HUD tests' collection, as they build on the
/// HUD's rig.
/// </summary>
internal sealed class MenusRig : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Dictionary<string, SfxId> _clips = [];
    private readonly HudRig _hud;
    private Vector2 _last;

    public MenusRig(Action<GameStateDto>? shape = null)
    {
        _hud = new HudRig(shape, more: HomeMenus.Build);
        Host.RunFrame();
        foreach (var entry in AudioService.Instance.Catalog!.Entries)
        {
            foreach (var clip in entry?.Cue?.Clips ?? [])
            {
                if (clip is not null)
                    _clips[clip.Name] = entry!.Id;
            }
        }
        _hud.Audio.Clear();
    }

    public HeadlessHost Host => _hud.Host;
    public ScriptedInputSource Input => _hud.Input;
    public EngineRuntime Runtime => Host.Runtime;
    public GameStore Store => GameServices.Instance.Store;
    public GameStateDto State => Store.State!;
    public MapController Map => Runtime.Scenes.FindFirst<MapController>()!;
    public PlacementController Placement => Runtime.Scenes.FindFirst<PlacementController>()!;
    public BuildMenuController Build => Runtime.Scenes.FindFirst<BuildMenuController>()!;
    public BuildingMenuController Menu => Runtime.Scenes.FindFirst<BuildingMenuController>()!;
    public BuildingOverlayController Overlays => Runtime.Scenes.FindFirst<BuildingOverlayController>()!;
    public HudController Hud => Runtime.Scenes.FindFirst<HudController>()!;
    public UiElement Root => Build.SceneObject.GetComponent<UiDocument>()!.Root!;

    /// <summary>Every effect played since the rig was made, in order.</summary>
    public List<SfxId> Sounds => _hud.Audio.Plays.Where(p => _clips.ContainsKey(p.Clip)).Select(p => _clips[p.Clip]).ToList();

    public int Count(SfxId id) => Sounds.Count(s => s == id);

    public T Find<T>(string name)
        where T : UiElement => Root.Find<T>(name)!;

    public Building View(string id) => Map.Buildings.First(b => b.Definition.Id == id);

    public BuildingDefinition Definition(string id) => Map.Definition(id)!;

    /// <summary>Adds a finished building to a state being shaped, on the next uid.</summary>
    public static BuildingDto Add(GameStateDto state, string id, int x, int y, int level = 1)
    {
        var record = new BuildingDto { Uid = state.NextUid++, DefinitionId = id, X = x, Y = y, Level = level };
        state.Buildings.Add(record);
        return record;
    }

    /// <summary>That many seconds before now on the device clock of the current runtime.</summary>
    public static string Ago(double seconds) => StateEngine.Iso(EngineRuntime.RequireCurrent().UtcNow.AddSeconds(-seconds));

    /// <summary>Moves the server's time ahead, as a clock sample from a server that far ahead would.</summary>
    public void Advance(TimeSpan by)
    {
        var clock = GameServices.Instance.Clock;
        var offset = clock.Offset + by;
        var now = Host.Runtime.UtcNow;
        clock.Sample(now, now + offset, now + offset, now);
        Store.Tick();
        Host.RunFrame();
    }

    /// <summary>The screen point (bottom-up, as the input gives it) of an element's centre, after a layout.</summary>
    public Vector2 ScreenOf(UiElement element)
    {
        Host.RunFrame();
        var centre = element.WorldBound.Center;
        var scale = Root.Panel!.Scale;
        return new Vector2(centre.X * scale, Height - (centre.Y * scale));
    }

    public void Click(UiElement element)
    {
        var at = ScreenOf(element);
        Input.MouseMove(at).MouseDown(at).NextFrame().MouseUp();
        Host.RunFrames(2);
    }

    public void Press(Vector2 at)
    {
        _last = at;
        Input.MouseMove(at).MouseDown(at).NextFrame();
        Host.RunFrame();
    }

    public void MoveTo(Vector2 at, int steps = 4)
    {
        var from = _last;
        for (var i = 1; i <= steps; i++)
        {
            Input.MouseMove(Vector2.Lerp(from, at, (float)i / steps)).NextFrame();
            Host.RunFrame();
        }
        _last = at;
    }

    public void Release()
    {
        Input.MouseUp().NextFrame();
        Host.RunFrames(2);
    }

    public static bool IsShown(UiElement? element) => element is not null && element.Style.Display != Display.None;

    public void Dispose() => _hud.Dispose();
}
