namespace Kelvaris.Rules;

/// <summary>A currency of the catalog.</summary>
public sealed class CurrencyInfo
{
    public string? Id;

    /// <summary>One of the <see cref="CurrencyKind"/> constants.</summary>
    public string? Kind = CurrencyKind.Soft;

    /// <summary>Harvest gains of a capped currency are limited by storage capacity.</summary>
    public bool Capped = true;
}

public static class CurrencyKind
{
    public const string Soft = "soft";
    public const string Premium = "premium";
}
