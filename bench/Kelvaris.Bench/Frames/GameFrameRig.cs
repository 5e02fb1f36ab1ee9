using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.UI;
using Kelvaris.Rules;
using Kelvaris.Server;
using Kelvaris.UI;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// The game as the launcher composes it, without the window: every scene of <see cref="GameScenes"/>, the UI laid out
/// for 1280 × 720 with the shipped fonts and the window's text measurer, silent sound, a scripted pointer, and a
/// player signed in to a game server in this process. Frames run on a manual clock at 60 Hz.
/// </summary>
internal sealed class GameFrameRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public const int Width = 1280;
    public const int Height = 720;
    public const int BaseBuildings = 60;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaris-frames-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopText _text;

    public GameFrameRig()
    {
        BattleContext.Clear();
        Server = GameServer.StartAsync(new GameServerOptions { Port = 0, DataFolder = Path.Combine(_folder, "server") }).GetAwaiter().GetResult();
        Host = new HeadlessHost(dataFolder: Path.Combine(_folder, "client"), resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        var runtime = Host.Runtime;
        runtime.MakeCurrent();
        ServerConfig.Use(runtime, Server.BaseUrl);
        InputSystem.Install(runtime, new ScriptedInputSource(Width, Height));
        RenderSystem.Install(runtime);
        var clock = new ManualAudioClock();
        AudioSystem.Install(runtime, new SilentAudioOutput(clock), clock);
        // Made without a graphics device, which measuring does not need; the constructor is called by reflection
        // because its device parameter is a type of the window library that only the platform may name.
        _text = (DesktopText)Activator.CreateInstance(typeof(DesktopText), Path.Combine(AppContext.BaseDirectory, "content", "fonts"), null)!;
        UiSystem.Install(runtime, new FontTextMeasurer(_text), new PanelSettings { ReferenceResolution = new Vector2(Width, Height), Match = 0.5f });
        GameScenes.RegisterAll(runtime.Scenes);
        Host.RunFrame(FrameSeconds);
        var services = GameServices.Ensure();
        services.Sync.Begin();
        Wait(() => services.Sync.Pulled && DeviceIdentity.PlayerId.Length > 0, "the player did not sign in");
    }

    public GameServer Server { get; }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public string? ActiveScene => Runtime.Scenes.ActiveScene?.Name;

    /// <summary>A level-30 base of <see cref="BaseBuildings"/> buildings, a few under construction, every zone open.</summary>
    public void GiveFullBase()
    {
        var store = GameServices.Instance.Store;
        var now = StateEngine.Iso(store.Now);
        Server.ChangeState(DeviceIdentity.PlayerId, state =>
        {
            state.Level = 30;
            state.DronesBuilt = 3;
            state.UnlockedZones.Clear();
            state.UnlockedZones.AddRange(store.Engine.Territory(state).Zones.Select(z => z.Id));
            state.Buildings.RemoveAll(b => b!.DefinitionId != "command_station");
            state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = "drone_hub", X = 1, Y = 1, Level = 4 });
            string[] kinds = ["regolith_extractor", "regolith_silo", "barracks", "pulse_turret"];
            for (int i = 0; state.Buildings.Count < BaseBuildings; i++)
            {
                var record = new BuildingDto { Uid = state.NextUid++, DefinitionId = kinds[i % kinds.Length], X = 1 + (3 * (i % 12)), Y = 4 + (3 * (i / 12)), Level = 1 + (i % 3) };
                if (i % 20 == 0)
                    (record.ConstructionStartUtc, record.BuildSeconds) = (now, 36000);
                state.Buildings.Add(record);
            }
        });
        GameServices.Instance.Sync.RequestPull();
        Wait(() => store.State?.Buildings.Count == BaseBuildings, "the full base was not pulled");
    }

    /// <summary>Loads a scene through the loading screen and runs frames until it has settled.</summary>
    public void Load(string scene, Func<bool> ready)
    {
        SceneLoader.Load(scene);
        Wait(() => ActiveScene == scene && !SceneLoader.IsLoading && ready(), scene + " did not load");
    }

    public void Frame() => Host.RunFrame(FrameSeconds);

    public void Wait(Func<bool> condition, string failure)
    {
        if (!Host.RunUntilReal(condition, Patience, FrameSeconds))
            throw new InvalidOperationException("[Kelvaris] Frame bench: " + failure + ".");
    }

    public void Dispose()
    {
        BattleContext.Clear();
        Host.Dispose();
        _text.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the server's storage stays behind in the temporary folder.
        }
    }
}
