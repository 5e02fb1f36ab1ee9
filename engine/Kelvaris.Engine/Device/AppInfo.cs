using System.Globalization;
using System.Reflection;

namespace Kelvaris.Engine.Device;

/// <summary>Facts about the device and the application, and the frame rate the host aims for.</summary>
public sealed class AppInfo
{
    /// <summary>The desktop has no device identifier: callers generate and keep their own.</summary>
    public const string NoDeviceId = "";

    public const int DefaultTargetFrameRate = 60;

    private int _targetFrameRate = DefaultTargetFrameRate;

    internal AppInfo(string? version, bool isDebugBuild)
    {
        Version = string.IsNullOrEmpty(version) ? VersionOf(Assembly.GetEntryAssembly()) : version;
        IsDebugBuild = isDebugBuild;
        Platform = Detect();
        SystemLanguage = SystemLanguageOf(Environment.GetEnvironmentVariable, CultureInfo.InstalledUICulture);
    }

    public string DeviceId => NoDeviceId;

    /// <summary>The application's version text (its assembly's informational version without build metadata).</summary>
    public string Version { get; }

    public OsPlatform Platform { get; }

    public string PlatformName => Platform.ToString();

    public bool IsDebugBuild { get; }

    /// <summary>The player's language and formats, from the operating system.</summary>
    public CultureInfo DeviceCulture => CultureInfo.CurrentUICulture;

    /// <summary>
    /// The operating system's language as a lower-case two-letter code, "" when it names none: what is left to go by
    /// when <see cref="DeviceCulture"/> gives no answer (the invariant culture). Tests set it.
    /// </summary>
    public string SystemLanguage { get; set; }

    /// <summary>Frames a second the host aims for.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The target frame rate is at least 1.");
            _targetFrameRate = value;
        }
    }

    internal static string VersionOf(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(text))
            return "0.0.0";
        var metadata = text.IndexOf('+');
        return metadata >= 0 ? text[..metadata] : text;
    }

    /// <summary>
    /// The first language the locale variables name (LANGUAGE's list, then LC_ALL, LC_MESSAGES, LANG; "C" and "POSIX"
    /// name none), else the installed UI culture's, else "".
    /// </summary>
    internal static string SystemLanguageOf(Func<string, string?> environment, CultureInfo installed)
    {
        foreach (var name in (string[])["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            foreach (var entry in (environment(name) ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                var code = entry.Split('_', '.', '@', '-')[0].Trim().ToLowerInvariant();
                if (code.Length is 2 or 3 && code != "c" && code.All(char.IsAsciiLetterLower))
                    return code;
            }
        }
        return installed.Name.Length == 0 ? "" : installed.TwoLetterISOLanguageName;
    }

    private static OsPlatform Detect()
    {
        if (OperatingSystem.IsLinux())
            return OsPlatform.Linux;
        if (OperatingSystem.IsWindows())
            return OsPlatform.Windows;
        if (OperatingSystem.IsMacOS())
            return OsPlatform.MacOS;
        return OsPlatform.Other;
    }
}
