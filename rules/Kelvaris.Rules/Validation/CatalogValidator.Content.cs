/*
 * Appends one message to a shared list for each fault in the catalog's currencies, units,
 * buildings, start rules and aliases, and keeps going so one run reports many faults. Validate in
 * the other part drives the order. CheckUnits returns the set of unit ids and CheckBuildings fills
 * the set of building ids; trainers are checked against the first, aliases against both, so those
 * two must run before CheckAliases. Null entries are reported in the main pass over their list and
 * skipped silently by later passes.
 */
namespace Kelvaris.Rules;

// Content checks: currencies, units, buildings with their levels and modules, the start rules, the aliases.
public static partial class CatalogValidator
{
    private static void CheckCurrencies(GameCatalog catalog, List<string> errors)
    {
        // The set lives for this pass alone, so a currency may share its id with a unit or
        // building; only a second currency with that id is a duplicate.
        var currencyIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var currency in catalog.Currencies ?? [])
        {
            if (currency is null)
            {
                errors.Add("null currency");
                continue;
            }
            CheckId("currency", currency.Id, currencyIds, errors);
            if (currency.Kind != CurrencyKind.Soft && currency.Kind != CurrencyKind.Premium)
                errors.Add("currency " + currency.Id + ": unknown kind '" + currency.Kind + "'");
        }
    }

    /// <summary>
    /// Runs after CheckCurrencies and only with an economy present. An id that finds no currency
    /// and an id of the wrong kind give the same message.
    /// </summary>
    private static void CheckEconomyCurrencies(GameCatalog catalog, EconomyRules economy, List<string> errors)
    {
        var soft = catalog.Currency(economy.SoftCurrency);
        if (soft is null || soft.Kind != CurrencyKind.Soft)
            errors.Add("economy: soft currency '" + economy.SoftCurrency + "' is not a soft currency");

        var premium = catalog.Currency(economy.PremiumCurrency);
        if (premium is null || premium.Kind != CurrencyKind.Premium)
            errors.Add("economy: premium currency '" + economy.PremiumCurrency + "' is not a premium currency");
        // Independent of the kind check above: a capped soft currency named as premium gets both
        // messages.
        if (premium is not null && premium.Capped)
            errors.Add("economy: the premium currency must not be capped");
    }

    /// <summary>
    /// Returns the ids of the units for the trainer and alias checks. A unit with bad values, or
    /// even a malformed id, still enters the set, so one fault does not also surface as "trains
    /// unknown unit"; only null units and empty ids stay out.
    /// </summary>
    private static HashSet<string> CheckUnits(GameCatalog catalog, List<string> errors)
    {
        var unitIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var unit in catalog.Units ?? [])
        {
            if (unit is null)
            {
                errors.Add("null unit");
                continue;
            }
            CheckId("unit", unit.Id, unitIds, errors);
            string u = "unit " + unit.Id;
            if (unit.HitPoints < 1)
                errors.Add(u + ": hit points < 1");
            if (unit.MoveSpeed <= 0)
                errors.Add(u + ": move speed <= 0");
            if (unit.Housing < 1)
                errors.Add(u + ": housing < 1");
            if (unit.TrainSeconds < 0)
                errors.Add(u + ": train seconds < 0");
            if (unit.Tier < 1)
                errors.Add(u + ": tier < 1");
            CheckWeapon(u, unit.Weapon, errors);
            CheckCost(catalog, u, unit.Cost, errors);
        }
        return unitIds;
    }

    /// <summary>Checks every building and returns how many stations were counted.</summary>
    private static int CheckBuildings(GameCatalog catalog, HashSet<string> unitIds, HashSet<string> buildingIds, List<string> errors)
    {
        // Validate demands that this count be exactly 1; the count is returned, not judged here.
        int stations = 0;
        foreach (var building in catalog.Buildings ?? [])
        {
            if (building is null)
            {
                errors.Add("null building");
                continue;
            }
            if (CheckBuilding(catalog, building, unitIds, buildingIds, errors))
                stations++;
        }
        return stations;
    }

    /// <summary>Checks one building; true when it counts as a station.</summary>
    private static bool CheckBuilding(GameCatalog catalog, BuildingInfo building, HashSet<string> unitIds, HashSet<string> buildingIds, List<string> errors)
    {
        // Registers the id before the exit for missing levels, so an alias pointing to a building
        // without levels still finds it.
        CheckId("building", building.Id, buildingIds, errors);
        string p = "building " + building.Id;
        if (building.Footprint < 1)
            errors.Add(p + ": footprint < 1");
        if (building.Category is null || !BuildingCategory.All.Contains(building.Category))
            errors.Add(p + ": unknown category '" + building.Category + "'");

        var levels = building.Levels ?? [];
        // The remaining checks need at least one level. Returning false means a station without
        // levels is not counted, so a catalog with no other station also gets "expected exactly
        // one station, found 0".
        if (levels.Count == 0)
        {
            errors.Add(p + ": no levels");
            return false;
        }

        CheckLevelRecords(catalog, building, levels, p, errors);
        CheckModulesInForce(catalog, building, levels, p, unitIds, errors);

        if ((building.Station is not null || building.DroneHub is not null) && building.Sellable)
            errors.Add(p + ": the station and the drone hub must not be sellable");

        if (building.Station is not null)
        {
            if (building.Buildable)
                errors.Add(p + ": the station must not be buildable");
            // A station wrongly marked buildable or sellable still counts, which keeps the station
            // total right despite those errors.
            return true;
        }

        // Limit steps are examined only for buildings a player can place; steps on other buildings
        // go unreported here.
        if (building.Buildable)
            CheckLimitSteps(building, p, errors);
        return false;
    }

    /// <summary>
    /// Checks the values written in each level record itself, while CheckModulesInForce checks the
    /// module values that apply at a level.
    /// </summary>
    private static void CheckLevelRecords(GameCatalog catalog, BuildingInfo building, List<BuildingLevel?> levels, string p, List<string> errors)
    {
        int previousRequired = 0;
        // The index is zero-based but levels are numbered from 1, so levels[0] is reported as
        // level 1.
        for (int i = 0; i < levels.Count; i++)
        {
            string l = LevelPrefix(p, i + 1);
            var level = levels[i];
            if (level is null)
            {
                errors.Add(l + ": null");
                continue;
            }
            CheckCost(catalog, l, level.Cost, errors);
            if (level.BuildSeconds < 0)
                errors.Add(l + ": build seconds < 0");
            if (level.HitPoints < 1)
                errors.Add(l + ": hit points < 1");
            if (level.RequiredLevel < 1)
                errors.Add(l + ": required level < 1");
            // Required levels may repeat but not fall, because Unlocks.MaxBuildingLevel stops
            // counting at the first level out of reach. With 1, 5, 3, 4 only the third is
            // reported, as 4 is compared with 3. A null level leaves the previous value in place.
            if (level.RequiredLevel < previousRequired)
                errors.Add(l + ": required level lower than the level below");
            previousRequired = level.RequiredLevel;

            // A level may carry values for a module only if the building itself has that module;
            // the four checks below apply the same rule.
            if (level.Producer is not null && building.Producer is null)
                errors.Add(l + ": producer values on a building without the producer module");
            if (level.Storage is not null && building.Storage is null)
                errors.Add(l + ": storage values on a building without the storage module");
            if (level.Trainer is not null && building.Trainer is null)
                errors.Add(l + ": trainer values on a building without the trainer module");
            if (level.Defense is not null && building.Defense is null)
                errors.Add(l + ": weapon on a building without the defense module");
            if (level.DroneHub is not null && building.DroneHub is null)
                errors.Add(l + ": drone capacity on a building without the drone hub module");
            if (level.Drones < 0)
                errors.Add(l + ": drones < 0");
        }
    }

    // A module in force at several levels is examined, and reported, at each of them.
    private static void CheckModulesInForce(GameCatalog catalog, BuildingInfo building, List<BuildingLevel?> levels, string p, HashSet<string> unitIds, List<string> errors)
    {
        for (int i = 1; i <= levels.Count; i++)
        {
            // CheckLevelRecords has already reported the null level.
            if (levels[i - 1] is null)
                continue;
            string l = LevelPrefix(p, i);

            var producer = building.ProducerAt(i);
            if (producer is not null)
            {
                if (producer.BaseYield < 1)
                    errors.Add(l + ": producer yield < 1");
                if (catalog.Currency(producer.Currency) is null)
                    errors.Add(l + ": produces unknown currency '" + producer.Currency + "'");
            }

            var storage = building.StorageAt(i);
            if (storage is not null && storage.Bonus < 0)
                errors.Add(l + ": storage bonus < 0");

            var trainer = building.TrainerAt(i);
            if (trainer is not null)
            {
                if (trainer.QueueCapacity < 1)
                    errors.Add(l + ": queue capacity < 1");
                foreach (var unitId in trainer.Units ?? [])
                {
                    if (unitId is null || !unitIds.Contains(unitId))
                        errors.Add(l + ": trains unknown unit '" + unitId + "'");
                }
            }

            var defence = building.DefenseAt(i);
            if (defence is not null)
                CheckWeapon(l, defence.Weapon, errors);

            var hub = building.DroneHubAt(i);
            if (hub is not null)
            {
                // Capacity must be at least 1 at level 1 and at least the previous level's after
                // that; if the previous level has no hub, the floor is 1 again. Capacities 2, 3, 2
                // give a floor of 3 at level 3, which is reported.
                int floor = i == 1 ? 1 : building.DroneHubAt(i - 1)?.Capacity ?? 1;
                if (hub.Capacity < floor)
                    errors.Add(l + ": drone capacity must be >= 1 and never fall");
            }
        }
    }

    /// <summary>
    /// Steps must be listed by strictly rising level, starting at 1 or higher; a value of 0 is
    /// accepted. Levels 1, 3, 3 report the last step.
    /// </summary>
    private static void CheckLimitSteps(BuildingInfo building, string p, List<string> errors)
    {
        int previousLevel = 0;
        foreach (var step in building.Limits ?? [])
        {
            if (step is null || step.Level <= 0 || step.Value < 0)
            {
                errors.Add(p + ": bad limit step");
                // A bad step does not move previousLevel, so the next step is compared with the
                // last well-formed one.
                continue;
            }
            if (step.Level <= previousLevel)
                errors.Add(p + ": limit steps must have rising levels");
            previousLevel = step.Level;
        }
    }

    private static void CheckUntrainedUnits(GameCatalog catalog, List<string> errors)
    {
        foreach (var unit in catalog.Units ?? [])
        {
            if (unit is not null && catalog.TrainersOf(unit.Id).Count == 0)
                errors.Add("unit " + unit.Id + ": no building trains it");
        }
    }

    private static void CheckStartRules(GameCatalog catalog, List<string> errors)
    {
        var rules = catalog.Rules;
        // Null when the rules are missing, which leads to the same fallback as an empty id.
        string? startId = rules?.StartBuilding;
        // No start building id means a new game places the station, so then a station must exist.
        var start = string.IsNullOrEmpty(startId) ? catalog.Station : catalog.Building(startId);
        if (start is null || start.Station is null)
            errors.Add("rules: start building '" + startId + "' is not the station");

        // Missing rules are not an error in themselves, but the station check above has still been
        // applied.
        if (rules is null)
            return;
        if (rules.BaseStorage < 0)
            errors.Add("rules: base storage < 0");
        CheckCost(catalog, "rules: start wallet", rules.StartWallet, errors);
    }

    /// <summary>
    /// Aliases map a retired id to its live replacement, in a single step. Units and buildings are
    /// looked up together, so both id sets must be complete by now.
    /// </summary>
    private static void CheckAliases(GameCatalog catalog, HashSet<string> unitIds, HashSet<string> buildingIds, List<string> errors)
    {
        if (catalog.Aliases is null)
            return;
        foreach (var (retired, replacement) in catalog.Aliases)
        {
            if (buildingIds.Contains(retired) || unitIds.Contains(retired))
                errors.Add("alias '" + retired + "' is still a live id");
            if (replacement is null || !(buildingIds.Contains(replacement) || unitIds.Contains(replacement)))
                errors.Add("alias '" + retired + "' points to unknown '" + replacement + "'");
            // Chains are refused: with a → b and b → c, a is reported here, and also as pointing
            // to an unknown id if b is not live.
            if (replacement is not null && catalog.Aliases.ContainsKey(replacement))
                errors.Add("alias '" + retired + "' points to another alias '" + replacement + "'");
        }
    }

    private static string LevelPrefix(string p, int level) => Format("{0} level {1}", p, level);
}
