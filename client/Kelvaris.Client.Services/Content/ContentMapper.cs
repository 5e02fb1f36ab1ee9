/*
 * Build assembles a GameCatalog by passing the set building and unit entries to the matching
 * ToInfo overload and letting the economy and rules assets convert themselves. The building
 * overload creates modules for the capabilities the definition has, then has ToLevel do the same
 * for its levels; both go through the Trainer and Producer helpers, so base and level modules are
 * built alike. Null list entries are dropped on the way. The class holds no state of its own, so
 * the conversions can also be called singly.
 */
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Economy;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Content;

/// <summary>
/// Turns the content assets into the rules library's catalog records. The catalog document that the game reads is
/// this mapping's output, written by the catalog export.
/// </summary>
public static class ContentMapper
{
    /// <summary>
    /// A module is null when the building lacks the capability. ToLevel repeats these tests before
    /// it gives a level the same kind of module, so a changed condition has to change in both
    /// places.
    /// </summary>
    public static BuildingInfo ToInfo(BuildingDefinition building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var info = new BuildingInfo
        {
            Id = building.Id,
            DisplayName = building.DisplayName,
            Category = building.CategoryId,
            Buildable = building.Buildable,
            Sellable = building.Sellable,
            Footprint = building.Footprint,
            Station = building.IsStation ? new StationModule() : null,
            Producer = building.Produces ? Producer(building, building.BaseYield) : null,
            Storage = building.HasStorage ? new StorageModule { Bonus = building.StorageBonus } : null,
            Trainer = building.CanTrain ? Trainer(building.TrainableUnits, building.TrainingQueueCapacity) : null,
            Defense = building.Weapon is { } weapon ? new DefenseModule { Weapon = weapon.ToInfo() } : null,
            DroneHub = building.IsDroneHub ? new DroneHubModule { Capacity = building.DroneCapacity } : null,
            Levels = [],
            Limits = [],
        };

        // A skipped null closes the gap: entries A, null, B give two levels, with B second.
        foreach (var level in building.Levels)
        {
            if (level is not null)
                info.Levels.Add(ToLevel(building, level));
        }

        // Steps keep the asset's order; nothing here sorts them by player level or merges
        // duplicates.
        foreach (var step in building.Limits)
        {
            if (step is not null)
                info.Limits.Add(new LevelStep(step.PlayerLevel, step.Count));
        }

        return info;
    }

    /// <summary>
    /// A unit without a weapon gets one built from the Unarmed constants, so Weapon is filled
    /// either way. Cost lines without a currency or with amount 0 are dropped by ToItems.
    /// </summary>
    public static UnitInfo ToInfo(UnitDefinition unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return new UnitInfo
        {
            Id = unit.Id,
            DisplayName = unit.DisplayName,
            Family = unit.Family ?? "",
            Tier = unit.Tier,
            Class = unit.UnitClass ?? "",
            Cost = CurrencyCost.ToItems(unit.Cost),
            TrainSeconds = unit.TrainSeconds,
            Housing = unit.Housing,
            HitPoints = unit.HitPoints,
            MoveSpeed = unit.MoveSpeed,
            Weapon = unit.Weapon?.ToInfo() ?? new WeaponInfo
            {
                Damage = UnitDefinition.UnarmedDamage,
                Range = UnitDefinition.UnarmedRange,
                Interval = UnitDefinition.UnarmedInterval,
            },
        };
    }

    /// <summary>A trainer of the given units (the set ones, in order) and queue capacity.</summary>
    public static TrainerModule Trainer(IEnumerable<UnitDefinition?>? units, int queueCapacity) => new()
    {
        QueueCapacity = queueCapacity,
        Units = (units ?? []).Where(u => u is not null).Select(u => u!.Id).ToList(),
    };

    /// <summary>The whole catalog from the content assets; the assets left out keep the catalog's defaults.</summary>
    public static GameCatalog Build(BuildingCatalog? buildings, UnitCatalog? units, TerritoryConfig? territory,
        GameRulesConfig? rules, EconomyConfig? economy)
    {
        var catalog = new GameCatalog();
        if (economy is not null)
        {
            // ToRules writes the currency ids into the asset's own rules object and returns that
            // object, not a copy, so treat the catalog's economy rules as shared with the asset.
            catalog.Currencies = economy.ToCurrencies();
            catalog.Economy = economy.ToRules();
        }

        // A null catalog or list ends as an empty list, which is still assigned.
        catalog.Buildings = (buildings?.Buildings ?? []).Where(b => b is not null).Select(b => (BuildingInfo?)ToInfo(b!)).ToList();
        catalog.Units = (units?.Units ?? []).Where(u => u is not null).Select(u => (UnitInfo?)ToInfo(u!)).ToList();
        if (territory is not null)
            catalog.Territory = ToInfo(territory);
        if (rules is not null)
        {
            catalog.Rules = rules.ToRules();
            catalog.Aliases = rules.AliasMap();
        }

        return catalog;
    }

    /// <summary>
    /// ZoneSize comes from the asset's ring thickness. With the asset's defaults, 8 + 24 + 8 = 40,
    /// so one zone fits on each side of the core.
    /// </summary>
    private static TerritoryInfo ToInfo(TerritoryConfig territory) => new()
    {
        Width = territory.Width,
        Height = territory.Height,
        CoreX = territory.Core.X,
        CoreY = territory.Core.Y,
        CoreWidth = territory.Core.Width,
        CoreHeight = territory.Core.Height,
        ZoneSize = territory.ZoneSize,
        SquareZones = territory.SquareZones,
    };

    /// <summary>
    /// The yield is a parameter so that a level can bring its own, while the currency stays the
    /// building's. Without a currency the id is empty.
    /// </summary>
    private static ProducerModule Producer(BuildingDefinition building, int baseYield) => new()
    {
        Currency = building.Producer?.Currency?.Id ?? "",
        BaseYield = baseYield,
    };

    /// <summary>
    /// A level's module needs both the level's change flag and the building's capability, else it
    /// is null. If a producing building has base yield 10, a level flagged with 15 gets a producer
    /// of 15, and an unflagged level gets none.
    /// </summary>
    private static BuildingLevel ToLevel(BuildingDefinition building, LevelSettings level) => new()
    {
        Cost = CurrencyCost.ToItems(level.Cost),
        BuildSeconds = level.BuildSeconds,
        RequiredLevel = level.RequiredLevel,
        HitPoints = level.HitPoints,
        Drones = level.Drones,
        Producer = level.ProducerChanges && building.Produces ? Producer(building, level.BaseYield) : null,
        Storage = level.StorageChanges && building.HasStorage ? new StorageModule { Bonus = level.StorageBonus } : null,
        Trainer = level.TrainerChanges && building.CanTrain ? Trainer(level.Units, level.QueueCapacity) : null,
        // A defence enabled without its weapon maps to no module, so its levels carry no weapon either.
        Defense = level is { DefenceChanges: true, Weapon: { } weapon } && building.Weapon is not null
            ? new DefenseModule { Weapon = weapon.ToInfo() }
            : null,
        DroneHub = level.HubCapacityChanges && building.IsDroneHub ? new DroneHubModule { Capacity = level.HubCapacity } : null,
    };
}
