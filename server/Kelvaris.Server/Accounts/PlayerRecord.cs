using System.Text.Json;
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

    /// <summary>A deep copy, except for the stored replies, which are never changed and so are shared.</summary>
    public PlayerRecord Copy()
    {
        var replies = Replies;
        Replies = [];
        try
        {
            var copy = JsonSerializer.Deserialize<PlayerRecord>(JsonSerializer.Serialize(this, RulesJson.Options), RulesJson.Options)!;
            copy.Replies = [.. replies];
            return copy;
        }
        finally
        {
            Replies = replies;
        }
    }
}
