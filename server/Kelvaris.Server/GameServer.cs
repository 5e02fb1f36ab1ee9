using System.Globalization;
using System.Net;
using System.Text.Json;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Api;
using Kelvaris.Server.Battles;
using Kelvaris.Server.Bots;
using Kelvaris.Server.Faults;
using Kelvaris.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Kelvaris.Server;

/// <summary>
/// The loopback game server: Kestrel on 127.0.0.1 speaking the game's HTTP API with the rules library.
/// Started by its program or, in tests, in process on a free port. Every reply carries the timing headers
/// "X-Server-Received" and "X-Server-Sent"; <see cref="Faults"/> holds the switches that tests inject.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string ReceivedHeader = "X-Server-Received";
    public const string SentHeader = "X-Server-Sent";

    /// <summary>Request bodies are small: a batch of fifty commands is a few kilobytes.</summary>
    public const long MaxRequestBytes = 1024 * 1024;

    private const string ZonelessFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    /// <summary>How often the bots' due sessions are played and the battles whose time ran out are settled.</summary>
    public static readonly TimeSpan RoundInterval = TimeSpan.FromSeconds(30);

    private readonly WebApplication _app;
    private readonly PlayerStore _players;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stopping = new();
    private ApiContext _api = null!;
    private Task _rounds = Task.CompletedTask;
    private int _disposed;

    private GameServer(WebApplication app, PlayerStore players, TimeProvider time, ServerFaults faults)
    {
        _app = app;
        _players = players;
        _time = time;
        Faults = faults;
    }

    /// <summary>The switches for injected faults.</summary>
    public ServerFaults Faults { get; }

    /// <summary>The address clients use, "http://127.0.0.1:" and the port.</summary>
    public string BaseUrl { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>How many players (not bots) the server keeps.</summary>
    public int PlayerCount => _players.All().Count(a => !a.Record.IsBot);

    /// <summary>Raised, on a request thread, for every request as it arrives (after any injected delay).</summary>
    public event Action<SeenRequest>? RequestArrived;

    public static async Task<GameServer> StartAsync(GameServerOptions? options = null, CancellationToken cancellation = default)
    {
        options ??= new GameServerOptions();
        var catalog = LoadCatalog(options.CatalogPath);
        var faults = new ServerFaults();
        // A data folder the server cannot use stops the start before the web host is made.
        var database = GameDatabase.Open(options.DataFolder, faults);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            // The framework's own lines per request would drown the server's; its start and stop lines stay.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
        });

        // Hosted inside the game, the signals are the game's: the game stops its server as it closes.
        if (!options.StopsOnSignals)
            builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();

        var app = builder.Build();
        var players = new PlayerStore(database, catalog, options.Time.GetUtcNow().UtcDateTime, message => app.Logger.LogWarning("{Message}", message));
        var engine = new StateEngine(catalog);
        var battles = new BattleBook(database, message => app.Logger.LogWarning("{Message}", message));
        var bots = new BotRunner(players, engine, message => app.Logger.LogWarning("{Message}", message));
        var api = new ApiContext(players, battles, bots, engine, options.Time, options.BattleTimeScale);
        var server = new GameServer(app, players, options.Time, faults) { _api = api };
        app.Use(server.ServeAsync);
        app.MapAuthApi(api);
        app.MapStateApi(api);
        app.MapProfileApi(api);
        app.MapWorldApi(api);
        app.MapBattleApi(api);
        app.MapReportsApi(api);
        app.MapLeaderboardApi(api);
        // The bots' head start is played by the first world call or round, not while the server comes up.
        bots.Populate(api.Now);

        await app.StartAsync(cancellation);
        server._rounds = Task.Run(() => server.PlayRoundsAsync(server._stopping.Token), CancellationToken.None);
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        server.Port = address.Port;
        server.BaseUrl = $"http://127.0.0.1:{address.Port}";
        app.Logger.LogInformation(
            "Kelvaris server on {Url}, {Players} player(s), data {Data}",
            server.BaseUrl,
            server.PlayerCount,
            database.Folder ?? "in memory");
        return server;
    }

    /// <summary>
    /// Changes a player's state from outside the API (as another device or the server's own rules would)
    /// and raises its version, so a client posting on the old version meets a conflict. Returns the new version.
    /// </summary>
    public long ChangeState(string playerId, Action<GameStateDto> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        return ChangeRecord(playerId, record => change(record.State));
    }

    /// <summary>Changes the whole stored player (war points, shield, attacks…) as <see cref="ChangeState"/> does its state.</summary>
    internal long ChangeRecord(string playerId, Action<PlayerRecord> change)
    {
        var account = _players.ById(playerId) ?? throw new ArgumentException($"No player '{playerId}'.", nameof(playerId));
        lock (account.Gate)
        {
            var next = account.Record.Copy();
            change(next);
            next.Version++;
            _players.Commit(account, next);
            return next.Version;
        }
    }

    /// <summary>A copy of the whole stored player.</summary>
    internal PlayerRecord RecordOf(string playerId)
    {
        var account = _players.ById(playerId) ?? throw new ArgumentException($"No player '{playerId}'.", nameof(playerId));
        lock (account.Gate)
            return account.Record.Copy();
    }

    /// <summary>The player's current version and a copy of the state.</summary>
    public (long Version, GameStateDto State) StateOf(string playerId)
    {
        var account = _players.ById(playerId) ?? throw new ArgumentException($"No player '{playerId}'.", nameof(playerId));
        lock (account.Gate)
            return (account.Record.Version, Copy(account.Record.State));
    }

    /// <summary>Runs until the host is told to stop (Ctrl+C, SIGTERM or <see cref="DisposeAsync"/>).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>Plays the bots' due sessions and settles the battles whose time ran out, as the server's rounds do.</summary>
    public void PlayRound()
    {
        var now = _time.GetUtcNow().UtcDateTime;
        _api.Bots.CatchUp(now);
        foreach (var battleId in _api.Battles.Expired(now))
            BattleApi.SettleExpired(_api, battleId);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        await _stopping.CancelAsync();
        await _rounds;
        _stopping.Dispose();
        await _app.StopAsync(TimeSpan.FromSeconds(5));
        await _app.DisposeAsync();
        _players.Database.Dispose();
    }

    private async Task PlayRoundsAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(RoundInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                try
                {
                    PlayRound();
                }
                catch (StorageException ex)
                {
                    _app.Logger.LogWarning("Round not stored: {Message}", ex.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static GameCatalog LoadCatalog(string path)
    {
        if (!File.Exists(path))
            throw new InvalidOperationException($"The catalog '{path}' does not exist.");
        return JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(path), RulesJson.Options)
            ?? throw new InvalidOperationException($"The catalog '{path}' is empty.");
    }

    private static GameStateDto Copy(GameStateDto state) =>
        JsonSerializer.Deserialize<GameStateDto>(JsonSerializer.SerializeToUtf8Bytes(state, RulesJson.Options), RulesJson.Options)!;

    /// <summary>Every request: the injected fault of its path, the timing headers, then the endpoint.</summary>
    private async Task ServeAsync(HttpContext context, RequestDelegate next)
    {
        var fault = Faults.Take(context.Request.Path.Value ?? "");
        if (fault is not null && fault.Delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(fault.Delay, _time, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        var received = _time.GetUtcNow().UtcDateTime;
        if (RequestArrived is not null)
            await ObserveAsync(context);
        if (fault is { Drop: true })
        {
            context.Abort();
            return;
        }

        var timing = fault?.Timing ?? TimingHeaders.Both;
        var skew = fault?.ClockSkew ?? TimeSpan.Zero;
        context.Response.OnStarting(() =>
        {
            StampTiming(context.Response.Headers, timing, received + skew, _time.GetUtcNow().UtcDateTime + skew);
            return Task.CompletedTask;
        });

        // Only this machine's own names reach the API: a web page that rebinds its name to 127.0.0.1 does not.
        if (!IsOwnHost(context))
        {
            await WriteErrorAsync(context, StatusCodes.Status421MisdirectedRequest, ErrorCodes.BadHost);
            return;
        }

        if (fault is { ReplacesAnswer: true })
        {
            context.Response.StatusCode = fault.Status ?? StatusCodes.Status200OK;
            if (fault.Body is { Length: > 0 })
            {
                context.Response.ContentType = fault.ContentType;
                await context.Response.WriteAsync(fault.Body, context.RequestAborted);
            }

            return;
        }

        try
        {
            await next(context);
        }
        catch (StorageException ex) when (!context.Response.HasStarted)
        {
            _app.Logger.LogWarning("{Path}: {Message}", context.Request.Path.Value, ex.Message);
            await WriteErrorAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.StorageFailed);
        }
    }

    /// <summary>The Host header names the loopback address or "localhost", with the port the request came in on.</summary>
    private static bool IsOwnHost(HttpContext context)
    {
        var host = context.Request.Host;
        return host.Port == context.Connection.LocalPort
            && (host.Host == "127.0.0.1" || string.Equals(host.Host, "localhost", StringComparison.OrdinalIgnoreCase));
    }

    private static Task WriteErrorAsync(HttpContext context, int status, string code)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new ErrorReply { error = code }, RulesJson.Options), context.RequestAborted);
    }

    private static void StampTiming(IHeaderDictionary headers, TimingHeaders timing, DateTime received, DateTime sent)
    {
        switch (timing)
        {
            case TimingHeaders.Both:
                headers[ReceivedHeader] = UtcDateTimeConverter.ToText(received);
                headers[SentHeader] = UtcDateTimeConverter.ToText(sent);
                break;
            case TimingHeaders.ReceivedOnly:
                headers[ReceivedHeader] = UtcDateTimeConverter.ToText(received);
                break;
            case TimingHeaders.WithoutZone:
                headers[ReceivedHeader] = received.ToString(ZonelessFormat, CultureInfo.InvariantCulture);
                headers[SentHeader] = sent.ToString(ZonelessFormat, CultureInfo.InvariantCulture);
                break;
        }
    }

    private async Task ObserveAsync(HttpContext context)
    {
        context.Request.EnableBuffering();
        using var reader = new StreamReader(context.Request.Body, leaveOpen: true);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        context.Request.Body.Position = 0;
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        RequestArrived?.Invoke(new SeenRequest(context.Request.Method, target, headers, body));
    }
}
