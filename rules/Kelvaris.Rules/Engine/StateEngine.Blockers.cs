/*
 * Checks whether a building can be placed, upgraded or sold, a zone opened or a drone produced.
 * The checks start with whether the target exists and is known, because later ones use the
 * definition or level record found there, and those that involve a price test it last. None of the
 * methods calls Tick; Apply does that before it dispatches a command.
 */
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

// What stands in the way of an action, asked by the screens before they offer it and by the commands
// before they change anything. Each returns the code of the first check that fails, or null.
public partial class StateEngine
{
    public string? BuildBlocker(GameStateDto state, BuildingInfo? definition)
    {
        if (definition is null)
            return RuleError.UnknownBuilding;
        // Binds the level 1 record as well, since the level and price checks below read it.
        if (definition.IsStation || !definition.Buildable || definition.MaxLevel == 0 || definition.Level(1) is not { } first)
            return RuleError.NotBuildable;
        if (state.Level < first.RequiredLevel)
            return RuleError.LevelTooLow;
        // The new building would be one more, so reaching the maximum already refuses: with a
        // maximum of 3, the fourth is turned down.
        if (Count(state, definition.Id) >= definition.MaxCount(state.Level))
            return RuleError.LimitReached;
        if (!HasFreeDrones(state, definition.DronesFor(1)))
            return RuleError.NoFreeDrone;
        if (!CanAfford(state, first.Cost, 1))
            return RuleError.CannotAfford;
        return null;
    }

    /// <summary>
    /// Checks run against the record of the level after the current one: a building at level 2 is
    /// held to the required level, drones and cost of level 3.
    /// </summary>
    public string? UpgradeBlocker(GameStateDto state, BuildingDto? building, DateTime now)
    {
        if (building is null)
            return RuleError.NoSuchBuilding;
        if (DefinitionOf(building) is not { } definition)
            return RuleError.UnknownBuilding;
        // A missing level record of a damaged catalog cannot be built, like a level past the last.
        if (building.Level >= definition.MaxLevel || definition.Level(building.Level + 1) is not { } next)
            return RuleError.MaxLevel;
        if (IsBuilding(building))
            return RuleError.UnderConstruction;
        if (IsDamaged(building, now))
            return RuleError.Damaged;
        // A null training list and an empty one both count as no training.
        if (building.Training is { Count: > 0 })
            return RuleError.TrainingInProgress;
        if (HasHarvest(building))
            return RuleError.HarvestRunning;
        if (HasJob(building))
            return RuleError.ProductionRunning;
        if (state.Level < next.RequiredLevel)
            return RuleError.LevelTooLow;
        if (!HasFreeDrones(state, next.Drones))
            return RuleError.NoFreeDrone;
        if (!CanAfford(state, next.Cost, 1))
            return RuleError.CannotAfford;
        return null;
    }

    /// <summary>
    /// Takes neither state nor time, so damage, a running harvest or a production job does not
    /// refuse a sale here, unlike an upgrade.
    /// </summary>
    public string? SellBlocker(BuildingDto? building)
    {
        if (building is null)
            return RuleError.NoSuchBuilding;
        if (DefinitionOf(building) is not { } definition)
            return RuleError.UnknownBuilding;
        if (!definition.Sellable)
            return RuleError.NotSellable;
        if (IsBuilding(building))
            return RuleError.UnderConstruction;
        if (building.Training is { Count: > 0 })
            return RuleError.TrainingInProgress;
        return null;
    }

    public string? ZoneBlocker(GameStateDto state, string? zoneId)
    {
        if (string.IsNullOrEmpty(zoneId) || Territory(state).FindZone(zoneId) is null)
            return RuleError.UnknownZone;
        // A null list counts as no zones unlocked; ids compare ordinally, so case matters.
        if ((state.UnlockedZones ?? []).Contains(zoneId, StringComparer.Ordinal))
            return RuleError.AlreadyOpen;
        // Required level and price come from the state alone, not from the zone id, so they are
        // the same whichever zone is picked next.
        if (state.Level < NextZoneRequiredLevel(state))
            return RuleError.LevelTooLow;
        if (!CanAfford(state, NextZoneCost(state), 1))
            return RuleError.CannotAfford;
        return null;
    }

    public string? DroneBlocker(GameStateDto state, BuildingDto? hub, DateTime now)
    {
        // The pattern fails for a missing definition too, so no building, an unknown one and one
        // that is not a hub share this code.
        if (hub is null || DefinitionOf(hub) is not { IsDroneHub: true })
            return RuleError.NoDroneHub;
        if (IsBuilding(hub))
            return RuleError.UnderConstruction;
        if (IsDamaged(hub, now))
            return RuleError.Damaged;
        if (HasJob(hub))
            return RuleError.ProductionRunning;
        // With a capacity of 2, two built drones already refuse the third.
        if (state.DronesBuilt >= DroneCapacity(state))
            return RuleError.DroneCapacityFull;
        // Must precede the price check, which reads the step's cost.
        if (NextDrone(state) is not { } step)
            return RuleError.NotOffered;
        if (!CanAfford(state, step.Cost, 1))
            return RuleError.CannotAfford;
        return null;
    }
}
