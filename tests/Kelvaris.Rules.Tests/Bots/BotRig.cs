/*
 * Gives the bot tests a fixed world: NewCatalog builds the content, NewEngine wraps it, Base
 * starts a game on that engine, and Session marks out a stretch of time to play in. Base and
 * Session both count from T0, so games and sessions share one clock and never read the real one.
 * Costs, times and limits here shape what a bot can do, so changing them can move results pinned
 * on this catalog.
 */
using System.Text.Json;
using Kelvaris.Bots;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Bots;

/// <summary>
/// A small catalog of every kind of building a bot plays with, kept here so that the pinned bot digest
/// does not move with the tuning of the shipped content.
/// </summary>
internal static class BotRig
{
    public const string Soft = TestCatalogs.Soft;
    public const string Premium = TestCatalogs.Premium;

    public static readonly DateTime T0 = new(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    public static GameCatalog NewCatalog()
    {
        var catalog = new GameCatalog
        {
            Currencies = TestCatalogs.Currencies(),
            Buildings =
            [
                new BuildingInfo
                {
                    // Cannot be built or sold; a game gets it through StartBuilding below, which
                    // must name this same id.
                    Id = "station", Category = BuildingCategory.Core, Buildable = false, Sellable = false, Footprint = 4,
                    Station = new StationModule(), Storage = new StorageModule { Bonus = 1000 },
                    Levels = [Level(0, 0, drones: 0), Level(1200, 120, required: 2), Level(3000, 900, required: 3)],
                },
                new BuildingInfo
                {
                    Id = "hub", Footprint = 3, DroneHub = new DroneHubModule { Capacity = 2 }, Limits = [Step(1, 1)],
                    Levels = [Level(200, 10, drones: 0), Level(800, 300)],
                },
                new BuildingInfo
                {
                    Id = "extractor", Producer = new ProducerModule { Currency = Soft, BaseYield = 200 },
                    Limits = [Step(1, 2), Step(3, 3)],
                    Levels = [Level(150, 10), Level(400, 60), Level(900, 300, required: 3)],
                },
                new BuildingInfo
                {
                    Id = "silo", Storage = new StorageModule { Bonus = 1500 }, Limits = [Step(1, 1), Step(3, 2)],
                    Levels = [Level(300, 20), Level(800, 120, required: 2)],
                },
                new BuildingInfo
                {
                    Id = "barracks", Category = BuildingCategory.Military, Footprint = 3,
                    Trainer = new TrainerModule { Units = ["trooper"] }, Limits = [Step(1, 1)],
                    Levels = [Level(250, 30), Level(700, 180, required: 2)],
                },
                new BuildingInfo
                {
                    Id = "turret", Category = BuildingCategory.Defense, Defense = new DefenseModule(),
                    Limits = [Step(2, 1), Step(4, 2)],
                    Levels = [Level(500, 60, required: 2), Level(1100, 300, required: 3)],
                },
            ],
            Units = [new UnitInfo { Id = "trooper", Cost = [new CostItem(Soft, 40)], TrainSeconds = 20 }],
            Rules = new GameRules
            {
                BaseStorage = 2000,
                StartBuilding = "station",
                StartWallet = [new CostItem(Soft, 1500), new CostItem(Premium, 60)],
            },
        };
        // Adjusts the Economy object the new catalog already carries, so settings not named here
        // keep their defaults. The "!" only quiets the compiler: a null would fail on the next
        // line.
        var economy = catalog.Economy!;
        economy.Drones = TestCatalogs.Drones((150, 30), (600, 300));
        economy.Expansion = new ExpansionRules { Costs = [1000, 2000, 4000, 6000], ZonesPerLevel = 1 };
        economy.Features = [new FeatureUnlock { Id = FeatureId.Expansion, RequiredLevel = 2 }];
        return catalog;
    }

    /// <summary>
    /// Each call builds a catalog of its own, so a test that changes its engine's catalog leaves
    /// the others alone.
    /// </summary>
    public static StateEngine NewEngine() => new(NewCatalog());

    /// <summary>A standing base: the station, a finished hub and a finished barracks, with the balances given.</summary>
    public static GameStateDto Base(StateEngine engine, int soft, int dronesBuilt = 0)
    {
        var state = engine.NewGame(T0, null);
        // Ids come from the state's own counter, so they stay unique and later buildings carry on
        // from there. Both buildings have a footprint of 3 and stand 20 apart in Y, so they do not
        // overlap.
        state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = "hub", X = 8, Y = 8 });
        state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = "barracks", X = 8, Y = 28 });
        // Replaces the Soft balance that NewGame left, rather than adding to it; other balances
        // stay as they were.
        state.Balances[Soft] = soft;
        state.DronesBuilt = dronesBuilt;
        return state;
    }

    /// <summary>
    /// The seed is fixed by default, so calls without arguments give equal traits. Traits not
    /// listed keep the defaults of BotTraits.
    /// </summary>
    public static BotTraits Traits(float army = 0.6f, float tempo = 0.8f, int seed = 7) =>
        new() { Army = army, Tempo = tempo, Seed = seed };

    /// <summary>
    /// By default runs from 13:00 to 13:15, an hour after the game that Base starts, which leaves
    /// time for the state to catch up on. Fractions of an hour work: 0.5 starts at 12:30.
    /// </summary>
    public static BotSession Session(double startHours = 1, int minutes = 15)
    {
        var start = T0.AddHours(startHours);
        return new BotSession(start, start.AddMinutes(minutes));
    }

    /// <summary>
    /// A deep copy by way of JSON: it shares no objects with the source, but carries over only what
    /// RulesJson.Options writes and reads back. A null comes back as null despite the "!".
    /// </summary>
    public static T Clone<T>(T value) =>
        JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(value, RulesJson.Options), RulesJson.Options)!;

    /// <summary>
    /// The cost is in Soft. Most entries leave out the last two values: Level(400, 60) costs 400,
    /// takes 60 seconds and has 1 for both RequiredLevel and Drones.
    /// </summary>
    private static BuildingLevel Level(int cost, int seconds, int required = 1, int drones = 1) => new()
    {
        Cost = TestCatalogs.SoftCost(cost),
        BuildSeconds = seconds,
        RequiredLevel = required,
        Drones = drones,
    };

    private static LevelStep Step(int level, int value) => TestCatalogs.Step(level, value);
}
