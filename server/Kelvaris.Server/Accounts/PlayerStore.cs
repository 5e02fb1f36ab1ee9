using System.Text.Json;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Api;
using Kelvaris.Server.Storage;

namespace Kelvaris.Server.Accounts;

/// <summary>
/// Every player, found by id, device id or token, kept in memory and stored in the database. The store's lock
/// guards only the indexes and is never held across a write; an account's lock is taken before the store's,
/// never the other way, so no request waits on another account's disk write.
/// </summary>
internal sealed class PlayerStore
{
    /// <summary>Sign-ins kept valid at once per player: the login screen and the sync service may each hold one.</summary>
    public const int MaxTokensPerPlayer = 8;

    private readonly object _gate = new();
    private readonly Dictionary<string, PlayerAccount> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerAccount> _byDevice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerAccount> _byTokenHash = new(StringComparer.Ordinal);
    private readonly HashSet<string> _damagedDevices;
    private readonly GameCatalog _catalog;

    /// <summary>Loads the stored players; their states are migrated to the catalog as they are read.</summary>
    public PlayerStore(GameDatabase database, GameCatalog catalog, DateTime now, Action<string> warn)
    {
        Database = database;
        _catalog = catalog;
        var damaged = new List<(string Id, string? DeviceId, string Data)>();
        foreach (var row in database.ReadPlayers())
        {
            if (Parse(row.Data) is { } record && record.PlayerId == row.Id)
                Index(new PlayerAccount(record, stored: true));
            else
                damaged.Add(row);
        }

        if (damaged.Count > 0)
            KeepAside(damaged, now, warn);
        if (database.Folder is not null)
            LegacyPlayerFiles.Import(database, database.Folder, this, now, warn);
        _damagedDevices = database.ReadDamagedDevices();
        LoadReports(warn);
    }

    public GameDatabase Database { get; }

    /// <summary>
    /// Signs the device in with a new token, creating its account with the given new game when it has none.
    /// Returns null for a device whose player was kept aside as damaged. Throws <see cref="StorageException"/>
    /// when the sign-in could not be stored; no token is handed out then.
    /// </summary>
    public SignIn? SignIn(string deviceId, string platform, DateTime now, Func<GameStateDto> newGame)
    {
        PlayerAccount? account;
        lock (_gate)
        {
            if (_damagedDevices.Contains(deviceId))
                return null;
            if (!_byDevice.TryGetValue(deviceId, out account))
            {
                account = new PlayerAccount(
                    new PlayerRecord { PlayerId = Guid.NewGuid().ToString("N"), DeviceId = deviceId, CreatedUtc = now, State = newGame() },
                    stored: false);
                _byDevice[deviceId] = account;
                _byId[account.PlayerId] = account;
            }
        }

        var token = Tokens.Create();
        var hash = Tokens.Hash(token);
        lock (account.Gate)
        {
            var created = !account.Stored;
            var next = account.Record.Copy();
            next.Platform = platform;
            next.LastActiveUtc = now;
            next.TokenHashes.Add(hash);
            var dropped = new List<string>();
            while (next.TokenHashes.Count > MaxTokensPerPlayer)
            {
                dropped.Add(next.TokenHashes[0]);
                next.TokenHashes.RemoveAt(0);
            }

            Commit(account, next);
            lock (_gate)
            {
                foreach (var old in dropped)
                    _byTokenHash.Remove(old);
                _byTokenHash[hash] = account;
            }

            return new SignIn(account, token, created);
        }
    }

    public PlayerAccount? ByToken(string token)
    {
        var hash = Tokens.Hash(token);
        lock (_gate)
            return _byTokenHash.GetValueOrDefault(hash);
    }

    public PlayerAccount? ById(string playerId)
    {
        lock (_gate)
            return _byId.GetValueOrDefault(playerId);
    }

    /// <summary>Stores the account's next record and makes it the live one; the caller holds the account's lock.</summary>
    public void Commit(PlayerAccount account, PlayerRecord next, Action<DatabaseWriter>? more = null) =>
        Commit([(account, next)], more);

