/*
 * Checks the numeric rules of the economy and adds a message for what is missing, out of range or
 * out of order. ValidateEconomy hands each section to its own check, which reports a null section,
 * except for features, where null means there are none. The storage comparison comes last and
 * needs an empty error list, because it computes with values the earlier checks have looked at.
 * CheckCurve serves both the speed-up and the premium exchange prices.
 */
namespace Kelvaris.Rules;

// Economy checks: curves, rates, harvest, expansion, drones, prices, refunds, features and, on an
// otherwise clean catalog, whether storage can always hold the most expensive purchase.
public static partial class CatalogValidator
{
    /// <summary>
    /// The highest player level the storage check looks at. Its bound comes from catalog data (the top
    /// required level + 1), so a hostile catalog could otherwise overflow it or stall the client at start.
    /// </summary>
    internal const int MaxCheckedPlayerLevel = 1000;

    /// <summary>
    /// The list may already hold messages when it is passed in; they count too, so an earlier
    /// finding also holds back the storage check.
    /// </summary>
    public static void ValidateEconomy(GameCatalog catalog, EconomyRules economy, List<string> errors)
    {
        CheckLevelCurve(economy.Levels, errors);
        CheckXpRules(economy.Xp, errors);
        CheckLevelRewards(economy.Rewards, errors);
        CheckHarvest(economy.Harvest, errors);
        CheckExpansion(economy.Expansion, errors);
        CheckDrones(catalog, errors);
        CheckCurve("speed-up", economy.SpeedUp, errors);
        CheckCurve("premium exchange", economy.PremiumToSoft, errors);
        if (economy.MaxExchange < 1)
            errors.Add("economy: max exchange < 1");
        if (OutsideUnit(economy.SellRefund) || OutsideUnit(economy.CancelRefund))
            errors.Add("economy: refunds must be within 0..1");
        // Storage must hold headroom times the dearest purchase, so a factor below 1 would accept
        // storage too small for the purchase itself.
        if (economy.StorageHeadroom < 1)
            errors.Add("economy: storage headroom < 1");
        CheckFeatures(economy.Features, errors);

        // Storage reachability relies on a sound catalog, so it runs only when nothing else was found.
        if (errors.Count > 0)
            return;
        CheckStorageReachability(catalog, economy, errors);
    }

