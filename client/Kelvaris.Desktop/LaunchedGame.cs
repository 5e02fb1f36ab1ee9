using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;
using Kelvaris.Engine.UI;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.UI;
using Kelvaris.Server;
using Kelvaris.Server.Storage;
using Kelvaris.UI;

namespace Kelvaris.Desktop;

/// <summary>
/// One run of the game as the launcher puts it together: the engine runtime with every scene, the game server (the
/// one the command line or KELVARIS_SERVER names, else a loopback server started inside this process on a free port
/// with its data in the "server" folder of the data folder), and the window with its UI, opened at the start scene.
/// The built-in server tells time by the runtime's wall clock, so "--debug-clock-rate N" (a wall clock N times faster
/// than real time) speeds up both together. SIGTERM and SIGINT close the game as the window's close does; a second
/// one ends the process at once. A built-in server that cannot use its data folder leaves the game running on the
/// login screen, which says which file or folder is at fault.
/// </summary>
public sealed class LaunchedGame : IDisposable
{
    /// <summary>Covers the lower 45 % of the window with a pretend on-screen keyboard, to try the screens' lift above it.</summary>
    public const string KeyboardSwitch = "--debug-keyboard";

    /// <summary>Takes a pretend notch off the top of the safe area.</summary>
    public const string NotchSwitch = "--debug-notch";

    public const string ServerFolderName = "server";

    /// <summary>The screen the UI is laid out for; bigger and smaller windows scale it, halfway between width and height.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    private readonly List<PosixSignalRegistration> _signals = [];
    private readonly string? _namedUrl;
    private Task<BuiltInStart>? _serverStart;
    private bool _disposed;

