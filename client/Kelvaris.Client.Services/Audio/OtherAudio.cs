using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Audio;

/// <summary>
/// Whether another application plays music, so the director starts no track over it. A platform that can tell hands
/// in its probe; the desktop has none and so never hears other music.
/// </summary>
public static class OtherAudio
{
    private static readonly ConditionalWeakTable<EngineRuntime, Func<bool>> Probes = new();

    /// <summary>Asks the platform on every call; false without a probe, or with a warning when the probe fails.</summary>
    public static bool IsPlaying
    {
        get
        {
            if (EngineRuntime.Current is not { } runtime || !Probes.TryGetValue(runtime, out Func<bool>? probe))
                return false;
            try
            {
                return probe();
            }
            catch (Exception ex)
            {
                runtime.Logger.Warning("[Kelvaris] isMusicActive failed: " + ex.Message);
                return false;
            }
        }
    }

    /// <summary>Sets (or with null removes) the platform's probe for a runtime.</summary>
    public static void UseProbe(EngineRuntime runtime, Func<bool>? probe)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Probes.Remove(runtime);
        if (probe is not null)
            Probes.Add(runtime, probe);
    }
}
