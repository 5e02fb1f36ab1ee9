using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.UI;

/// <summary>A vibration motor, as a platform provides one.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds, int amplitude);
}

/// <summary>
/// The short tap vibration, on the "kelvaris.haptics" setting. A platform with a vibration motor hands it in; the
/// desktop has none, so a tap there only honours the setting. A failing motor is ignored.
/// </summary>
public static class Haptics
{
    public const string PrefKey = "kelvaris.haptics";
    public const long TapMs = 12;
    public const int TapAmplitude = 80;

    private static readonly ConditionalWeakTable<EngineRuntime, IVibrator> Vibrators = new();

    /// <summary>Whether taps vibrate (1 or 0 in the preferences, on by default); writing saves the preferences.</summary>
    public static bool Enabled
    {
        get => EngineRuntime.Current?.Preferences.GetInt(PrefKey, 1) != 0;
        set
        {
            var prefs = EngineRuntime.RequireCurrent().Preferences;
            prefs.SetInt(PrefKey, value ? 1 : 0);
            prefs.Save();
        }
    }

    /// <summary>A short vibration when enabled and the platform has a motor.</summary>
    public static void Tap()
    {
        if (!Enabled || EngineRuntime.Current is not { } runtime || !Vibrators.TryGetValue(runtime, out IVibrator? vibrator))
            return;
        try
        {
            vibrator.Vibrate(TapMs, TapAmplitude);
        }
        catch (Exception)
        {
            // A vibration is a nicety: a failing motor must never disturb the tap.
        }
    }

    /// <summary>Sets (or with null removes) the platform's motor for a runtime.</summary>
    public static void UseVibrator(EngineRuntime runtime, IVibrator? vibrator)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Vibrators.Remove(runtime);
        if (vibrator is not null)
            Vibrators.Add(runtime, vibrator);
    }
}
