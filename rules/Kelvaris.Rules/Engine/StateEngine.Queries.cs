using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    /// <summary>The first building with the uid; null for an absent or non-positive uid.</summary>
    public static BuildingDto? ByUid(GameStateDto state, int? uid)
    {
        if (uid is not > 0)
            return null;
        foreach (var building in state.Buildings ?? [])
        {
            if (building is not null && building.Uid == uid.Value)
                return building;
        }

        return null;
    }

    /// <summary>A new building or an upgrade is under way: its construction start is a readable time.</summary>
    public static bool IsBuilding(BuildingDto building) => building.ConstructionStart is not null;

    public static bool IsDamaged(BuildingDto building, DateTime now) => building.RepairUntil > AsUtc(now);

    /// <summary>The level whose modules are in effect: 0 for a building under its first construction.</summary>
    public static int WorkingLevel(BuildingDto building) => IsBuilding(building) ? building.Level - 1 : building.Level;

    public static bool HasJob(BuildingDto building) => !string.IsNullOrEmpty(building.JobKind);

    /// <summary>A harvest is running or its uncollected leftover waits: either holds the building.</summary>
    public static bool HasHarvest(BuildingDto building) => building.HarvestMode >= 0 || building.HarvestLeft > 0;

    public static bool IsProducingDrone(BuildingDto building) =>
        string.Equals(building.JobKind, JobKind.Drone, StringComparison.Ordinal);

    /// <summary>Buildings of the definition, those under construction included.</summary>
    public static int Count(GameStateDto state, string? definitionId)
    {
        var count = 0;
        foreach (var building in state.Buildings ?? [])
        {
            if (building is not null && string.Equals(building.DefinitionId, definitionId, StringComparison.Ordinal))
                count++;
        }

        return count;
    }

    private BuildingInfo? DefinitionOf(BuildingDto building) => Catalog.Building(building.DefinitionId);
}
