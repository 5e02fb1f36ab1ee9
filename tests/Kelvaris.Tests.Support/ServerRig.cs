using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Kelvaris.Server;

namespace Kelvaris.Tests.Support;

/// <summary>
/// The game server a test talks to over real HTTP: in process on 127.0.0.1, on a free port, on the test's clock. With
/// <c>keepFiles</c> its player files live in a folder of its own (or in the test's <c>dataFolder</c>), so it can go down and
/// come back up on the same port with every account; otherwise everything stays in memory. Every request that reaches it, across restarts, raises
/// <see cref="RequestArrived"/>.
/// </summary>
public sealed class ServerRig : IAsyncDisposable, IDisposable
{
    private readonly TimeProvider _time;
    private readonly double _battleTimeScale;
    private readonly TempFolder? _files;
    private GameServer? _server;

    private ServerRig(TimeProvider time, string? dataFolder, bool keepFiles, double battleTimeScale)
    {
        _time = time;
        _battleTimeScale = battleTimeScale;
        _files = keepFiles && dataFolder is null ? new TempFolder() : null;
        DataFolder = dataFolder ?? _files?.Path;
    }

    /// <summary>Raised, on a request thread, for every request as it arrives.</summary>
    public event Action<SeenRequest>? RequestArrived;

    /// <summary>The running server; throws while it is down.</summary>
    public GameServer Server => _server ?? throw new InvalidOperationException("The server is down.");

    public bool IsUp => _server is not null;

    /// <summary>The port it listens on, the same after a restart.</summary>
    public int Port { get; private set; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Where the player files live; null when they stay in memory.</summary>
    public string? DataFolder { get; }

    public static async Task<ServerRig> StartAsync(TimeProvider? time = null, bool keepFiles = false, string? dataFolder = null, double battleTimeScale = 1)
    {
        var rig = new ServerRig(time ?? TimeProvider.System, dataFolder, keepFiles, battleTimeScale);
        await rig.UpAsync(port: 0);
        return rig;
    }

    /// <summary><see cref="StartAsync"/> for the rigs that build in a constructor.</summary>
    public static ServerRig Start(TimeProvider? time = null, bool keepFiles = false, string? dataFolder = null, double battleTimeScale = 1) =>
        StartAsync(time, keepFiles, dataFolder, battleTimeScale).GetAwaiter().GetResult();

    /// <summary>Stops the server: calls fail as with no network until <see cref="ComeUpAsync"/>.</summary>
    public Task GoDownAsync()
    {
        var server = Server;
        _server = null;
        return server.DisposeAsync().AsTask();
    }

    /// <summary>Starts the server again on its port, with the accounts it kept in its files.</summary>
    public Task ComeUpAsync() => UpAsync(Port);

    public void GoDown() => GoDownAsync().GetAwaiter().GetResult();

    public void ComeUp() => ComeUpAsync().GetAwaiter().GetResult();

    /// <summary>Signs a device (a new one when none is given) in over plain HTTP; returns its token and player id.</summary>
    public async Task<(string Token, string PlayerId)> SignInAsync(string? deviceId = null)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var reply = await http.PostAsJsonAsync(BaseUrl + "/v1/auth/device", new { deviceId = deviceId ?? Guid.NewGuid().ToString("N"), platform = "Linux" });
        reply.EnsureSuccessStatusCode();
        var body = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return ((string)body["token"]!, (string)body["playerId"]!);
    }

    public (string Token, string PlayerId) SignIn(string? deviceId = null) => SignInAsync(deviceId).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
            await GoDownAsync();
        _files?.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task UpAsync(int port)
    {
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            Port = port,
            DataFolder = DataFolder,
            Time = _time,
            BattleTimeScale = _battleTimeScale,
        });
        server.RequestArrived += seen => RequestArrived?.Invoke(seen);
        Port = server.Port;
        _server = server;
    }
}
