using System.Text.Json;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Storage;

/// <summary>
/// The player files of the server's earlier storage (one "{player id}.json" per player in the data folder),
/// brought into the database on start. A file that was taken in is renamed ".imported"; one that does not hold
/// its player is kept in the database's damaged table and renamed ".damaged", and the device it names, when it
/// still names one, is refused instead of getting a new account.
/// </summary>
internal static class LegacyPlayerFiles
{
    public const string Extension = ".json";
    public const string ImportedSuffix = ".imported";
    public const string DamagedSuffix = ".damaged";

    public static void Import(GameDatabase database, string folder, PlayerStore players, DateTime now, Action<string> warn)
    {
        var files = Directory.EnumerateFiles(folder, "*" + Extension).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0)
            return;

        var taken = new List<(string Path, PlayerAccount? Account, string? RefusedDevice)>();
        foreach (var path in files)
        {
            var (account, refused) = Take(path, players, warn);
            taken.Add((path, account, refused));
        }

        database.Write(writer =>
        {
            foreach (var (path, account, refused) in taken)
            {
                if (account is not null)
                    writer.SavePlayer(account.PlayerId, account.Record.DeviceId, JsonSerializer.Serialize(account.Record, RulesJson.Options));
                else
                    writer.KeepAside(Path.GetFileName(path), refused, TextOf(path), now);
            }
        });

        foreach (var (path, account, _) in taken)
        {
            if (account is not null)
                players.Index(account);
            var moved = path + (account is null ? DamagedSuffix : ImportedSuffix);
            File.Move(path, moved, overwrite: true);
            GameDatabase.KeepPrivate(moved);
        }
    }

    /// <summary>
    /// The account of a file, or none (with the reason logged) when it cannot be taken in, with the device to
    /// refuse when the file is damaged but still names one.
    /// </summary>
    private static (PlayerAccount? Account, string? RefusedDevice) Take(string path, PlayerStore players, Action<string> warn)
    {
        var name = Path.GetFileName(path);
        var text = TextOf(path);
        var record = text is null ? null : players.Parse(text);
        if (record is null || record.PlayerId + Extension != name || record.DeviceId.Length == 0)
        {
            var device = DeviceOf(path);
            if (device is not null && players.HasDevice(device))
                device = null;
            warn($"Player file {name} does not hold its player; kept aside as {name}{DamagedSuffix}"
                + (device is null ? ", its device cannot be told" : ", its device is refused until it is repaired"));
            return (null, device);
        }

        if (players.HasPlayer(record.PlayerId) || players.HasDevice(record.DeviceId))
        {
            warn($"Player file {name} names a player or device that is already stored; kept aside as {name}{DamagedSuffix}");
            return (null, null);
        }

        return (new PlayerAccount(record, stored: true), null);
    }

    private static string? TextOf(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The device a damaged file still names, when its text is JSON with a device id at the top.</summary>
    private static string? DeviceOf(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(TextOf(path) ?? "");
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("DeviceId", out var device)
                && device.ValueKind == JsonValueKind.String
                && device.GetString() is { Length: > 0 } id
                    ? id
                    : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
