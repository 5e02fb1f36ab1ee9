using System.Text.Json.Serialization;
using Kelvaris.Rules;

namespace Kelvaris.Economy;

/// <summary>A currency and an amount in a content asset: one line of a price or a start wallet.</summary>
public struct CurrencyCost
{
    [JsonInclude] internal CurrencyDefinition? currency;
    [JsonInclude] internal int amount;

    public CurrencyCost(CurrencyDefinition? currency, int amount)
    {
        this.currency = currency;
        this.amount = amount;
    }

    public readonly CurrencyDefinition? Currency => currency;

    public readonly int Amount => amount;

    /// <summary>The rules' cost lines: one per entry with a currency and a non-zero amount, in order.</summary>
    public static List<CostItem?> ToItems(IEnumerable<CurrencyCost>? costs)
    {
        var items = new List<CostItem?>();
        foreach (var cost in costs ?? [])
        {
            if (cost.currency is not null && cost.amount != 0)
                items.Add(new CostItem(cost.currency.Id, cost.amount));
        }

        return items;
    }
}
