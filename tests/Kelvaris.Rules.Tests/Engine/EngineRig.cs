/*
 * Gives the engine's query tests a minimal catalog and states made from just the buildings a test
 * names. NewEngine builds its own catalog each time, so changes to one engine's catalog do not
 * reach another. State wraps buildings from Standing, which are complete, or from Building, which
 * are still under construction from Start on.
 */
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>A small hand-built catalog and states on it for the engine's query tests.</summary>
internal static class EngineRig
{
    public const string Soft = TestCatalogs.Soft;
    public const string Premium = TestCatalogs.Premium;

    public const string Start = "2030-01-02T12:00:00.0000000Z";

    /// <summary>
    /// A module on a level takes the place of the building's own: the hub holds 2 drones at level 1
    /// and 3 at level 2, and the silo's bonus goes from 500 to 800 to 1200.
    /// </summary>
    public static GameCatalog NewCatalog()
    {
        var catalog = new GameCatalog
        {
            Currencies = TestCatalogs.Currencies(),
            Buildings =
            [
                new BuildingInfo
                {
                    Id = "station", Buildable = false, Footprint = 4, Station = new StationModule(),
                    Storage = new StorageModule { Bonus = 1000 }, Levels = [new BuildingLevel()],
                },
                new BuildingInfo
                {
                    Id = "silo", Storage = new StorageModule { Bonus = 500 },
                    Levels =
                    [
                        new BuildingLevel(),
                        new BuildingLevel { Drones = 2, Storage = new StorageModule { Bonus = 800 } },
                        new BuildingLevel { Drones = -1, Storage = new StorageModule { Bonus = 1200 } },
                    ],
                },
                new BuildingInfo
                {
                    Id = "hub", DroneHub = new DroneHubModule { Capacity = 2 },
                    Levels = [new BuildingLevel(), new BuildingLevel { DroneHub = new DroneHubModule { Capacity = 3 } }],
                },
                new BuildingInfo { Id = "mine", Footprint = 3, Levels = [new BuildingLevel()] },
            ],
            Territory = new TerritoryInfo(),
            Rules = new GameRules { BaseStorage = 2000 },
        };
        catalog.Economy!.Drones = TestCatalogs.Drones((100, 60), (300, 120));
        return catalog;
    }

    public static StateEngine NewEngine() => new(NewCatalog());

    /// <summary>
    /// Sets nothing but the buildings. NextUid is not moved past their uids, as it is in
    /// CommandRig.Base, so a test that places buildings must set it.
    /// </summary>
    public static GameStateDto State(params BuildingDto[] buildings) => new() { Buildings = [.. buildings] };

    public static BuildingDto Standing(int uid, string definition, int level = 1, int x = 0, int y = 0) =>
        new() { Uid = uid, DefinitionId = definition, Level = level, X = x, Y = y };

    /// <summary>
    /// The construction runs from 12:00:00 to 12:01:00. Level is the target: 1 means a first
    /// construction, 2 an upgrade whose building still works at level 1.
    /// </summary>
    public static BuildingDto Building(int uid, string definition, int level = 1, int x = 0, int y = 0) =>
        new() { Uid = uid, DefinitionId = definition, Level = level, X = x, Y = y, ConstructionStartUtc = Start, BuildSeconds = 60 };

    public static List<CostItem?> Cost(params (string Currency, int Amount)[] lines) =>
        lines.Select(l => (CostItem?)new CostItem(l.Currency, l.Amount)).ToList();
}
