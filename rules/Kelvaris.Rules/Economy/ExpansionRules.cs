namespace Kelvaris.Rules;

/// <summary>Territory expansion: the soft-currency price of each further zone and the levels that open them.</summary>
public sealed class ExpansionRules
{
    /// <summary>The price of the first, second, … zone unlocked; the last price repeats.</summary>
    public List<int>? Costs =
        [2500, 5000, 10000, 15000, 20000, 25000, 30000, 40000, 50000, 60000, 70000, 80000, 90000, 100000, 110000, 120000];

    public int ZonesPerLevel = 2;

    public int CostFor(int zonesUnlocked)
        => Costs is null || Costs.Count == 0 ? 0 : Costs[Math.Clamp(zonesUnlocked, 0, Costs.Count - 1)];

    public int RequiredLevelFor(int zonesUnlocked) => Math.Max(0, zonesUnlocked) / Math.Max(1, ZonesPerLevel) + 1;
}
