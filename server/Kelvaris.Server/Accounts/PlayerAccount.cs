using Kelvaris.Persistence;

namespace Kelvaris.Server.Accounts;

/// <summary>
/// One player as the server keeps it: the device it belongs to, the hashes of the tokens it handed out,
/// the profile and the state with its version. Written whole to the player's file after every change.
/// </summary>
internal sealed class PlayerAccount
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

    /// <summary>Held while the account is read or changed, so each request sees and leaves it whole.</summary>
    internal readonly object Gate = new();
}
