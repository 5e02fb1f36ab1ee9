using System.Collections;
using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Server;

namespace Kelvaris.Client.Battle.Tests.Battle;

/// <summary>One at a time, forced by <c>BattleContext</c> (the battle's hand-off) and <c>ServerClient.ClockSampled</c>.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlowCollection
{
    public const string Name = "Battle flow";
}

/// <summary>
/// One player's client against the real loopback game server (through a relay that can lose answers): the home,
/// battle and world map scenes on a headless host, the services root syncing with the server, and a second player
/// to attack.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    private readonly ServerRig _server;
    public const string Unit = "trooper";
    public const string WorldMap = "WorldMap";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaris-flow-" + Guid.NewGuid().ToString("N"));
    private readonly List<SeenRequest> _seen = [];

    /// <summary>
    /// A rig whose host also lays out the UI (the battle HUD) when <paramref name="ui"/> is set, with the real world map
    /// scene in place of an empty one when <paramref name="map"/> is set.
    /// </summary>
    public FlowRig(bool ui = false, bool map = false)
    {
        ProcessState.Reset();
        _server = ServerRig.Start();
        Server.RequestArrived += r =>
        {
            lock (_seen)
                _seen.Add(r);
        };
        Relay = new AnswerLosingRelayRig(Server.BaseUrl);
        Host = new HeadlessHost(dataFolder: _folder, resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        ProcessState.On(Host.Runtime, server: Relay.BaseUrl);
        Input = new ScriptedInputSource(1280, 720);
        InputSystem.Install(Host.Runtime, Input);
        if (ui)
            Engine.UI.UiSystem.Install(Host.Runtime, new FixedAdvanceTextMeasurer());
        var scenes = Host.Runtime.Scenes;
        BattleScene.Register(scenes);
        scenes.Register(HomeScene.Name, scene =>
        {
            HomeScene.Build(scene);
            HomeFlow.Build(scene);
        });
        if (map)
            Kelvaris.World.WorldMapScene.Register(scenes);
        else
            scenes.Register(WorldMap, _ => { });
        Host.RunFrame();
        Owner = new SceneObject("calls", Host.Runtime);
        Owner.KeepAcrossLoads();
        Calls = Owner.AddComponent<CallOwner>();
        var services = GameServices.Ensure();
        services.Sync.Begin();
        Assert.True(Host.RunUntilReal(() => services.Sync.Pulled && DeviceIdentity.PlayerId.Length > 0, Patience), "the client did not sign in");
        PlayerId = DeviceIdentity.PlayerId;
        Name(Client(DeviceIdentity.Token), "Attacker");
    }

    public GameServer Server => _server.Server;

    public AnswerLosingRelayRig Relay { get; }

    public HeadlessHost Host { get; }

    public SceneObject Owner { get; }

    public ScriptedInputSource Input { get; }

    public CallOwner Calls { get; }

    public string PlayerId { get; }

    public GameStore Store => GameServices.Instance.Store;

    public BattleFlow? Flow => Host.Runtime.Scenes.FindFirst<BattleFlow>();

    public HomeFlow? Home => Host.Runtime.Scenes.FindFirst<HomeFlow>();

    public string? ActiveScene => Host.Runtime.Scenes.ActiveScene?.Name;

    public IEnumerable<string> Warnings => Host.Log.Lines(LogLevel.Warning);

    /// <summary>The requests that reached the server whose path ends so, in order.</summary>
    public List<SeenRequest> Seen(string pathEnd)
    {
        lock (_seen)
            return _seen.Where(r => r.Target.Split('?')[0].EndsWith(pathEnd, StringComparison.Ordinal)).ToList();
    }

    public ServerClient Client(string? token) => new(Relay.BaseUrl, Host.Runtime) { Token = token };

    /// <summary>Runs a call as a task and returns its reply.</summary>
    public ServerClient.Reply<T> Call<T>(Func<Action<ServerClient.Reply<T>>, IEnumerator> call)
    {
        ServerClient.Reply<T>? reply = null;
        Calls.StartTask(call(r => reply = r));
        Assert.True(Host.RunUntilReal(() => reply is not null, Patience, 0f), "no reply");
        return reply!;
    }

    /// <summary>A second player, named, with a base of its own; returns its id.</summary>
    public string Defender()
    {
        var auth = Call<ServerClient.AuthResponse>(done => Client(null).AuthDevice(Guid.NewGuid().ToString("N"), "Linux", done));
        Assert.True(auth.Ok, auth.Error);
        Name(Client(auth.Body!.token), "Defender");
        return auth.Body.playerId!;
    }

    /// <summary>Gives this player an army on the server and waits until the client has pulled it.</summary>
    public void GiveArmy(int troopers)
    {
        Server.ChangeState(PlayerId, s => s.Army = [new UnitCountDto { UnitId = Unit, Count = troopers }]);
        GameServices.Instance.Sync.RequestPull();
        Assert.True(Host.RunUntilReal(() => Troopers(Store.State) == troopers, Patience, 0f), "the army was not pulled");
    }

    public static int Troopers(GameStateDto? state) => state?.Army.Where(u => u.UnitId == Unit).Sum(u => u.Count) ?? 0;

    /// <summary>What the world map does on its attack: the server's permission, the hand-off filled, the battle loaded.</summary>
    public BattleFlow StartServerBattle(string targetId, int troopers)
    {
        var force = new Dictionary<string, int> { [Unit] = troopers };
        var started = Call<ServerClient.StartBattleResponse>(done => Client(DeviceIdentity.Token).StartBattle(targetId, force, done));
        Assert.True(started.Ok, started.Error);
        BattleContext.Server = started.Body;
        BattleContext.Blueprint = null;
        BattleContext.ArmySnapshot = force;
        BattleContext.NodeId = targetId;
        BattleContext.ReturnToMap = true;
        BattleContext.ClearPending();
        return LoadBattle();
    }

    /// <summary>Loads the battle scene and waits until its flow has started.</summary>
    public BattleFlow LoadBattle()
    {
        Kelvaris.UI.SceneLoader.Load(BattleScene.Name);
        Assert.True(Host.RunUntilReal(() => ActiveScene == BattleScene.Name && !Kelvaris.UI.SceneLoader.IsLoading && Flow is { } f && (f.Sim is not null || f.SetupError is not null), Patience, 0.05f), "the battle did not start");
        return Flow!;
    }

    /// <summary>Loads the home scene and waits until it has settled (its battle step has run).</summary>
    public HomeFlow LoadHome()
    {
        Kelvaris.UI.SceneLoader.Load(HomeScene.Name);
        return WaitHome();
    }

    public HomeFlow WaitHome()
    {
        Assert.True(Host.RunUntilReal(() => ActiveScene == HomeScene.Name && !Kelvaris.UI.SceneLoader.IsLoading && Home is not null, Patience, 0.05f), "home did not load");
        // The step may go on to the world map within these frames; the home's flow keeps what it applied.
        var home = Home!;
        Host.RunFrames(3, 0.05f);
        return home;
    }

    /// <summary>A short click at the screen point, as the player's tap.</summary>
    public void Tap(Vector2 at)
    {
        Input.MouseMove(at).MouseDown(at).NextFrame();
        Host.RunFrame(0.02f);
        Input.MouseUp().NextFrame();
        Host.RunFrame(0.02f);
    }

    /// <summary>Runs frames of the given length until the battle is over.</summary>
    public void FightToTheEnd(BattleFlow flow, float frameSeconds = 2.5f)
    {
        Assert.True(Host.RunUntil(() => flow.IsOver, maxFrames: 2000, frameSeconds), "the battle did not end");
    }

    /// <summary>Waits until the finish has its verdict or has given up, moving the clock so its waits pass.</summary>
    public void WaitFinish(BattleFlow flow) =>
        Assert.True(Host.RunUntilReal(() => flow.FinishState is BattleFinishState.Settled or BattleFinishState.GaveUp, Patience, 0.1f), "the finish did not end");

    public void Dispose()
    {
        ProcessState.Reset();
        Host.Dispose();
        Relay.Dispose();
        _server.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Name(ServerClient client, string name)
    {
        var named = Call<ServerClient.NameResponse>(done => client.SetName(name + Guid.NewGuid().ToString("N")[..4], done));
        Assert.True(named.Ok, named.Error);
    }

    public sealed class CallOwner : Component;
}
