using Kelvaris.Engine.Device;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Runtime;

/// <summary>How a runtime is put together. Every member has a default that suits the desktop; <c>with</c> copies it.</summary>
public sealed record EngineOptions
{
    /// <summary>The clock frames are timed by; the machine's monotonic clock by default.</summary>
    public ITimeSource TimeSource { get; init; } = new SystemTimeSource();

    /// <summary>The device's UTC clock, which the game's time is told by; the system's by default.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Whether the application is a debug build; by default how the engine was compiled.</summary>
    public bool IsDebugBuild { get; init; } = BuildInfo.IsDebugBuild;

    /// <summary>The data folder; by default located from the command line and the environment (<see cref="Files.DataFolder.Locate"/>).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder packaged resources are read from; by default "content" beside the application.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>More places the log goes to, added before any service starts (so their first lines are kept).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>Whether the log goes to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Whether the log goes to "kelvaris.log" in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>The application's version text; by default the entry assembly's version.</summary>
    public string? AppVersion { get; init; }

    /// <summary>Uniform random numbers for code that needs no reproducible sequence; unseeded by default.</summary>
    public Randomness.IRandomSource Random { get; init; } = new Randomness.SystemRandomSource();

    /// <summary>How the browser is started for a web page.</summary>
    public IProcessStarter ProcessStarter { get; init; } = new ProcessStarter();
}
