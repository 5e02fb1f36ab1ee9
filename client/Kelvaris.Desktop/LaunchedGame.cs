using System.Globalization;
using System.Numerics;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;
using Kelvaris.Engine.UI;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.UI;
using Kelvaris.Server;

namespace Kelvaris.Desktop;

/// <summary>
/// One run of the game as the launcher puts it together: the engine runtime with every scene, the game server (the
/// one the command line or KELVARIS_SERVER names, else a loopback server started inside this process on a free port
/// with its data in the "server" folder of the data folder), and the window with its UI, opened at the start scene.
/// The built-in server tells time by the runtime's wall clock, so "--debug-clock-rate N" (a wall clock N times faster
/// than real time) speeds up both together.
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

    private bool _disposed;

    private LaunchedGame(EngineRuntime runtime, GameServer? server, string serverUrl)
    {
        Runtime = runtime;
        BuiltInServer = server;
        ServerUrl = serverUrl;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The server started inside this process; null when the game talks to another one.</summary>
    public GameServer? BuiltInServer { get; }

    public string ServerUrl { get; }

    /// <summary>The window; null until <see cref="OpenWindow"/>.</summary>
    public DesktopHost? Host { get; private set; }

    /// <summary>
    /// Makes the runtime and finds or starts the server; the window opens with <see cref="OpenWindow"/>. The options'
    /// wall clock gives way to the fast one of "--debug-clock-rate".
    /// </summary>
    public static LaunchedGame Start(IReadOnlyList<string> args, EngineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        // A faulty address or clock rate stops the start before anything is made.
        var named = ServerConfig.Named(args, Environment.GetEnvironmentVariable);
        var fast = Launcher.ClockRate(args) is { } rate ? new ScaledTimeProvider(rate) : null;
        options ??= new EngineOptions();
        if (fast is not null)
            options = options with { WallClock = fast };
        var runtime = new EngineRuntime(options);
        runtime.MakeCurrent();
        SceneRegistry.RegisterAll(runtime.Scenes);
        if (fast is not null)
            LogClockRate(runtime.Logger, fast.Rate, remote: named is not null);
        GameServer? server = null;
        if (named is null)
        {
            server = StartBuiltInServer(runtime.Data.Root, runtime.WallClock);
            runtime.Logger.Info($"[Kelvaris] Built-in game server on {server.BaseUrl}, {server.PlayerCount} player(s)");
        }

        var url = server?.BaseUrl ?? named!;
        // Every part of the client finds its server through the configuration; for this runtime that is this address.
        ServerConfig.Use(runtime, url);
        return new LaunchedGame(runtime, server, url);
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
        var scene = Launcher.StartScene(args);
        host.Started += _ => Runtime.Scenes.Load(scene);
        Host = host;
        return host;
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
        if (Host is not null)
            Host.Dispose();
        else
            Runtime.Dispose();
        BuiltInServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
