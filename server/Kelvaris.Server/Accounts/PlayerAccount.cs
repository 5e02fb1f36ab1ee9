using Kelvaris.Server.Api;

namespace Kelvaris.Server.Accounts;

/// <summary>A live player: its current record and the lock held while a request reads or changes it.</summary>
internal sealed class PlayerAccount
{
    public PlayerAccount(PlayerRecord record, bool stored)
    {
        Record = record;
        Stored = stored;
    }

    /// <summary>The record as last stored; replaced whole, under <see cref="Gate"/>, after each write.</summary>
    public PlayerRecord Record { get; set; }

    /// <summary>Whether the record has reached the database: a sign-in creates the account only once it has.</summary>
    public bool Stored { get; set; }

    public string PlayerId => Record.PlayerId;

    /// <summary>The player's battle reports, newest first; replaced whole, under <see cref="Gate"/>, after each write.</summary>
    public IReadOnlyList<ReportItem> Reports { get; set; } = [];

    /// <summary>Held while the account is read or changed, so each request sees and leaves it whole.</summary>
    internal readonly object Gate = new();
}
