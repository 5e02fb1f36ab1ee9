using System.Globalization;
using System.Runtime.CompilerServices;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.Localization;

/// <summary>
/// Every text of the client in English, Azerbaijani or Russian, from the packaged strings table (read on first use).
/// The language is the player's saved choice, else the device's; <see cref="Set"/> changes it and raises
/// <see cref="Changed"/>, on which the UI kit translates its documents again. The table, the language and the
/// listeners belong to the current engine runtime: the game has one, and tests side by side each have their own.
/// </summary>
public static class Loc
{
    public const string PrefKey = "kelvaris.lang";
    public const string TablePath = "Localization/strings";
    public const string MissingTableWarning = "Localization table missing: Resources/Localization/strings";

    private const string KeyMark = "#";

    private static readonly ConditionalWeakTable<EngineRuntime, RunState> Runs = new();

    // The key that Apply found in each element, so a later Apply translates it again although its text has changed.
    private static readonly ConditionalWeakTable<TextElement, string> Keys = new();

    /// <summary>Raised after <see cref="Set"/> made a language current.</summary>
    public static event Action? Changed
    {
        add => State.Changed += value;
        // Leaving is safe at any time, also while a runtime shuts down after it stopped being current.
        remove
        {
            if (EngineRuntime.Current is { } runtime && Runs.TryGetValue(runtime, out var state))
                state.Changed -= value;
        }
    }

    /// <summary>The language in use: fixed at its first use for the run, unless <see cref="Set"/> changes it.</summary>
    public static Language Current
    {
        get
        {
            var state = State;
            return state.Current ??= SavedChoice(state.Runtime) ?? DeviceLanguage(state.Runtime);
        }
    }

    /// <summary>Whether the player has stored a valid language choice.</summary>
    public static bool HasSavedChoice => SavedChoice(State.Runtime) is not null;

    /// <summary>Makes the language current, stores and saves the choice and raises <see cref="Changed"/>; an unknown value is ignored.</summary>
    public static void Set(Language language)
    {
        if (!Enum.IsDefined(language))
            return;
        var state = State;
        state.Current = language;
        var prefs = state.Runtime.Preferences;
        prefs.SetInt(PrefKey, (int)language);
        prefs.Save();
        EventHandlers.RaiseEach(state.Runtime.Logger, nameof(Loc), nameof(Changed), state.ChangedHandlers, h => ((Action)h)());
    }

    public static string NativeName(Language language) => language switch
    {
        Language.Az => "Azərbaycan",
        Language.Ru => "Русский",
        _ => "English",
    };

    /// <summary>
    /// The key's text in the current language, else its English text; without either, the fallback, else the key.
    /// A null or empty key gives the empty text.
    /// </summary>
    public static string Get(string? key, string? fallback = null)
    {
        if (string.IsNullOrEmpty(key))
            return "";
        if (State.Table.TryGetValue(key, out var texts))
        {
            var text = texts[(int)Current];
            if (!string.IsNullOrEmpty(text))
                return text;
            if (!string.IsNullOrEmpty(texts[(int)Language.En]))
                return texts[(int)Language.En]!;
        }
        return fallback ?? key;
    }

    /// <summary>The key's text formatted with the arguments in the current culture; unformatted when they do not fit it.</summary>
    public static string Format(string key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    public static string Currency(string currencyId) => Get("cur." + currencyId, currencyId);

    /// <summary>The text of a rule error code; a code without one reads as its words ("_" as spaces).</summary>
    public static string Error(string? code) =>
        string.IsNullOrEmpty(code) ? "" : Get("err." + code, code.Replace('_', ' '));

    public static string Building(string buildingId, string? fallback = null) => Get("bld." + buildingId, fallback);

    public static string Unit(string unitId, string? fallback = null) => Get("unit." + unitId, fallback);

    /// <summary>
    /// Translates every text element under the root whose text names a key ("#key"), and again each element that an
    /// earlier call translated, so a second call after a language change shows the new language.
    /// </summary>
    public static void Apply(UiElement? root)
    {
        if (root is null)
            return;
        foreach (var element in root.FindAll<TextElement>())
        {
            if (!Keys.TryGetValue(element, out var key))
            {
                var text = element.Text;
                if (text.Length < 2 || !text.StartsWith(KeyMark, StringComparison.Ordinal))
                    continue;
                key = text[1..];
                Keys.AddOrUpdate(element, key);
            }
            element.Text = Get(key);
        }
    }

    /// <summary>The language a device locale's language code stands for.</summary>
    internal static Language LanguageOfCode(string? code) => code switch
    {
        "az" => Language.Az,
        "ru" or "be" or "uk" or "kk" => Language.Ru,
        _ => Language.En,
    };

    /// <summary>Forgets the current runtime's table, language and listeners, as at the start of a run.</summary>
    internal static void Reset()
    {
        if (EngineRuntime.Current is { } runtime)
            Runs.Remove(runtime);
    }

    private static RunState State => Runs.GetValue(EngineRuntime.RequireCurrent(), r => new RunState(r));

    private static Language? SavedChoice(EngineRuntime runtime)
    {
        var stored = runtime.Preferences.GetInt(PrefKey, -1);
        return Enum.IsDefined((Language)stored) ? (Language)stored : null;
    }

    // On the desktop the device language is the system's UI culture. The invariant culture is no answer: then Russian
    // when the engine reports the system language as Russian, else English.
    private static Language DeviceLanguage(EngineRuntime runtime)
    {
        var culture = runtime.App.DeviceCulture;
        if (culture.Name.Length == 0)
            return runtime.App.SystemLanguage == "ru" ? Language.Ru : Language.En;
        return LanguageOfCode(culture.TwoLetterISOLanguageName);
    }

    private sealed class RunState(EngineRuntime runtime)
    {
        private Dictionary<string, string?[]>? _table;

        public EngineRuntime Runtime { get; } = runtime;

        public Language? Current { get; set; }

        public Action? ChangedHandlers { get; private set; }

        public event Action? Changed
        {
            add => ChangedHandlers += value;
            remove => ChangedHandlers -= value;
        }

        /// <summary>The table, read on first use; a missing resource warns once and leaves it empty.</summary>
        public Dictionary<string, string?[]> Table => _table ??= Read();

        private Dictionary<string, string?[]> Read()
        {
            _table = new Dictionary<string, string?[]>(StringComparer.Ordinal);
            var text = Runtime.Resources.LoadText(TablePath);
            if (text is null)
            {
                Runtime.Logger.Warning(MissingTableWarning);
                return _table;
            }
            return LocTable.Parse(text);
        }
    }
}
