/*
 * Pairs a feature id with a level for EconomyRules.FeatureLevel, which takes the first entry whose
 * Id matches ordinally and raises a RequiredLevel below 1 to 1.
 */
namespace Kelvaris.Rules;

/// <summary>The player level from which a feature is open.</summary>
public sealed class FeatureUnlock
{
    public string? Id;
    public int RequiredLevel = 1;

    public FeatureUnlock()
    {
    }

    public FeatureUnlock(string? id, int requiredLevel)
    {
        Id = id;
        RequiredLevel = requiredLevel;
    }
}

public static class FeatureId
{
    public const string Attack = "attack";
    public const string Expansion = "expansion";
    public const string PremiumExchange = "premium_exchange";
}
