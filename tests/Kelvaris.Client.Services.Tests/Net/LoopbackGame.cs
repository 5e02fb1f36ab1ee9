using System.Collections;
using System.Net;
using System.Net.Sockets;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;
using Kelvaris.Net;
using Kelvaris.Server;

namespace Kelvaris.Client.Services.Tests.Net;

/// <summary>One at a time, forced by <c>ServerClient.ClockSampled</c>: every call's clock sample reaches every listener in the process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetworkCollection
{
    public const string Name = "Network";
}

/// <summary>
/// The real game server in process on a free 127.0.0.1 port, a headless engine whose frames deliver the
/// replies, and a component that owns the calls' tasks.
/// </summary>
public sealed class LoopbackGame : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ServerRig _server;

    public LoopbackGame(TimeProvider? serverTime = null)
    {
        _server = ServerRig.Start(serverTime);
        Host = new HeadlessHost();
        Owner = new SceneObject("net", Host.Runtime).AddComponent<CallOwner>();
    }

    public GameServer Server => _server.Server;

    public HeadlessHost Host { get; }

    public CallOwner Owner { get; }

    /// <summary>A client of the server with the token; it sends the given content hash, else the shipped catalog's.</summary>
    public ServerClient Client(string? token = null, string? contentHash = null) =>
        new(Server.BaseUrl, Host.Runtime, contentHash is null ? null : () => contentHash) { Token = token };

    /// <summary>Runs the call as a task and returns its one reply, checking that no second one follows.</summary>
    public ServerClient.Reply<T> Call<T>(Func<Action<ServerClient.Reply<T>>, IEnumerator> call)
    {
        var replies = new List<ServerClient.Reply<T>>();
        Owner.StartTask(call(replies.Add));
        Assert.True(Host.RunUntilReal(() => replies.Count > 0, Patience), "no reply");
        Host.RunFrames(2);
        return Assert.Single(replies);
    }

    /// <summary>Signs a new device in and returns its token and player id.</summary>
    public (string Token, string PlayerId) SignIn(string? deviceId = null)
    {
        var reply = Call<ServerClient.AuthResponse>(done => Client().AuthDevice(deviceId ?? Guid.NewGuid().ToString("N"), "Linux", done));
        Assert.True(reply.Ok, reply.Error);
        return (reply.Body!.token!, reply.Body.playerId!);
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        Host.Dispose();
        _server.Dispose();
    }

    public sealed class CallOwner : Component;
}
