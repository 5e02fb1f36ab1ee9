namespace Kelvaris.Rules;

/// <summary>Gifts on reaching a level: hours of reference income in soft currency, and premium currency.</summary>
public sealed class LevelRewards
{
    public float SoftIncomeHours = 1.5f;
    public int PremiumPerLevel = 1;

    /// <summary>How many producers of a kind the reference income counts.</summary>
    public int ReferenceProducers = 3;

    public int MilestoneEvery = 5;
    public int MilestonePremium = 10;
}