    private LaunchedGame(EngineRuntime runtime, string? namedUrl)
    {
        Runtime = runtime;
        _namedUrl = namedUrl;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            _signals.Add(PosixSignalRegistration.Create(signal, OnStopSignal));
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The server started inside this process (waited for when it is still starting); null when the game talks to another one or it could not start.</summary>
    public GameServer? BuiltInServer => _serverStart?.GetAwaiter().GetResult().Server;

    /// <summary>Why the built-in server could not start (waited for when it is still starting); null when it runs or another server is used.</summary>
    public StartProblem? StartProblem => _serverStart?.GetAwaiter().GetResult().Problem;

    /// <summary>Whether a stop signal asked the game to close.</summary>
    public bool StopSignalled { get; private set; }

    /// <summary>The server's address; empty when the built-in server could not start.</summary>
    public string ServerUrl => _namedUrl ?? BuiltInServer?.BaseUrl ?? string.Empty;

    /// <summary>The window; null until <see cref="OpenWindow"/>.</summary>
    public DesktopHost? Host { get; private set; }

    /// <summary>
    /// Makes the runtime and finds or starts the server; the window opens with <see cref="OpenWindow"/>. With
    /// "--debug-clock-rate" the options' wall clock gives way to a fast one that starts at its time.
    /// </summary>
    public static LaunchedGame Start(IReadOnlyList<string> args, EngineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        // A faulty address or clock rate stops the start before anything is made.
        var named = ServerConfig.Named(args, Environment.GetEnvironmentVariable);
        options ??= new EngineOptions();
        var fast = Launcher.ClockRate(args) is { } rate ? new ScaledTimeProvider(rate, options.WallClock) : null;
        if (fast is not null)
            options = options with { WallClock = fast };
        var runtime = new EngineRuntime(options);
        runtime.MakeCurrent();
        if (fast is not null)
            LogClockRate(runtime.Logger, fast.Rate, remote: named is not null);
        var game = new LaunchedGame(runtime, named);
        // The login scene asks at its first frame whether the server could start, waiting for it if it is still starting.
        SceneRegistry.RegisterAll(runtime.Scenes, () => game.StartProblem);
        if (named is not null)
        {
            // Every part of the client finds its server through the configuration; for this runtime that is this address.
            ServerConfig.Use(runtime, named);
            return game;
        }

        // The built-in server starts on a worker thread while the window, its graphics device and the login scene are
        // made (see OpenWindow).
        var data = runtime.Data.Root;
        var clock = runtime.WallClock;
        var logger = runtime.Logger;
        game._serverStart = Task.Run(() =>
        {
            GameServer server;
            try
            {
                server = StartBuiltInServer(data, clock);
            }
            catch (ServerDataException ex)
            {
                // The game runs on: the login screen says which file or folder is at fault.
                logger.Error("[Kelvaris] " + ex.Message);
                var key = ex.Problem == ServerDataProblem.DamagedDatabase ? StartProblem.DamagedDataKey : StartProblem.FolderNotWritableKey;
                return new BuiltInStart(null, new StartProblem(key, ex.Path));
            }

            logger.Info($"[Kelvaris] Built-in game server on {server.BaseUrl}, {server.PlayerCount} player(s)");
            // Every part of the client finds its server through the configuration; for this runtime that is this address.
            ServerConfig.Use(runtime, server.BaseUrl);
            // Not waited for: the sign-in only finds the server warmer.
            _ = Task.Run(() => WarmUp(server.BaseUrl));
            return new BuiltInStart(server, null);
        });
        return game;
    }

    /// <summary>
    /// The loopback game server on a free port of 127.0.0.1, its data in the "server" folder of the data folder, on the
    /// given clock (the system's by default).
    /// </summary>
    public static GameServer StartBuiltInServer(string dataFolder, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        return GameServer.StartAsync(new GameServerOptions
        {
            Port = 0,
            DataFolder = Path.Combine(dataFolder, ServerFolderName),
            Time = time ?? TimeProvider.System,
            // Battles run in real time on the device: with a fast clock each lasts that many more server seconds.
            BattleTimeScale = time is ScaledTimeProvider fast ? fast.Rate : 1,
        }).GetAwaiter().GetResult();
    }

    /// <summary>Makes the window with its UI and the debug screen switches; the start scene opens with the window.</summary>
    public DesktopHost OpenWindow(IReadOnlyList<string> args, DesktopHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var host = new DesktopHost(Runtime, options);
        DesktopUi.Install(host, new PanelSettings { ReferenceResolution = ReferenceResolution, Match = 0.5f });
        bool keyboard = args.Contains(KeyboardSwitch), notch = args.Contains(NotchSwitch);
        if (keyboard || notch)
            host.Input.Source = new DebugScreenSource(host.Input.Source) { FakeKeyboard = keyboard, FakeNotch = notch };
        host.Started += _ =>
        {
            var start = Launcher.StartScene(args);
            // The login scene is built while the built-in server may still be starting: it waits for it only at its
            // first frame. Any other start scene waits for it first, and a game that cannot start as it should opens
            // at the login, where the problem is told.
            if (start != SceneRegistry.StartScene)
            {
                UseServer();
                if (StartProblem is not null)
                    start = SceneRegistry.StartScene;
            }
            Runtime.Scenes.Load(start);
        };
        Host = host;
        return host;
    }

    /// <summary>
    /// One request the server refuses (no sign-in), made on a worker thread: the server's request path is compiled
    /// while the start scene is built, not during the player's first sign-in.
    /// </summary>
    private static void WarmUp(string baseUrl)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            using var reply = http.Send(new HttpRequestMessage(HttpMethod.Get, baseUrl + "/v1/state"));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            // A warm-up that fails only loses its head start; the game's own requests report their failures.
        }
    }

    /// <summary>Points the runtime's configuration at this run's server, waiting for the built-in one to be up.</summary>
    private void UseServer()
    {
        if (ServerUrl.Length > 0)
            ServerConfig.Use(Runtime, ServerUrl);
    }

    // Runs on a signal thread: the close itself runs on the main thread, as the window's close does. A second signal
    // is left to the system, which ends the process.
    private void OnStopSignal(PosixSignalContext context)
    {
        if (StopSignalled || _disposed)
            return;
        StopSignalled = true;
        context.Cancel = true;
        Runtime.Logger.Info($"[Kelvaris] {context.Signal} received: closing the game");
        Runtime.MainThread.Post(Runtime.Quit);
    }

    private static void LogClockRate(Logger logger, double rate, bool remote)
    {
        logger.Info(string.Create(CultureInfo.InvariantCulture, $"[Kelvaris] Debug clock: the game's time runs {rate} times faster than real time"));
        if (remote)
            logger.Warning("[Kelvaris] Debug clock: only this client's clock runs fast; the remote server's clock is not sped up");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var signal in _signals)
            signal.Dispose();
        if (Host is not null)
            Host.Dispose();
        else
            Runtime.Dispose();
        // A server that failed to start has nothing to stop; its failure stopped the start scene already.
        if (_serverStart is { IsFaulted: false })
            BuiltInServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>What the start of the built-in server came to: the server, or why it could not start.</summary>
    private sealed record BuiltInStart(GameServer? Server, StartProblem? Problem);
}
