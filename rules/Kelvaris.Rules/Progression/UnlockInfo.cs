namespace Kelvaris.Rules;

/// <summary>One thing that reaching a player level unlocks.</summary>
public class UnlockInfo
{
    /// <summary>One of the <see cref="UnlockKind"/> constants.</summary>
    public string? Kind;

    /// <summary>A building definition id or a feature id.</summary>
    public string? Id;

    /// <summary>Meaning per kind.</summary>
    public int Value;

    public UnlockInfo()
    {
    }

    public UnlockInfo(string kind, string? id, int value)
    {
        Kind = kind;
        Id = id;
        Value = value;
    }

    public override string ToString() => FormattableString.Invariant($"{Kind} {Id} {Value}");
}
