using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    /// <summary>The first known building with the drone hub module, or null.</summary>
    public BuildingDto? Hub(GameStateDto state) =>
        state.Buildings?.Find(b => b is not null && DefinitionOf(b) is { IsDroneHub: true });

    /// <summary>Drones the hub supports at its working level; 0 while it is first being built.</summary>
    public int DroneCapacity(GameStateDto state)
    {
        var hub = Hub(state);
        if (hub is null)
            return 0;
        var level = WorkingLevel(hub);
        if (level <= 0)
            return 0;
        return Math.Max(0, DefinitionOf(hub)?.DroneHubAt(level)?.Capacity ?? 0);
    }

    public int Drones(GameStateDto state) => Math.Clamp(state.DronesBuilt, 0, DroneCapacity(state));

    /// <summary>Drones held by running constructions and upgrades; an unknown building holds one.</summary>
    public int BusyDrones(GameStateDto state)
    {
        long busy = 0;
        foreach (var building in state.Buildings ?? [])
        {
            if (building is not null && IsBuilding(building))
                busy += DefinitionOf(building)?.DronesFor(building.Level) ?? 1;
        }

        return (int)Math.Min(busy, int.MaxValue);
    }

    public int FreeDrones(GameStateDto state) => Math.Max(0, Drones(state) - BusyDrones(state));

    public bool HasFreeDrones(GameStateDto state, int needed) => needed <= 0 || FreeDrones(state) >= needed;

    /// <summary>The step that prices and times the next drone, the last step repeating; null without steps.</summary>
    public DroneStep? NextDrone(GameStateDto state) => E?.Drones?.NextAt(state.DronesBuilt);
}
