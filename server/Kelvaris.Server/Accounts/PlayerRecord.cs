using System.Text.Json;
using Kelvaris.Bots;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Server.Accounts;

/// <summary>
/// One player as the server stores it: the device it belongs to, the hashes of the tokens it handed out,
/// the profile, the state with its version and the recent replies kept for repeated requests. A record is
/// never changed once it is live: a request changes a copy, and the copy replaces it once it is stored.
/// </summary>
internal sealed class PlayerRecord
{
    public string PlayerId = "";
    public string DeviceId = "";
    public string Platform = "";
    public DateTime CreatedUtc;

    /// <summary>SHA-256 of each live token, oldest first; the tokens themselves are never kept.</summary>
    public List<string> TokenHashes = [];

    public string Name = "";
    public string Tag = "";
    public int AvatarId;
    public DateTime? NameChangedUtc;

    /// <summary>Rises by one with every change of the state.</summary>
    public long Version;

    public GameStateDto State = new();

    /// <summary>The replies of the latest requests that carried an idempotency key, oldest first.</summary>
    public List<StoredReply> Replies = [];

    public int WarPoints;

    /// <summary>No attack reaches the base before this instant.</summary>
    public DateTime? ShieldUntilUtc;

    /// <summary>The army is away after an attack until this instant.</summary>
    public DateTime? ArmyReturnUtc;

    public DateTime? LastActiveUtc;

    public PlayerStats Stats = new();

    /// <summary>The player's attacks of the last day, oldest first: the daily limit, the cooldowns and revenge read them.</summary>
    public List<AttackEntry> Attacks = [];

    /// <summary>The battle this player is fighting as the attacker, or null.</summary>
    public string? OpenBattleId;

    /// <summary>The battle fought against this player's base, or null: one attacker at a time.</summary>
    public string? DefendingBattleId;

    /// <summary>Set for a computer-controlled player: its personality, seed and schedule.</summary>
    public BotTraits? Bot;

    /// <summary>A bot has played every session that started up to this instant.</summary>
    public DateTime? BotPlayedUntilUtc;

    public bool IsBot => Bot is not null;

    /// <summary>A deep copy, except for the stored replies, which are never changed and so are shared.</summary>
    public PlayerRecord Copy()
    {
        var replies = Replies;
        Replies = [];
        try
        {
            var copy = JsonSerializer.Deserialize<PlayerRecord>(JsonSerializer.SerializeToUtf8Bytes(this, RulesJson.Options), RulesJson.Options)!;
            copy.Replies = [.. replies];
            return copy;
        }
        finally
        {
            Replies = replies;
        }
    }
}