    /// <summary>
    /// An empty point list passes, with only the two bounds checked.
    /// </summary>
    public static void CheckCurve(string name, PriceCurve? curve, List<string> errors)
    {
        if (curve is null)
        {
            errors.Add("economy: " + name + " curve missing");
            return;
        }
        if (curve.FreeBelow < 0 || curve.MinCost < 0)
            errors.Add("economy: " + name + " curve negative bounds");

        var points = curve.Points ?? [];
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point is null || point.Amount < 0 || point.Cost < 0)
            {
                errors.Add(Format("economy: {0} curve point {1} invalid", name, i));
                continue;
            }
            // A point is compared with its direct neighbour. Amounts must rise strictly while
            // costs may stay level: (60, 1) then (120, 1) passes, (60, 1) then (60, 2) is
            // reported. A null neighbour was reported on its own turn.
            var before = i > 0 ? points[i - 1] : null;
            if (before is not null && (before.Amount >= point.Amount || before.Cost > point.Cost))
                errors.Add(Format("economy: {0} curve must rise (point {1})", name, i));
        }
    }

    private static void CheckLevelCurve(LevelCurve? curve, List<string> errors)
    {
        var early = curve?.Early;
        // Entry i belongs to level i + 1, so entry 0 is level 1 and must be 0 XP. Without a usable
        // table the method stops, as the rules below read its entries and length.
        if (curve is null || early is null || early.Count == 0 || early[0] != 0)
        {
            errors.Add("economy: level curve must start at 0 XP");
            return;
        }
        for (int i = 1; i < early.Count; i++)
        {
            // The rise is strict: 0, 100, 100 is reported at i = 2, as level 3.
            if (early[i] <= early[i - 1])
                errors.Add(Format("economy: level curve must rise (level {0})", i + 1));
        }
        if (curve.StepStart < 1)
            errors.Add("economy: level step must be at least 1");
        if (curve.StepIncrease < 0)
            errors.Add("economy: level step increase < 0");
        // The table covers levels 1 to early.Count, so the plateau may start at its last level but
        // no earlier.
        if (curve.PlateauLevel < early.Count)
            errors.Add("economy: plateau level before the end of the early table");
    }

    private static void CheckXpRules(XpRules? xp, List<string> errors)
    {
        var battle = xp?.Battle;
        if (xp is null || battle is null)
        {
            errors.Add("economy: xp rules missing");
            return;
        }
        if (xp.BuildFactor < 0 || xp.HarvestPerHour < 0 || xp.TrainPerMinute < 0)
            errors.Add("economy: negative xp rate");
        if (battle.PerTargetLevel < 0 || battle.DailyCap < 0 || OutsideUnit(battle.DailyTailFactor) || OutsideUnit(battle.BotDailyShare))
            errors.Add("economy: battle xp rules out of range");
        // The three lists share one rule: at least one factor and none negative, while a factor of
        // 0 is allowed.
        foreach (var factors in new[] { battle.StarFactors, battle.GapFactors, battle.RepeatFactors })
        {
            if (factors is null || factors.Count == 0 || factors.Exists(f => f < 0))
                errors.Add("economy: battle xp factor list empty or negative");
        }
    }

    private static void CheckLevelRewards(LevelRewards? rewards, List<string> errors)
    {
        // Zero passes in these four fields; a missing section or a negative value gives one common
        // message.
        if (rewards is null || rewards.SoftIncomeHours < 0 || rewards.PremiumPerLevel < 0
            || rewards.MilestoneEvery < 0 || rewards.MilestonePremium < 0)
        {
            errors.Add("economy: level rewards out of range");
        }
    }

    private static void CheckHarvest(HarvestRules? harvest, List<string> errors)
    {
        var minutes = harvest?.Minutes ?? [];
        var multipliers = harvest?.Multipliers ?? [];
        // Minutes and multipliers are paired by index, so unequal lengths must stop here: with 3
        // minutes and 2 multipliers the loop below would read past the end of the multipliers.
        if (harvest is null || minutes.Count == 0 || minutes.Count != multipliers.Count)
        {
            errors.Add("economy: harvest options broken");
            return;
        }
        for (int i = 0; i < minutes.Count; i++)
        {
            if (minutes[i] < 1 || multipliers[i] <= 0)
                errors.Add(Format("economy: harvest option {0} must be positive", i));
        }
    }

    private static void CheckExpansion(ExpansionRules? expansion, List<string> errors)
    {
        // A cost of 0 passes, but the list needs at least one entry.
        if (expansion is null || expansion.ZonesPerLevel <= 0 || expansion.Costs is null
            || expansion.Costs.Count == 0 || expansion.Costs.Exists(c => c < 0))
        {
            errors.Add("economy: expansion rules broken");
        }
    }

    private static void CheckFeatures(List<FeatureUnlock?>? features, List<string> errors)
    {
        // Created anew for this check, so feature ids are compared only with each other and not
        // with unit or building ids.
        var featureIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var feature in features ?? [])
        {
            if (feature is null)
            {
                errors.Add("economy: null feature");
                continue;
            }
            CheckId("feature", feature.Id, featureIds, errors);
            if (feature.RequiredLevel < 1)
                errors.Add("feature " + feature.Id + ": required level < 1");
        }
    }

    /// <summary>
    /// Both ends count as inside, so 0 and 1 themselves pass.
    /// </summary>
    private static bool OutsideUnit(float value) => value < 0 || value > 1;
}
