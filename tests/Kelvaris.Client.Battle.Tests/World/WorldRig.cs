using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Server;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Client.Battle.Tests.World;

/// <summary>One at a time, forced by <c>BattleContext</c> (the world map writes the hand-off) and <c>ServerClient.ClockSampled</c>.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World map";
}

/// <summary>
/// The "WorldMap" scene on a headless host with a UI panel of 1280 × 720 and scripted input, talking to the real game
/// server on a free 127.0.0.1 port as a signed-in player; "Home" and "Battle" are empty stand-ins to land on.
/// </summary>
internal sealed class WorldRig : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly ServerRig _server;
    private readonly List<SeenRequest> _seen = [];

    public WorldRig(int army = 6, bool start = true)
    {
        ProcessState.Reset();
        _server = ServerRig.Start();
        Server.RequestArrived += r =>
        {
            lock (Paths)
            {
                Paths.Add(r.Target);
                _seen.Add(r);
            }
        };
        Host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        Host.Runtime.MakeCurrent();
        Input = new ScriptedInputSource(Width, Height);
        InputSystem.Install(Host.Runtime, Input);
        UiSystem.Install(Host.Runtime, new FixedAdvanceTextMeasurer(), new PanelSettings { ReferenceResolution = new Vector2(Width, Height), Match = 0 });
        Runtime.Scenes.Register(WorldMapScene.Name, WorldMapScene.Build);
        Runtime.Scenes.Register("Home", _ => { });
        Runtime.Scenes.Register("Battle", _ => { });
        (Token, PlayerId) = SignIn();
        DeviceIdentity.Token = Token;
        SetArmy(army);
        if (start)
            Open();
    }

    public GameServer Server => _server.Server;
    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public string Token { get; }
    public string PlayerId { get; }
    public List<string> Paths { get; } = [];

    /// <summary>The requests of a path that reached the server, in order.</summary>
    public List<SeenRequest> Seen(string path)
    {
        lock (Paths)
            return _seen.Where(r => r.Target == path).ToList();
    }
    public WorldMapFlow Flow { get; private set; } = null!;
    public WorldMapHudController Hud { get; private set; } = null!;
    public WorldMapView View => Flow.View!;

    public int Calls(string path)
    {
        lock (Paths)
            return Paths.Count(p => p == path);
    }

    /// <summary>Gives the player the army on the server and in the client's store.</summary>
    public void SetArmy(int troopers, params UnitCountDto[] extra)
    {
        Server.ChangeState(PlayerId, s =>
        {
            s.Army.Clear();
            if (troopers > 0)
                s.Army.Add(new UnitCountDto { UnitId = "trooper", Count = troopers });
        });
        var state = Server.StateOf(PlayerId).State;
        state.Army.AddRange(extra);
        GameServices.Instance.Store.Load(state);
    }

    /// <summary>Loads the scene, points its flow at this server (or the address given) and runs until the world load has ended.</summary>
    public void Open(string? serverUrl = null)
    {
        Runtime.Scenes.Load(WorldMapScene.Name);
        Flow = Runtime.Scenes.FindFirst<WorldMapFlow>()!;
        Hud = Runtime.Scenes.FindFirst<WorldMapHudController>()!;
        Flow.UseServer(serverUrl ?? Server.BaseUrl);
        Host.RunFrame();
        Assert.True(Host.RunUntilReal(() => !Flow.IsLoading, TimeSpan.FromSeconds(20)), "the world did not load");
        Host.RunFrames(2);
    }

    public bool RunUntil(Func<bool> done) => Host.RunUntilReal(done, TimeSpan.FromSeconds(20));

    public WorldMapView.NodeVisual Attackable() => View.Nodes.First(n => n.Info.canAttack);

    /// <summary>Selects the node and waits until its base is scouted.</summary>
    public void Scout(WorldMapView.NodeVisual node)
    {
        Flow.Select(node);
        Assert.True(RunUntil(() => Flow.BaseOf(node.Info.id) is not null), "the base was not scouted");
        Host.RunFrame();
    }

    /// <summary>A left click at a world point, through the camera.</summary>
    public void ClickWorld(Vector3 world)
    {
        var camera = Flow.worldCamera!;
        var screen = camera.WorldToScreen(world);
        Input.MouseDown(new Vector2(screen.X, screen.Y)).NextFrame().MouseUp();
        Host.RunFrames(3);
    }

    public UiElement Element(string name) => Hud.Root!.Find(name)!;

    public string Text(string name) => ((TextElement)Element(name)).Text;

    private (string, string) SignIn()
    {
        ServerClient.Reply<ServerClient.AuthResponse>? reply = null;
        var owner = new SceneObject("signin", Runtime).AddComponent<CallOwner>();
        owner.StartTask(new ServerClient(Server.BaseUrl, Runtime).AuthDevice(Guid.NewGuid().ToString("N"), "Linux", r => reply = r));
        Assert.True(Host.RunUntilReal(() => reply is not null, TimeSpan.FromSeconds(20)), "no sign-in");
        Assert.True(reply!.Ok, reply.Error);
        owner.SceneObject.Destroy();
        return (reply.Body!.token!, reply.Body.playerId!);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Host.Dispose();
        _server.Dispose();
    }

    private sealed class CallOwner : Component;
}