    /// <summary>
    /// Stores the records (and whatever else the request writes) in one transaction, then makes them live. When
    /// the write fails nothing changes, in memory or on disk. The caller holds every account's lock.
    /// </summary>
    public void Commit(IReadOnlyList<(PlayerAccount Account, PlayerRecord Next)> changes, Action<DatabaseWriter>? more = null)
    {
        Database.Write(writer =>
        {
            foreach (var (_, next) in changes)
                writer.SavePlayer(next.PlayerId, next.DeviceId, JsonSerializer.Serialize(next, RulesJson.Options));
            more?.Invoke(writer);
        });
        foreach (var (account, next) in changes)
        {
            account.Record = next;
            account.Stored = true;
        }
    }

    /// <summary>Every stored player, bots included, in no particular order.</summary>
    public List<PlayerAccount> All()
    {
        lock (_gate)
            return [.. _byId.Values.Where(a => a.Stored)];
    }

    /// <summary>Adds players made by the server itself (bots), all stored in one transaction.</summary>
    public void Add(IReadOnlyList<PlayerRecord> records)
    {
        var accounts = records.Select(r => new PlayerAccount(r, stored: false)).ToList();
        Commit([.. accounts.Select(a => (a, a.Record))]);
        foreach (var account in accounts)
            Index(account);
    }

    /// <summary>Writes a report in the request's transaction.</summary>
    public static void Write(DatabaseWriter writer, string playerId, ReportItem report) =>
        writer.SaveReport(playerId, report.battleId, JsonSerializer.Serialize(report, RulesJson.Options));

    /// <summary>Whether a device already has a player: an imported file never takes over a device.</summary>
    internal bool HasDevice(string deviceId)
    {
        lock (_gate)
            return _byDevice.ContainsKey(deviceId);
    }

    internal bool HasPlayer(string playerId)
    {
        lock (_gate)
            return _byId.ContainsKey(playerId);
    }

    internal void Index(PlayerAccount account)
    {
        lock (_gate)
        {
            _byId[account.PlayerId] = account;
            if (account.Record.DeviceId.Length > 0)
                _byDevice[account.Record.DeviceId] = account;
            foreach (var hash in account.Record.TokenHashes)
                _byTokenHash[hash] = account;
        }
    }

    private void LoadReports(Action<string> warn)
    {
        var byPlayer = new Dictionary<string, List<ReportItem>>(StringComparer.Ordinal);
        foreach (var (playerId, data) in Database.ReadReports())
        {
            try
            {
                if (JsonSerializer.Deserialize<ReportItem>(data, RulesJson.Options) is { } report)
                    (byPlayer.TryGetValue(playerId, out var list) ? list : byPlayer[playerId] = []).Add(report);
            }
            catch (JsonException ex)
            {
                warn($"A report of player {playerId} is unreadable and was left out: {ex.Message}");
            }
        }

        foreach (var (playerId, reports) in byPlayer)
        {
            if (ById(playerId) is { } account)
                account.Reports = [.. reports.OrderByDescending(r => r.atUtc).ThenBy(r => r.battleId, StringComparer.Ordinal)];
        }
    }

    /// <summary>A stored record with its state migrated, or null when its text does not hold a whole player.</summary>
    internal PlayerRecord? Parse(string text)
    {
        try
        {
            var record = JsonSerializer.Deserialize<PlayerRecord>(text, RulesJson.Options);
            if (record is null || record.State is null || string.IsNullOrEmpty(record.PlayerId))
                return null;
            record.TokenHashes ??= [];
            record.Replies ??= [];
            record.DeviceId ??= "";
            SaveMigration.Upgrade(record.State, _catalog);
            return record;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void KeepAside(List<(string Id, string? DeviceId, string Data)> rows, DateTime now, Action<string> warn)
    {
        Database.Write(writer =>
        {
            foreach (var (id, device, data) in rows)
            {
                writer.KeepAside("players/" + id, device, data, now);
                writer.DeletePlayer(id);
            }
        });
        foreach (var (id, device, _) in rows)
            warn($"Player {id} is damaged and was kept aside; its device {(device is null ? "is unknown" : "is refused until it is repaired")}");
    }
}

/// <summary>A sign-in: the account, the token (shown only this once) and whether the account is new.</summary>
internal sealed record SignIn(PlayerAccount Account, string Token, bool Created);
