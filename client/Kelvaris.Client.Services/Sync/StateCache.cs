using System.Text.Json;
using Kelvaris.Engine.Files;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Rules;

namespace Kelvaris.Persistence;

/// <summary>
/// The last known player state in "state.json" of the data folder, so the game starts from it before the server
/// answers. Written through a temporary file: a crash mid-write leaves the previous file whole.
/// </summary>
public static class StateCache
{
    public const string FileName = "state.json";
    public const string LegacyFileName = "save.json";

    /// <summary>The cache file's full path in the current runtime's data folder.</summary>
    public static string Path => Data.PathOf(FileName);

    /// <summary>
    /// The cached state, or null when there is none, it does not decode, or a newer client wrote it.
    /// The old "save.json" is deleted on the way.
    /// </summary>
    public static GameStateDto? Load()
    {
        var data = Data;
        DeleteLegacyFile(data);
        try
        {
            if (!data.Exists(FileName))
                return null;
            var state = JsonSerializer.Deserialize<GameStateDto>(data.ReadText(FileName), RulesJson.Options)
                ?? throw new JsonException("the file holds no state");
            return SaveMigration.IsFromNewerSchema(state) ? null : state;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            // A damaged file is kept aside: the next save would otherwise overwrite what it still holds.
            Log.Warning("State cache unreadable, ignored: " + ex.Message + "; " + DamagedFile.TryKeepAside(data, FileName));
            return null;
        }
        catch (Exception ex) when (IsFileOrDataError(ex))
        {
            Log.Warning("State cache unreadable, ignored: " + ex.Message);
            return null;
        }
    }

    // An old file that cannot be removed must not hide a good cache: ignoring it would start a new game over it.
    private static void DeleteLegacyFile(DataFolder data)
    {
        try
        {
            if (data.Exists(LegacyFileName))
                data.Delete(LegacyFileName);
        }
        catch (Exception ex) when (IsFileOrDataError(ex))
        {
            Log.Warning("Old save file could not be deleted: " + ex.Message);
        }
    }

    /// <summary>Writes the state; nothing for null. A failure is logged and leaves the old file as it was.</summary>
    public static void Save(GameStateDto? state)
    {
        if (state is null)
            return;
        try
        {
            Data.WriteTextReplacing(FileName, JsonSerializer.Serialize(state, RulesJson.Options));
        }
        catch (Exception ex) when (IsFileOrDataError(ex))
        {
            Log.Warning("State cache save failed: " + ex.Message);
        }
    }

    /// <summary>
    /// Writes the state to another file of the data folder, "state." + the tag + ".json", so that it is kept when the
    /// cache goes to another base. Returns the file's full path, or null (with a warning) when it could not be written.
    /// </summary>
    public static string? KeepCopy(GameStateDto state, string tag)
    {
        ArgumentNullException.ThrowIfNull(state);
        var name = "state." + SafeTag(tag) + ".json";
        try
        {
            Data.WriteTextReplacing(name, JsonSerializer.Serialize(state, RulesJson.Options));
            return Data.PathOf(name);
        }
        catch (Exception ex) when (IsFileOrDataError(ex))
        {
            Log.Warning("State copy could not be kept: " + ex.Message);
            return null;
        }
    }

    // Tags come from server ids and times: anything but letters, digits and "-" is left out of a file name.
    private static string SafeTag(string tag)
    {
        var safe = new string((tag ?? "").Where(c => char.IsAsciiLetterOrDigit(c) || c == '-').ToArray());
        return safe.Length == 0 ? "copy" : safe;
    }

    public static void Delete()
    {
        try
        {
            var data = Data;
            if (data.Exists(FileName))
                data.Delete(FileName);
        }
        catch (Exception ex) when (IsFileOrDataError(ex))
        {
            Log.Warning("State cache delete failed: " + ex.Message);
        }
    }

    private static DataFolder Data => EngineRuntime.RequireCurrent().Data;

    private static bool IsFileOrDataError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException;
}
