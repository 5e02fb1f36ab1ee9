namespace Kelvaris.Rules;

/// <summary>One change of a balance or of experience, as handed to the economy journal.</summary>
public class LedgerEntry
{
    /// <summary>The pseudo currency of experience entries.</summary>
    public const string Xp = "xp";

    /// <summary>A currency id, or <see cref="Xp"/>.</summary>
    public string? Currency;

    /// <summary>The change; negative for a spend.</summary>
    public long Delta;

    /// <summary>The balance (or experience total) after the change.</summary>
    public long Balance;

    /// <summary>A <see cref="LedgerReason"/>.</summary>
    public string? Reason;

    /// <summary>What caused the change; its meaning depends on the reason.</summary>
    public string? Ref;
}
