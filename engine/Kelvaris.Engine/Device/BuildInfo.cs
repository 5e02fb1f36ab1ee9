namespace Kelvaris.Engine.Device;

/// <summary>How the engine itself was compiled; the default for the application's debug flag.</summary>
internal static class BuildInfo
{
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif
}
