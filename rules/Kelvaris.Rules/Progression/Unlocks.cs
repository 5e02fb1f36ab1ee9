namespace Kelvaris.Rules;

/// <summary>
/// What the catalog offers a player of a given level, and the reference figures the economy is tuned
/// against. Pure functions of the catalog and the level; no player state is read.
/// </summary>
public static class Unlocks
{
    private static readonly string? DefaultSoftCurrency = new EconomyRules().SoftCurrency;

    /// <summary>
    /// The building may be placed at the player level: buildable, not the station, level 1 within reach
    /// and a limit above 0.
    /// </summary>
    public static bool IsAvailable(BuildingInfo? building, int playerLevel) =>
        building is { Buildable: true, IsStation: false }
        && MaxBuildingLevel(building, playerLevel) >= 1
        && building.MaxCount(playerLevel) > 0;

    /// <summary>How many leading levels the player level reaches; the count stops at the first one out of reach.</summary>
    public static int MaxBuildingLevel(BuildingInfo? building, int playerLevel)
    {
        var count = 0;
        foreach (var level in building?.Levels ?? [])
        {
            if (level is null || playerLevel < level.RequiredLevel)
                break;
            count++;
        }

        return count;
    }

    /// <summary>What reaching the level newly unlocks: buildings, higher limits, building levels, then features.</summary>
    public static List<UnlockInfo> At(GameCatalog? catalog, int level)
    {
        var unlocks = new List<UnlockInfo>();
        if (catalog is null || level <= 1)
            return unlocks;

        foreach (var building in catalog.Buildings ?? [])
        {
            if (building is not { Buildable: true } || building.MaxLevel == 0)
                continue;
            AddBuildingUnlocks(unlocks, building, level);
        }

        foreach (var feature in catalog.Economy?.Features ?? [])
        {
            if (feature is not null && feature.RequiredLevel == level)
                unlocks.Add(new UnlockInfo(UnlockKind.Feature, feature.Id, 0));
        }

        return unlocks;
    }

    /// <summary>
    /// The hourly soft income of the reference number of producers of each kind, each at the highest
    /// level the player can build: the base yield is the yield of the one-hour harvest.
    /// </summary>
    public static long ReferenceHourlyIncome(GameCatalog catalog, int playerLevel)
    {
        var soft = SoftCurrencyOf(catalog);
        var producers = catalog.Economy?.Rewards is { } rewards ? Math.Max(0, rewards.ReferenceProducers) : 1;
        long income = 0;
        foreach (var building in catalog.Buildings ?? [])
        {
            if (building?.Producer is null || !IsAvailable(building, playerLevel))
                continue;
            var producer = building.ProducerAt(MaxBuildingLevel(building, playerLevel));
            if (producer is null || !string.Equals(producer.Currency, soft, StringComparison.Ordinal))
                continue;
            long count = Math.Min(building.MaxCount(playerLevel), producers);
            income += Math.Max(0, producer.BaseYield) * count;
        }

        return income;
    }

    /// <summary>
    /// The largest soft price the player may face: a building level within reach, a unit, a zone the
    /// level allows or a drone the hub can hold.
    /// </summary>
    public static long MostExpensiveSoft(GameCatalog catalog, int playerLevel)
    {
        var soft = SoftCurrencyOf(catalog);
        long most = 0;

        foreach (var building in catalog.Buildings ?? [])
        {
            if (!IsAvailable(building, playerLevel))
                continue;
            var reach = MaxBuildingLevel(building, playerLevel);
            for (var level = 1; level <= reach; level++)
                most = Math.Max(most, Content.Sum(building!.Level(level)?.Cost, soft));
        }

        foreach (var unit in catalog.Units ?? [])
        {
            if (unit is not null)
                most = Math.Max(most, Content.Sum(unit.Cost, soft));
        }

        var economy = catalog.Economy;
        if (economy?.Expansion is { } expansion)
        {
            var prices = expansion.Costs?.Count ?? 0;
            for (var opened = 0; opened < prices; opened++)
            {
                if (expansion.RequiredLevelFor(opened) <= playerLevel)
                    most = Math.Max(most, expansion.CostFor(opened));
            }
        }

        if (economy?.Drones is { } drones)
        {
            // Beyond the last step the price repeats, so the steps the hub can reach are enough.
            var reachable = Math.Min(MaxDroneCapacity(catalog, playerLevel), drones.Production?.Count ?? 0);
            for (var built = 0; built < reachable; built++)
                most = Math.Max(most, Content.Sum(drones.NextAt(built)?.Cost, soft));
        }

        return most;
    }

    /// <summary>
    /// The largest storage the player can reach: the base storage, the station's own storage and every
    /// available storage building at its limit and highest reachable level. Unbounded (the largest 64-bit
    /// value) when an available storage building has no limit.
    /// </summary>
    public static long MaxStorage(GameCatalog catalog, int playerLevel)
    {
        long storage = catalog.Rules?.BaseStorage ?? 0;
        foreach (var building in catalog.Buildings ?? [])
        {
            if (building?.Storage is null)
                continue;
            if (building.IsStation)
            {
                storage = Saturating.Add(storage, building.StorageBonusAt(1));
                continue;
            }

            if (!IsAvailable(building, playerLevel))
                continue;
            if (!building.HasLimit)
                return long.MaxValue;
            var bonus = building.StorageBonusAt(MaxBuildingLevel(building, playerLevel));
            storage = Saturating.Add(storage, (long)building.MaxCount(playerLevel) * bonus);
        }

        return storage;
    }

    /// <summary>The largest drone capacity of an available hub at the highest level the player can build.</summary>
    public static int MaxDroneCapacity(GameCatalog catalog, int playerLevel)
    {
        var most = 0;
        foreach (var building in catalog.Buildings ?? [])
        {
            if (building?.DroneHub is null || !IsAvailable(building, playerLevel))
                continue;
            var hub = building.DroneHubAt(MaxBuildingLevel(building, playerLevel));
            if (hub is not null)
                most = Math.Max(most, hub.Capacity);
        }

        return most;
    }

    private static void AddBuildingUnlocks(List<UnlockInfo> unlocks, BuildingInfo building, int level)
    {
        var now = IsAvailable(building, level);
        if (!now)
            return;
        if (!IsAvailable(building, level - 1))
            unlocks.Add(new UnlockInfo(UnlockKind.Building, building.Id, building.MaxCount(level)));
        else if (building.HasLimit && building.MaxCount(level - 1) < building.MaxCount(level))
            unlocks.Add(new UnlockInfo(UnlockKind.BuildingCount, building.Id, building.MaxCount(level)));

        for (var buildingLevel = 2; buildingLevel <= building.MaxLevel; buildingLevel++)
        {
            if (building.Level(buildingLevel)?.RequiredLevel == level)
                unlocks.Add(new UnlockInfo(UnlockKind.BuildingLevel, building.Id, buildingLevel));
        }
    }

    private static string? SoftCurrencyOf(GameCatalog catalog) =>
        catalog.Economy is { } economy ? economy.SoftCurrency : DefaultSoftCurrency;
}
