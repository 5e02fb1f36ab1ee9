namespace Kelvaris.Rules.Tests.Validation;

/// <summary>
/// A small catalog that validates with no line: two currencies, the station, a drone hub, a barracks
/// that trains the one unit, and a silo without limit steps (so storage is unbounded). Tests change
/// one thing and look at the lines that appear.
/// </summary>
internal static class SmallCatalog
{
    public const string Soft = "regolith";
    public const string Premium = "helion";

    public static GameCatalog Valid() => new()
    {
        Currencies =
        [
            new CurrencyInfo { Id = Soft, Kind = CurrencyKind.Soft },
            new CurrencyInfo { Id = Premium, Kind = CurrencyKind.Premium, Capped = false },
        ],
        Economy = new EconomyRules
        {
            Drones = new DroneRules { Production = [new DroneStep { Cost = [new CostItem(Soft, 100)], Seconds = 60 }] },
        },
        Buildings =
        [
            new BuildingInfo
            {
                Id = "station", Category = BuildingCategory.Core, Buildable = false, Sellable = false,
                Station = new StationModule(), Footprint = 4,
                Levels = [new BuildingLevel { HitPoints = 500, Drones = 0 }],
            },
            new BuildingInfo
            {
                Id = "drone_hub", Category = BuildingCategory.Core, Sellable = false,
                DroneHub = new DroneHubModule { Capacity = 1 },
                Levels = [new BuildingLevel { Cost = [new CostItem(Soft, 200)], Drones = 0 }],
                Limits = [new LevelStep { Level = 1, Value = 1 }],
            },
            new BuildingInfo
            {
                Id = "barracks", Category = BuildingCategory.Military,
                Trainer = new TrainerModule { Units = ["scout"] },
                Levels = [new BuildingLevel { Cost = [new CostItem(Soft, 300)] }],
                Limits = [new LevelStep { Level = 1, Value = 1 }],
            },
            new BuildingInfo
            {
                Id = "silo", Storage = new StorageModule { Bonus = 1000 },
                Levels = [new BuildingLevel { Cost = [new CostItem(Soft, 100)] }],
            },
        ],
        Units = [new UnitInfo { Id = "scout", Cost = [new CostItem(Soft, 25)] }],
    };

    public static BuildingInfo StationDef(this GameCatalog catalog) => catalog.Buildings![0]!;
    public static BuildingInfo HubDef(this GameCatalog catalog) => catalog.Buildings![1]!;
    public static BuildingInfo BarracksDef(this GameCatalog catalog) => catalog.Buildings![2]!;
    public static BuildingInfo SiloDef(this GameCatalog catalog) => catalog.Buildings![3]!;
    public static UnitInfo ScoutDef(this GameCatalog catalog) => catalog.Units![0]!;

    /// <summary>
    /// Bounded storage: the silo may stand once, so at every level the player reaches 2000 + 500;
    /// one zone price of 1000 keeps the purchases below that until a dearer level opens.
    /// </summary>
    public static GameCatalog BoundedStorage()
    {
        var catalog = Valid();
        catalog.SiloDef().Storage = new StorageModule { Bonus = 500 };
        catalog.SiloDef().Limits = [new LevelStep { Level = 1, Value = 1 }];
        catalog.Economy!.Expansion = new ExpansionRules { Costs = [1000], ZonesPerLevel = 2 };
        return catalog;
    }

    public static BuildingLevel Level(int requiredLevel, int softCost, int drones = 1) => new()
    {
        RequiredLevel = requiredLevel,
        Cost = [new CostItem(Soft, softCost)],
        Drones = drones,
    };
}
