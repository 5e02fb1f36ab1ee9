using Kelvaris.Engine.Device;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Runtime;

/// <summary>How a runtime is put together. Every member has a default that suits the desktop.</summary>
public sealed class EngineOptions
{
    /// <summary>The clock frames are timed by; the machine's monotonic clock by default.</summary>
    public ITimeSource TimeSource { get; init; } = new SystemTimeSource();

    /// <summary>Whether the application is a debug build; by default how the engine was compiled.</summary>
    public bool IsDebugBuild { get; init; } = BuildInfo.IsDebugBuild;
}
