using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// One player's game against the loopback server: a headless client on a manual clock whose data folder outlives
/// the process, so a test can stop it and start it again. The clock only moves when the test says so; while a
/// reply is on its way, frames run without moving it.
/// </summary>
internal sealed partial class SyncRig : IAsyncDisposable
{
    public const int StationUid = 1;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaris-client-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private string? _playerId;

    private SyncRig(LoopbackServer server)
    {
        Server = server;
    }

    public LoopbackServer Server { get; }

    /// <summary>The relay the client talks through, when the test put one between it and the server.</summary>
    public RelayRig? Relay { get; private set; }

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("The client is not running.");

    public GameServices Services => GameServices.Instance;

    public SyncService Sync => Services.Sync;

    public GameStore Store => Services.Store;

    public GameStateDto State => Store.State ?? throw new InvalidOperationException("The store has no state.");

    public List<string> Statuses { get; } = [];

    /// <summary>Every <see cref="SyncService.Rejected"/> as "type error".</summary>
    public List<string> Rejections { get; } = [];

    public IEnumerable<string> Warnings => Host.Log.Lines(LogLevel.Warning);

    public float Now => Host.Clock.UnscaledTime;

    /// <summary>A server and a client process that has not started yet.</summary>
    public static async Task<SyncRig> StartAsync() => new(await LoopbackServer.StartAsync());

    /// <summary>Starts the client process: the services object, its sync service pointed at the loopback server.</summary>
    public SyncRig Launch()
    {
        _host = new HeadlessHost(dataFolder: _folder, resourceRoot: ShippedContent.Root);
        Host.RunFrame();
        var services = GameServices.Ensure();
        services.Sync.UseServer(Relay?.BaseUrl ?? Server.BaseUrl);
        services.Sync.StatusChanged += Statuses.Add;
        services.Sync.Rejected += (type, error) => Rejections.Add(type + " " + error);
        return this;
    }

    /// <summary>Puts a relay between the client and the server (before the client is launched).</summary>
    public RelayRig ThroughRelay(bool remembersKeys = false) => Relay = new RelayRig(() => Server.BaseUrl, remembersKeys);

    /// <summary>Begins syncing as the home map does and waits until the start-up has ended.</summary>
    public SyncRig Begin()
    {
        Sync.Begin();
        WaitIdle();
        return this;
    }

    /// <summary>Launch and begin against a running server: signed in and pulled.</summary>
    public SyncRig Online()
    {
        Launch().Begin();
        Assert.True(Sync.Online);
        return this;
    }

    /// <summary>Stops the process as a crash would: no pause or quit notice, nothing saved on the way out.</summary>
    public void Stop()
    {
        Host.Dispose();
        _host = null;
    }

    /// <summary>The player id of the last sign-in, in this run of the client or an earlier one.</summary>
    public string PlayerId
    {
        get
        {
            var signIns = AuthLine().Matches(string.Join("\n", Host.Log.Lines(LogLevel.Info)));
            if (signIns.Count > 0)
                _playerId = signIns[^1].Groups[1].Value;
            return _playerId ?? throw new InvalidOperationException("The client has not signed in.");
        }
    }

    /// <summary>The commands' entries of the queue file as written.</summary>
    public JsonArray QueueFile => JsonNode.Parse(Host.Runtime.Data.ReadText(CommandQueueFile.FileName))![CommandQueueFile.CommandsMember]!.AsArray();

    /// <summary>The client's data folder, which outlives each run of the client.</summary>
    public string DataFolder => _folder;

    public void Frame(float seconds = HeadlessHost.DefaultFrameSeconds) => Host.RunFrame(seconds);

    /// <summary>Moves the clock by whole frames of the given length.</summary>
    public void Advance(double seconds, float frame = 0.1f)
    {
        var until = Host.Clock.RealTimeSinceStart + seconds - 1e-6;
        while (Host.Clock.RealTimeSinceStart < until)
            Host.RunFrame((float)Math.Min(frame, until - Host.Clock.RealTimeSinceStart + 1e-6));
    }

    /// <summary>Runs frames without moving the clock until the condition holds.</summary>
    public void WaitFor(Func<bool> condition, string what = "the condition") =>
        Assert.True(Host.RunUntilReal(condition, Patience, frameSeconds: 0f), "timed out waiting for " + what);

    public void WaitIdle() => WaitFor(() => !Sync.IsSyncing, "the sync to end");

    /// <summary>
    /// Moves the clock frame by frame, giving the replies in flight real time to land between frames, until the
    /// condition holds: for a road whose next step waits on both a reply and a back-off.
    /// </summary>
    public void AdvanceUntil(Func<bool> condition, string what, float frame = 0.5f, double maxSeconds = 300)
    {
        var started = DateTime.UtcNow;
        var until = Host.Clock.RealTimeSinceStart + maxSeconds;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow - started < Patience && Host.Clock.RealTimeSinceStart < until, "timed out waiting for " + what);
            Host.RunFrame(frame);
            Thread.Sleep(2);
        }
    }

    /// <summary>Lets the replies in flight land without moving the clock, so a test can tell that nothing was sent.</summary>
    public void Settle()
    {
        var until = DateTime.UtcNow.AddMilliseconds(150);
        while (DateTime.UtcNow < until)
        {
            Host.RunFrame(0f);
            Thread.Sleep(2);
        }

        WaitIdle();
    }

    /// <summary>Waits until the server has seen this many posted batches and the client has dealt with the last reply.</summary>
    public void WaitForBatches(int count)
    {
        WaitFor(() => Server.Batches().Count >= count, count + " batch(es)");
        WaitIdle();
    }

    public CommandResult MoveStation(int x, int y) => Store.Execute(CommandType.MoveBuilding,
        ("uid", StationUid.ToString(CultureInfo.InvariantCulture)), ("x", x.ToString(CultureInfo.InvariantCulture)), ("y", y.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Moves the station step by step along a row, each move a command that succeeds.</summary>
    public List<(int X, int Y)> MoveStationSteps(int count)
    {
        var cells = new List<(int, int)>();
        for (var i = 0; i < count; i++)
        {
            var cell = (X: 10 + (i % 12), Y: 10 + (i / 12 % 12));
            var result = MoveStation(cell.X, cell.Y);
            Assert.True(result.Ok, result.Error);
            cells.Add(cell);
        }

        return cells;
    }

    public (int X, int Y) StationCell => (State.Buildings[0].X, State.Buildings[0].Y);

    /// <summary>Where the station stands in the server's copy of the state.</summary>
    public (int X, int Y) ServerStationCell
    {
        get
        {
            var station = Server.Server.StateOf(PlayerId).State.Buildings[0];
            return (station.X, station.Y);
        }
    }

    public static string Describe(GameCommand command) =>
        command.Type + " " + string.Join(" ", command.Args.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Key + "=" + a.Value));

    public async ValueTask DisposeAsync()
    {
        _host?.Dispose();
        Relay?.Dispose();
        await Server.DisposeAsync();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [GeneratedRegex(@"Server auth ok \(player ([0-9a-f]+), new=")]
    private static partial Regex AuthLine();
}
