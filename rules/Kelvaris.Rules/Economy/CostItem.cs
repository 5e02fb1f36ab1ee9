namespace Kelvaris.Rules;

/// <summary>One cost line: a currency id and an amount. Prices, refunds, rewards and wallets are ordered lists of them.</summary>
public sealed class CostItem
{
    public string? Currency;
    public int Amount;

    public CostItem()
    {
    }

    public CostItem(string? currency, int amount)
    {
        Currency = currency;
        Amount = amount;
    }

    public override string ToString() => $"{Currency} {Amount}";
}
