using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaris.Engine.Files;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Engine.Prefs;

/// <summary>
/// The key-value preferences: integer, float and string values under string keys. Changes live in memory until
/// <see cref="Save"/> writes "prefs.json" in the data folder through a temporary file. A key holds one value of one
/// kind; reading it as another kind gives the default.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly DataFolder _folder;
    private readonly Logger _logger;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    internal Preferences(DataFolder folder, Logger logger)
    {
        _folder = folder;
        _logger = logger;
        Load();
    }

    /// <summary>Whether something changed since the last save or load.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(Check(key), out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(Check(key), out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(Check(key), out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(Check(key)))
            HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>Writes every value to the file, replacing it whole. A failure is logged; the values stay in memory.</summary>
    public bool Save()
    {
        var file = new PreferencesFile();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: file.Ints[key] = i; break;
                case float f: file.Floats[key] = f; break;
                case string s: file.Strings[key] = s; break;
            }
        }

        try
        {
            _folder.WriteTextReplacing(FileName, JsonSerializer.Serialize(file, Json));
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _logger.Error($"Preferences save failed: {ex.Message}");
            return false;
        }
    }

    private void Set(string key, object value)
    {
        _values[Check(key)] = value;
        HasUnsavedChanges = true;
    }

    private void Load()
    {
        try
        {
            if (!_folder.Exists(FileName))
                return;
            var file = JsonSerializer.Deserialize<PreferencesFile>(_folder.ReadText(FileName), Json);
            if (file is null)
                return;
            foreach (var (key, value) in file.Ints)
                _values[key] = value;
            foreach (var (key, value) in file.Floats)
                _values[key] = value;
            foreach (var (key, value) in file.Strings)
                _values[key] = value ?? string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            _values.Clear();
            _logger.Warning($"Preferences unreadable, starting empty: {ex.Message}");
        }
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private sealed class PreferencesFile
    {
        public Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    }
}
