using System.Text.Json;
using Kelvaris.Rules;

namespace Kelvaris.Server.Accounts;

/// <summary>
/// The server's data folder: one JSON file per player, named by the player id. Every write goes to a
/// temporary file that then replaces the player's file, so a crash leaves the old file or the new one whole.
/// </summary>
internal sealed class PlayerFiles
{
    private const string Extension = ".json";
    private const string TemporarySuffix = ".tmp";

    public PlayerFiles(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string PathOf(string playerId) => Path.Combine(Folder, playerId + Extension);

    /// <summary>Every player file that reads as an account of its own name; the others are reported and skipped.</summary>
    public List<PlayerAccount> LoadAll(Action<string> warn)
    {
        var accounts = new List<PlayerAccount>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension).Order(StringComparer.Ordinal))
        {
            try
            {
                var account = JsonSerializer.Deserialize<PlayerAccount>(File.ReadAllText(path), RulesJson.Options);
                if (account is null || account.PlayerId + Extension != Path.GetFileName(path) || account.State is null)
                {
                    warn($"Player file {Path.GetFileName(path)} does not hold its player; skipped");
                    continue;
                }

                account.TokenHashes ??= [];
                accounts.Add(account);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                warn($"Player file {Path.GetFileName(path)} unreadable, skipped: {ex.Message}");
            }
        }

        return accounts;
    }

    public void Save(PlayerAccount account)
    {
        var path = PathOf(account.PlayerId);
        var temporary = path + TemporarySuffix;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, account, RulesJson.Options);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
