using Kelvaris.Persistence;

namespace Kelvaris.Server.Accounts;

/// <summary>
/// Every player, found by id, device id or token, kept in memory and (when the server has a data folder) in
/// one file per player. Locks are taken in one order, the store's before an account's, and never the other way.
/// </summary>
internal sealed class PlayerStore
{
    /// <summary>Sign-ins kept valid at once per player: the login screen and the sync service may each hold one.</summary>
    public const int MaxTokensPerPlayer = 8;

    private readonly object _gate = new();
    private readonly Dictionary<string, PlayerAccount> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerAccount> _byDevice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerAccount> _byTokenHash = new(StringComparer.Ordinal);
    private readonly PlayerFiles? _files;

    public PlayerStore(PlayerFiles? files, Action<string> warn)
    {
        _files = files;
        if (files is null)
            return;
        foreach (var account in files.LoadAll(warn))
        {
            if (_byDevice.ContainsKey(account.DeviceId))
            {
                warn($"Player {account.PlayerId} has the device of another player; skipped");
                continue;
            }

            Index(account);
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _byId.Count;
        }
    }

    /// <summary>
    /// Signs the device in with a new token, creating its account with the given new game when it has none.
    /// Returns the account, the token (shown only this once) and whether the account is new.
    /// </summary>
    public (PlayerAccount Account, string Token, bool Created) SignIn(string deviceId, string platform, DateTime now, Func<GameStateDto> newGame)
    {
        var token = Tokens.Create();
        var hash = Tokens.Hash(token);
        lock (_gate)
        {
            var created = !_byDevice.TryGetValue(deviceId, out var account);
            account ??= new PlayerAccount
            {
                PlayerId = Guid.NewGuid().ToString("N"),
                DeviceId = deviceId,
                CreatedUtc = now,
                State = newGame(),
            };

            lock (account.Gate)
            {
                account.Platform = platform;
                account.TokenHashes.Add(hash);
                while (account.TokenHashes.Count > MaxTokensPerPlayer)
                {
                    _byTokenHash.Remove(account.TokenHashes[0]);
                    account.TokenHashes.RemoveAt(0);
                }

                Save(account);
            }

            Index(account);
            return (account, token, created);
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

    /// <summary>Writes the account to its file; the caller holds the account's lock.</summary>
    public void Save(PlayerAccount account) => _files?.Save(account);

    private void Index(PlayerAccount account)
    {
        _byId[account.PlayerId] = account;
        _byDevice[account.DeviceId] = account;
        foreach (var hash in account.TokenHashes)
            _byTokenHash[hash] = account;
    }
}
