namespace Kelvaris.Rules;

// Storage reachability: at every player level the storage the player can reach must hold
// headroom × the most expensive soft-currency purchase open at that level.
public static partial class CatalogValidator
{
    private static void CheckStorageReachability(GameCatalog catalog, EconomyRules economy, List<string> errors)
    {
        int last = (int)Math.Min(TopLevel(catalog, economy) + 1, MaxCheckedPlayerLevel);
        for (int level = 1; level <= last; level++)
        {
            long need = StorageNeed(economy.StorageHeadroom, Unlocks.MostExpensiveSoft(catalog, level));
            long have = Unlocks.MaxStorage(catalog, level);
            if (have < need)
            {
                errors.Add(Format("economy: at level {0} the reachable storage {1} is below {2} (headroom × most expensive purchase)",
                    level, have, need));
            }
        }
    }

    /// <summary>The highest player level that any level record, limit step or zone price asks for.</summary>
    private static long TopLevel(GameCatalog catalog, EconomyRules economy)
    {
        long top = 1;
        foreach (var building in catalog.Buildings ?? [])
        {
            if (building is null)
                continue;
            for (int i = 1; i <= building.MaxLevel; i++)
                top = Math.Max(top, building.Level(i)?.RequiredLevel ?? 1);
            foreach (var step in building.Limits ?? [])
                top = Math.Max(top, step?.Level ?? 1);
        }
        var expansion = economy.Expansion;
        if (expansion is not null)
        {
            int zones = expansion.Costs?.Count ?? 0;
            for (int opened = 0; opened < zones; opened++)
                top = Math.Max(top, expansion.RequiredLevelFor(opened));
        }
        return top;
    }

    /// <summary>The smallest whole number at or above headroom × price, the product in single precision.</summary>
    private static long StorageNeed(float headroom, long price)
    {
        double need = Math.Ceiling((float)(headroom * (float)price));
        return need >= long.MaxValue ? long.MaxValue : (long)need;
    }
}
