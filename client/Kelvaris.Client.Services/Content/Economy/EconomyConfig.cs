using System.Text.Json.Serialization;
using Kelvaris.Content;
using Kelvaris.Rules;

namespace Kelvaris.Economy;

/// <summary>
/// The packaged "Economy" asset: the currencies with their icons and tints for the screens, which of them is the
/// soft and the premium one, and the economy rules as the content authors tune them.
/// </summary>
public sealed class EconomyConfig
{
    public const string ResourcePath = "Economy";

    private static readonly AssetSlot<EconomyConfig> Slot = new(ResourcePath);

    [JsonInclude] internal List<CurrencyDefinition?> currencies = [];
    [JsonInclude] internal CurrencyDefinition? soft;
    [JsonInclude] internal CurrencyDefinition? premium;
    [JsonInclude] internal EconomyRules? rules = new();

    /// <summary>The packaged asset, or null when the resource is missing (callers handle its absence).</summary>
    public static EconomyConfig? Instance => Slot.Get();

    public IReadOnlyList<CurrencyDefinition?> Currencies => currencies ?? [];

    public CurrencyDefinition? Soft => soft;

    public CurrencyDefinition? Premium => premium;

    /// <summary>The first currency definition with the id (ordinal), or null.</summary>
    public CurrencyDefinition? Currency(string? id) =>
        Currencies.FirstOrDefault(c => c is not null && string.Equals(c.Id, id, StringComparison.Ordinal));

    /// <summary>The asset's own rules, with the soft and premium currency ids set from the asset's choice.</summary>
    public EconomyRules ToRules()
    {
        rules ??= new EconomyRules();
        rules.SoftCurrency = soft?.Id ?? "";
        rules.PremiumCurrency = premium?.Id ?? "";
        return rules;
    }

    public List<CurrencyInfo?> ToCurrencies() =>
        Currencies.Where(c => c is not null).Select(c => (CurrencyInfo?)c!.ToInfo()).ToList();
}
