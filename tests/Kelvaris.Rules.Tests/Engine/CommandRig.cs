/*
 * Supplies engine tests with a known catalog, a base standing on it, and short ways to issue
 * commands and read results. A test typically builds an engine from SmallCatalog and a state from
 * Base, adjusts buildings through B and Constructing, then applies a Cmd or ticks at an offset
 * from T0 and compares Lines of the journal. Catalog and state are built anew on each call, so a
 * test may change its own freely. Uids, prices and durations here are the source of the numbers
 * expected in the tests, so changing one changes their results.
 */
using System.Globalization;
using System.Text.Json;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>
/// A small catalog on the default economy, a standing base on it, and helpers to issue commands and read
/// the journal as plain lines ("currency delta =balance reason ref").
/// </summary>
internal static class CommandRig
{
    public const string Soft = TestCatalogs.Soft;
    public const string Premium = TestCatalogs.Premium;

    /// <summary>
    /// The engine is handed its time as an argument, so tests move the clock by choosing an offset
    /// from this fixed instant.
    /// </summary>
    public static readonly DateTime T0 = new(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    public static DateTime At(double seconds) => T0.AddSeconds(seconds);

    /// <summary>
    /// station, hub (limit 1, capacity 2 then 3), mine (unlimited producer of three levels), barracks
    /// (trooper; tank from level 2), monument (one level, instant, not sellable), tower (needs player level 3).
    /// </summary>
    public static GameCatalog SmallCatalog()
    {
        // Economy is not set in this initializer, which leaves the catalog's default in place for
        // the edits after it.
        var catalog = new GameCatalog
        {
            Currencies = TestCatalogs.Currencies(),
            Buildings =
            [
                new BuildingInfo
                {
                    // The station is neither buildable nor sellable; it enters a game through
                    // StartBuilding in the rules below. It can still be upgraded, to a second
                    // level for 500 in 60 seconds.
                    Id = "station", Category = BuildingCategory.Core, Buildable = false, Sellable = false, Footprint = 4,
                    Station = new StationModule(), Storage = new StorageModule { Bonus = 1000 },
                    Levels = [new BuildingLevel { Drones = 0 }, Level(500, 60)],
                },
                new BuildingInfo
                {
                    Id = "hub", Category = BuildingCategory.Core, DroneHub = new DroneHubModule { Capacity = 2 },
                    Levels =
                    [
                        new BuildingLevel { Cost = Cost(Soft, 100), BuildSeconds = 10, Drones = 0 },
                        new BuildingLevel
                        {
                            Cost = Cost(Soft, 200), BuildSeconds = 60, RequiredLevel = 2,
                            DroneHub = new DroneHubModule { Capacity = 3 },
                        },
                    ],
                    Limits = [new LevelStep(1, 1)],
                },
                new BuildingInfo
                {
                    Id = "mine", Producer = new ProducerModule { Currency = Soft, BaseYield = 100 },
                    Levels =
                    [
                        Level(50, 60),
                        new BuildingLevel
                        {
                            Cost = Cost(Soft, 200), BuildSeconds = 120,
                            Producer = new ProducerModule { Currency = Soft, BaseYield = 200 },
                        },
                        new BuildingLevel { Cost = Cost(Soft, 401), BuildSeconds = 600, RequiredLevel = 3, Drones = 2 },
                    ],
                },
                new BuildingInfo
                {
                    Id = "barracks", Category = BuildingCategory.Military, Footprint = 3,
                    Trainer = new TrainerModule { Units = ["trooper"], QueueCapacity = 10 },
                    Levels =
                    [
                        Level(100, 30),
                        new BuildingLevel
                        {
                            Cost = Cost(Soft, 300), BuildSeconds = 60,
                            Trainer = new TrainerModule { Units = ["trooper", "tank"], QueueCapacity = 12 },
                        },
                    ],
                },
                new BuildingInfo
                {
                    Id = "monument", Sellable = false, Footprint = 1,
                    Levels = [new BuildingLevel { Cost = Cost(Soft, 10), BuildSeconds = 0, Drones = 0 }],
                },
                new BuildingInfo { Id = "tower", Category = BuildingCategory.Defense, Levels = [Level(100, 60, 3)] },
            ],
            Units =
            [
                new UnitInfo { Id = "trooper", Cost = Cost(Soft, 10), TrainSeconds = 20 },
                new UnitInfo { Id = "tank", Cost = Cost(Soft, 100), TrainSeconds = 60 },
            ],
            Rules = new GameRules
            {
                StartBuilding = "station",
                StartWallet = Cost((Soft, 1000), (Premium, 50)),
            },
        };
        var economy = catalog.Economy!;
        // Fixed drone steps and exchange points keep the expected prices independent of the
        // default economy's own values.
        economy.Drones = TestCatalogs.Drones((100, 60), (300, 120));
        economy.PremiumToSoft = new PriceCurve { Points = [new PricePoint(0, 0), new PricePoint(1000, 10)] };
        // Assigning a new list replaces the default feature unlocks instead of adding to them, so
        // premium exchange is the only entry.
        economy.Features = [new FeatureUnlock(FeatureId.PremiumExchange, 2)];
        return catalog;
    }

    /// <summary>
    /// The drone need stays at the default of BuildingLevel; levels that should take no drone are
    /// written out with Drones = 0 instead of using this helper.
    /// </summary>
    public static BuildingLevel Level(int soft, int seconds, int requiredLevel = 1) =>
        new() { Cost = Cost(Soft, soft), BuildSeconds = seconds, RequiredLevel = requiredLevel };

    /// <summary>
    /// The element type is nullable to match the catalog's cost lists, though the entry made here
    /// is not null.
    /// </summary>
    public static List<CostItem?> Cost(string currency, int amount) => [new CostItem(currency, amount)];

    public static List<CostItem?> Cost(params (string Currency, int Amount)[] lines) =>
        lines.Select(l => (CostItem?)new CostItem(l.Currency, l.Amount)).ToList();

    /// <summary>
    /// A standing base on the small catalog at <see cref="T0"/>, already ticked there: station 1, hub 2
    /// with its two drones, mine 3, barracks 4, monument 5; 1000 regolith and 50 helion.
    /// </summary>
    public static GameStateDto Base()
    {
        // NextUid must lie above the highest uid used below, 5, or a building placed later would
        // share a uid with a standing one. DronesBuilt equals the level 1 hub's capacity of 2.
        var state = new GameStateDto
        {
            SavedAtUtc = StateEngine.Iso(T0),
            NextUid = 6,
            DronesBuilt = 2,
            Buildings =
            [
                Standing(1, "station", 17, 17),
                Standing(2, "hub", 10, 10),
                Standing(3, "mine", 22, 10),
                Standing(4, "barracks", 10, 22),
                Standing(5, "monument", 26, 26),
            ],
        };
        // The amounts equal the catalog's StartWallet but are set directly, so no journal entry
        // accounts for them.
        state.Balances[Soft] = 1000;
        state.Balances[Premium] = 50;
        return state;
    }

    /// <summary>
    /// Without a construction start the building counts as complete at the given level. Neither the
    /// cells nor the uid are checked for clashes.
    /// </summary>
    public static BuildingDto Standing(int uid, string definition, int x, int y, int level = 1) =>
        new() { Uid = uid, DefinitionId = definition, Level = level, X = x, Y = y };

    /// <summary>Puts a construction (or, above level 1, an upgrade to the building's level) under way.</summary>
    public static void Constructing(BuildingDto building, DateTime started, int seconds)
    {
        // The level must already be the one being built towards. A mine set to level 2 and passed
        // here for 60 seconds still works at level 1 until the construction ends.
        building.ConstructionStartUtc = StateEngine.Iso(started);
        building.BuildSeconds = seconds;
    }

    /// <summary>
    /// Reads arguments written as "uid=3 x=10 y=12". Values cannot contain a space, and a repeated
    /// key keeps its last value.
    /// </summary>
    public static GameCommand Cmd(string type, string args = "")
    {
        var command = new GameCommand { Type = type };
        foreach (var pair in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first equals sign separates, so a value may contain more of them. A pair
            // without one gives -1 and the slice throws, which exposes a mistyped test at once.
            var split = pair.IndexOf('=');
            command.Args[pair[..split]] = pair[(split + 1)..];
        }

        return command;
    }

    public static GameCommand Cmd(string type, string key, int value) =>
        Cmd(type, key + "=" + value.ToString(CultureInfo.InvariantCulture));

    public static string[] Lines(ListJournal journal) => journal.Entries.Select(Line).ToArray();

    /// <summary>
    /// The two-part format always writes a sign, and a zero delta takes the first part as +0. A
    /// delta of -200 leaving 1300 for building 2 reads "regolith -200 =1300 build 2"; TrimEnd drops
    /// the space left when there is no ref.
    /// </summary>
    public static string Line(LedgerEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.Currency} {e.Delta:+0;-0} ={e.Balance} {e.Reason} {e.Ref}").TrimEnd();

    /// <summary>
    /// Comparing these strings compares whole states, as far as the rules' JSON options write them
    /// out.
    /// </summary>
    public static string JsonOf(GameStateDto state) => JsonSerializer.Serialize(state, RulesJson.Options);

    /// <summary>
    /// The round trip through JSON gives a deep copy, so later changes to the original's buildings
    /// or lists do not reach it.
    /// </summary>
    public static GameStateDto Clone(GameStateDto state) =>
        JsonSerializer.Deserialize<GameStateDto>(JsonOf(state), RulesJson.Options)!;

    /// <summary>
    /// For tests that know the building exists: an unknown uid gives null despite the return type,
    /// and the test then fails where it uses the result.
    /// </summary>
    public static BuildingDto B(GameStateDto state, int uid) => StateEngine.ByUid(state, uid)!;
}
