using Kelvaris.Engine.Runtime;

namespace Kelvaris.Audio;

/// <summary>
/// The three volume settings, kept in the preferences: writing one clamps it to 0..1, stores and saves it, then
/// raises <see cref="Changed"/>.
/// </summary>
public static class AudioVolumes
{
    public const string MusicKey = "audio.vol.music";
    public const string EffectsKey = "audio.vol.effects";
    public const string AmbientKey = "audio.vol.ambient";
    public const float MusicDefault = 0.6f;
    public const float EffectsDefault = 1.0f;
    public const float AmbientDefault = 0.8f;

    /// <summary>Raised on the main thread after any of the three settings is written.</summary>
    public static event Action? Changed;

    public static float Music
    {
        get => Read(MusicKey, MusicDefault);
        set => Write(MusicKey, value);
    }

    public static float Effects
    {
        get => Read(EffectsKey, EffectsDefault);
        set => Write(EffectsKey, value);
    }

    public static float Ambient
    {
        get => Read(AmbientKey, AmbientDefault);
        set => Write(AmbientKey, value);
    }

    /// <summary>The setting a bus follows: ambient and music their own, every other bus the effects.</summary>
    public static float Of(AudioBus bus) => bus switch
    {
        AudioBus.Ambient => Ambient,
        AudioBus.Music => Music,
        _ => Effects,
    };

    private static float Read(string key, float fallback) =>
        EngineRuntime.Current is { } runtime ? Math.Clamp(runtime.Preferences.GetFloat(key, fallback), 0f, 1f) : fallback;

    private static void Write(string key, float value)
    {
        var prefs = EngineRuntime.RequireCurrent().Preferences;
        prefs.SetFloat(key, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
        prefs.Save();
        Changed?.Invoke();
    }
}
