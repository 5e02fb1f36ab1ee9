using System.Globalization;
using System.Numerics;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;

namespace Kelvaris.Client.Services.Tests.Localization;

/// <summary>
/// A headless run whose packaged resources are a fixture folder (a strings table and whatever else a test writes),
/// with the UI culture pinned for the test and restored afterwards. With <c>ui</c> it also has a scripted
/// 1280 × 720 screen and a panel laid out at scale 1.
/// </summary>
internal sealed class LocRig : IDisposable
{
    /// <summary>A small table: three languages, an English-only line, a line without Russian, a format and topic keys.</summary>
    public static readonly string Fixture = Table(
        ["# key", "en", "az", "ru"],
        ["greet", "Hello", "Salam", "Привет"],
        ["only.en", "Shipyard"],
        ["no.ru", "Harbour", "Liman"],
        ["both", "{0} and {1}", "{0} və {1}", "{0} и {1}"],
        ["err.cannot_afford", "Not enough resources", "Kifayət qədər resurs yoxdur", "Недостаточно ресурсов"],
        ["cur.regolith", "Regolith", "Regolit", "Реголит"],
        ["common.free", "Free", "Pulsuz", "Бесплатно"],
        ["time.hm", "{0}h {1}m", "{0} saat {1} dəq", "{0} ч {1} мин"],
        ["time.ms", "{0}m {1}s", "{0} dəq {1} san", "{0} мин {1} с"],
        ["time.min", "{0} min", "{0} dəq", "{0} мин"],
        ["time.h", "{0} h", "{0} saat", "{0} ч"],
        ["time.just_now", "just now", "indicə", "только что"],
        ["time.min_ago", "{0} min ago", "{0} dəq əvvəl", "{0} мин назад"],
        ["time.h_ago", "{0} h ago", "{0} saat əvvəl", "{0} ч назад"],
        ["time.d_ago", "{0} d ago", "{0} gün əvvəl", "{0} дн. назад"]);

    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public LocRig(string? table = null, string culture = "en-US", bool ui = false, Action<TempFolder>? files = null, bool noTable = false)
    {
        SetCulture(culture);
        if (!noTable)
            Content.Write("Localization/strings.txt", table ?? Fixture);
        files?.Invoke(Content);
        Host = new HeadlessHost(resourceRoot: Content.Path);
        if (!ui)
            return;
        Input = new ScriptedInputSource(1280, 720);
        InputSystem.Install(Host.Runtime, Input);
        Ui = UiSystem.Install(Host.Runtime, new FixedAdvanceTextMeasurer(),
            new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0 });
    }

    public TempFolder Content { get; } = new();

    public HeadlessHost Host { get; }

    public ScriptedInputSource? Input { get; }

    public UiSystem? Ui { get; }

    public IEnumerable<string> Warnings => Host.Log.Lines(Kelvaris.Engine.Logging.LogLevel.Warning);

    public IEnumerable<string> Errors => Host.Log.Lines(Kelvaris.Engine.Logging.LogLevel.Error);

    /// <summary>Pins the culture that formats numbers and that the device language is read from.</summary>
    public static void SetCulture(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    /// <summary>A table text: one line per row, the columns joined by tabs.</summary>
    public static string Table(params string[][] rows) => string.Join("\n", rows.Select(r => string.Join("\t", r))) + "\n";

    public void Dispose()
    {
        Host.Dispose();
        Content.Dispose();
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
