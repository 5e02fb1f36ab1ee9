using Kelvaris.Engine.Runtime;

namespace Kelvaris.Core;

/// <summary>The player's frame-rate setting: 30 frames a second to save power, or 60 for smooth motion.</summary>
public static class FrameRate
{
    public const string Key = "kelvaris.fps";
    public const int Saver = 30;
    public const int Smooth = 60;

    public static bool IsSmooth => Runtime.Preferences.GetInt(Key, Saver) >= Smooth;

    /// <summary>Stores the choice, saves the preferences and applies it.</summary>
    public static void SetSmooth(bool on)
    {
        var runtime = Runtime;
        runtime.Preferences.SetInt(Key, on ? Smooth : Saver);
        runtime.Preferences.Save();
        Apply();
    }

    /// <summary>Sets the engine's target frame rate from the stored choice.</summary>
    public static void Apply() => Runtime.App.TargetFrameRate = IsSmooth ? Smooth : Saver;

    private static EngineRuntime Runtime => EngineRuntime.RequireCurrent();
}
