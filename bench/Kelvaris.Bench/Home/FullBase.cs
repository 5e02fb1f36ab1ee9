/*
 * Builds the state with the store's engine and clock and returns it without loading it, so the
 * caller passes it to the store's Load.
 */
using Kelvaris.Core;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Home;

/// <summary>The benches' full base: 60 buildings of four kinds at levels 1 to 3 over every zone, three under construction, a drone hub with three drones.</summary>
public static class FullBase
{
    public const int BuildingCount = 60;

    public static GameStateDto Make(GameStore store)
    {
        var state = store.Engine.NewGame(store.Now, null);
        state.Level = 30;
        state.DronesBuilt = 3;
        state.UnlockedZones.AddRange(store.Engine.Territory(state).Zones.Select(z => z.Id));
        state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = "drone_hub", X = 1, Y = 1, Level = 4 });
        string[] kinds = ["regolith_extractor", "regolith_silo", "barracks", "pulse_turret"];
        // The count includes the hub and anything the new game starts with, so the total stops at
        // 60. Rows hold twelve: i = 13 gives X 4, Y 7, level 2.
        for (int i = 0; state.Buildings.Count < BuildingCount; i++)
        {
            var record = new BuildingDto { Uid = state.NextUid++, DefinitionId = kinds[i % kinds.Length], X = 1 + (3 * (i % 12)), Y = 4 + (3 * (i / 12)), Level = 1 + (i % 3) };
            // Picks i = 0, 20 and 40, all extractors because 20 is a multiple of the four kinds.
            if (i % 20 == 0)
                (record.ConstructionStartUtc, record.BuildSeconds) = (StateEngine.Iso(store.Now), 36000);
            state.Buildings.Add(record);
        }
        return state;
    }
}
