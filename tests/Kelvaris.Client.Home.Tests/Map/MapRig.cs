using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Home.Tests.Map;

/// <summary>
/// The game's home scene (the base with its HUD and menus) on a headless host with the shipped content, its store
/// holding a new game; a test may install systems of its own on the runtime before the services exist.
/// </summary>
internal sealed class MapRig : IDisposable
{
    public MapRig(Action<GameStateDto>? shape = null, Action<EngineRuntime>? prepare = null)
    {
        Host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        Host.Runtime.MakeCurrent();
        prepare?.Invoke(Host.Runtime);
        Input = new ScriptedInputSource(1280, 720);
        InputSystem.Install(Host.Runtime, Input);
        var state = Store.Engine.NewGame(Store.Now, null);
        shape?.Invoke(state);
        Store.Load(state);
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        Host.Runtime.Scenes.Load(HomeScene.Name);
        Host.RunFrame();
        Map = Host.Runtime.Scenes.FindFirst<MapController>()!;
    }

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public MapController Map { get; }
    public GameStore Store => GameServices.Instance.Store;
    public GameStateDto State => Store.State!;

    public BuildingDto Station => State.Buildings.First(b => b!.DefinitionId == "command_station")!;

    /// <summary>Adds a finished building to a state being shaped, on the next uid.</summary>
    public static BuildingDto Add(GameStateDto state, string id, int x, int y, int level = 1)
    {
        var record = new BuildingDto { Uid = state.NextUid++, DefinitionId = id, X = x, Y = y, Level = level };
        state.Buildings.Add(record);
        return record;
    }

    /// <summary>That many seconds before now on the device clock of the current runtime.</summary>
    public static string Ago(double seconds) => StateEngine.Iso(EngineRuntime.RequireCurrent().UtcNow.AddSeconds(-seconds));

    public void Dispose() => Host.Dispose();
}
