namespace Kelvaris.Rules;

/// <summary>Every tunable number of the economy.</summary>
public sealed class EconomyRules
{
    public string? SoftCurrency = "regolith";
    public string? PremiumCurrency = "helion";
    public LevelCurve? Levels = new();
    public XpRules? Xp = new();
    public LevelRewards? Rewards = new();
    public HarvestRules? Harvest = new();
    public ExpansionRules? Expansion = new();
    public DroneRules? Drones = new();

    /// <summary>Priced per second of remaining time: one premium unit per started hour above ten seconds.</summary>
    public PriceCurve? SpeedUp = new() { FreeBelow = 10, MinCost = 1, Points = [new PricePoint(0, 0), new PricePoint(3600, 1)] };

    /// <summary>Priced per unit of soft currency bought.</summary>
    public PriceCurve? PremiumToSoft = new() { FreeBelow = 0, MinCost = 1, Points = [] };

    public int MaxExchange = 1000000;
    public float StorageHeadroom = 1.2f;
    public float SellRefund = 0.5f;
    public float CancelRefund = 0.5f;
    public List<FeatureUnlock?>? Features = [];

    /// <summary>The player level from which a feature is open; 1 for a feature that is not listed.</summary>
    public int FeatureLevel(string? featureId)
    {
        if (Features is null)
        {
            return 1;
        }

        foreach (var feature in Features)
        {
            if (feature is not null && string.Equals(feature.Id, featureId, StringComparison.Ordinal))
            {
                return Math.Max(1, feature.RequiredLevel);
            }
        }

        return 1;
    }
}
