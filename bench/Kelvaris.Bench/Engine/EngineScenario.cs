/*
 * Prepares engine states for the benchmarks: a settled mid-game base, and the same base with
 * timers running. Both start from a new game at a fixed instant and are filled by writing to the
 * state directly instead of applying commands, so the result is the same on every run. The
 * remaining helpers find buildings and free cells, reset balances and copy states, so that callers
 * can probe or consume a base without spoiling it.
 */
using System.Text.Json;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Engine;

/// <summary>Bases on the shipped catalog for the state engine's figures.</summary>
public static class EngineScenario
{
    /// <summary>
    /// Timers here and the benchmarks' own clocks are offsets from this instant; nothing reads the
    /// machine's clock.
    /// </summary>
    public static readonly DateTime Start = new(2030, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    // A player of level 12 a few weeks in: 23 buildings over the core and one row of zones.
    private static readonly (string Id, int Count, int Level)[] MidGame =
    [
        ("drone_hub", 1, 5), ("regolith_extractor", 6, 6), ("regolith_silo", 4, 5), ("barracks", 2, 5),
        ("vehicle_bay", 1, 3), ("pulse_turret", 3, 5), ("rail_cannon", 2, 3), ("deep_drill", 2, 3),
    ];

    public static StateEngine Engine()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json");
        return new StateEngine(JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(path), RulesJson.Options)!);
    }

    public static GameStateDto MidGameBase(StateEngine engine)
    {
        var state = engine.NewGame(Start, null);
        // The new game already holds the building with uid 1; the table's 21 buildings come on top
        // of it.
        B(state, 1).Level = 6;
        (state.Xp, state.Level, state.DronesBuilt) = ((int)engine.Catalog.Economy!.Levels!.XpForLevel(12), 12, 3);
        // Zones must be open before the buildings go in, because FreeCell accepts only unlocked
        // land and throws when it finds none.
        state.UnlockedZones.AddRange(["z0_0", "z1_0", "z2_0", "z3_0", "z4_0", "z0_1"]);
        foreach (var (id, count, level) in MidGame)
        {
            for (var i = 0; i < count; i++)
                Put(engine, state, id, level);
        }

        state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 40 });
        state.Army.Add(new UnitCountDto { UnitId = "ranger", Count = 18 });
        state.Army.Add(new UnitCountDto { UnitId = "crawler", Count = 4 });
        TopUp(state);
        return state;
    }

    /// <summary>The mid-game base with every kind of timer running at <see cref="Start"/>.</summary>
    public static GameStateDto BusyBase(StateEngine engine)
    {
        var state = MidGameBase(engine);
        var start = StateEngine.Iso(Start);
        foreach (var building in state.Buildings)
        {
            switch (building.DefinitionId)
            {
                // The uid spreads the harvest modes over 0 to 3; uid 9, for example, gets mode 1.
                case "regolith_extractor" or "deep_drill":
                    (building.HarvestMode, building.HarvestStartedUtc) = (building.Uid % 4, start);
                    break;
                case "barracks":
                    // The second batch starts when the first ends: 10 troopers at 20 seconds take
                    // 200 seconds. In the vehicle bay, 3 crawlers at 180 seconds take 540.
                    building.Training.Add(Batch("trooper", 10, 20, Start));
                    building.Training.Add(Batch("ranger", 10, 45, Start.AddSeconds(200)));
                    break;
                case "vehicle_bay":
                    building.Training.Add(Batch("crawler", 3, 180, Start));
                    building.Training.Add(Batch("skimmer", 3, 90, Start.AddSeconds(540)));
                    break;
                case "drone_hub":
                    StateEngine.StartJob(state, building, JobKind.Drone, 3600, Start);
                    break;
                case "regolith_silo" or "pulse_turret":
                    // The level goes up together with the two-hour construction timer, so the
                    // building is under construction at its new level.
                    building.Level++;
                    (building.ConstructionStartUtc, building.BuildSeconds) = (start, 7200);
                    break;
                case "rail_cannon":
                    building.RepairUntilUtc = StateEngine.Iso(Start.AddHours(1));
                    break;
            }
        }

        state.PendingLevelUps.AddRange([11, 12]);
        return state;
    }

    /// <summary>
    /// Sets the balances outright instead of adding to them, so calling it after each benchmark run
    /// stops costs and gains from piling up.
    /// </summary>
    public static void TopUp(GameStateDto state)
    {
        StateEngine.SetBalance(state, "regolith", 60000);
        StateEngine.SetBalance(state, "helion", 5000);
    }

    /// <summary>
    /// A round trip through JSON gives a copy that shares no lists or buildings with the source, so
    /// ticking one leaves the other alone. Only what the serializer options write is carried over.
    /// </summary>
    public static GameStateDto Clone(GameStateDto state) =>
        JsonSerializer.Deserialize<GameStateDto>(JsonSerializer.Serialize(state, RulesJson.Options), RulesJson.Options)!;

    public static BuildingDto B(GameStateDto state, int uid) => StateEngine.ByUid(state, uid)!;

    public static BuildingDto First(GameStateDto state, string id) => state.Buildings.First(b => b.DefinitionId == id);

    /// <summary>The first cell, row by row, where the footprint fits on open and free land.</summary>
    public static CellCoord FreeCell(StateEngine engine, GameStateDto state, int footprint, int ignoreUid = 0)
    {
        // Territory and occupancy are worked out anew on each call, so buildings added since the
        // last one count. The cell found is not reserved: two calls without a placement between
        // them can return the same one.
        var territory = engine.Territory(state);
        var grid = engine.Occupancy(state, ignoreUid);
        for (var y = 0; y < territory.Height; y++)
        {
            for (var x = 0; x < territory.Width; x++)
            {
                var cell = new CellCoord(x, y);
                if (territory.IsFootprintUnlocked(cell, footprint) && grid.CanPlace(cell, footprint, 0))
                    return cell;
            }
        }

        throw new InvalidOperationException("The base is full.");
    }

    private static void Put(StateEngine engine, GameStateDto state, string id, int level)
    {
        var cell = FreeCell(engine, state, engine.Catalog.Building(id)!.Footprint);
        // Taking the uid from the state's own counter keeps uids unique and leaves NextUid naming
        // the next building to be placed.
        state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = id, Level = level, X = cell.X, Y = cell.Y });
    }

    /// <summary>
    /// The batch lasts count times seconds from its start; callers that queue a second one must
    /// work out that offset themselves.
    /// </summary>
    private static TrainingBatchDto Batch(string unit, int count, int seconds, DateTime started) =>
        new() { UnitId = unit, Remaining = count, SecondsPerUnit = seconds, StartedUtc = StateEngine.Iso(started) };
}
