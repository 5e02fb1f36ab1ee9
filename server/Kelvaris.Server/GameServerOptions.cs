namespace Kelvaris.Server;

/// <summary>How a game server is started. The defaults are the local server that the game talks to.</summary>
public sealed record GameServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>The port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Where the player files live; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The server's clock: the time of every command, tick and reply.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// Server seconds that one second of battle lasts. Battles are fought in real time on the device, so a server
    /// clock that runs N times fast (the launcher's debug clock) gives each battle N times the server time; 1 otherwise.
    /// </summary>
    public double BattleTimeScale { get; init; } = 1;

    /// <summary>The catalog the rules run on; by default the one shipped beside the server.</summary>
    public string CatalogPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json");

    /// <summary>Whether the server writes its log to the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>
    /// Whether SIGTERM and SIGINT (Ctrl+C) stop the server, as they do the server run alone. A server hosted in
    /// another program leaves the signals to it.
    /// </summary>
    public bool StopsOnSignals { get; init; }
}
