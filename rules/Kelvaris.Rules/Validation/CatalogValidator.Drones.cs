/*
 * Checks that the levels which cost drones can get them from the drone hub. CheckDrones works in
 * stages and stops where the next one would have nothing to stand on: the drone rules, whether a
 * buildable level needs drones, the hub, and last the needs themselves. CheckHub gates
 * CheckDroneNeeds, since comparing needs with capacity says little when the hub cannot be built.
 */
namespace Kelvaris.Rules;

// Drone checks: the drone rules, the single drone hub, and that every drone-needing level can be built.
public static partial class CatalogValidator
{
    /// <summary>Player levels scanned for a drone hub limit above one.</summary>
    private const int HubLimitScanLevels = 200;

    public static void CheckDrones(GameCatalog catalog, List<string> errors)
    {
        var buildings = catalog.Buildings ?? [];
        // Only buildable buildings make drones necessary, the hub's own levels included. Without
        // such a level a catalog may leave out the hub.
        bool needed = buildings.Exists(b => b is not null && b.Buildable
            && (b.Levels ?? []).Exists(l => l is not null && l.Drones > 0));
        // OfType drops null entries, so the filter can read DroneHub.
        var hubs = buildings.OfType<BuildingInfo>().Where(b => b.DroneHub is not null).ToList();
        if (hubs.Count > 1)
            errors.Add(Format("expected at most one drone hub, found {0}", hubs.Count));

        var rules = catalog.Economy?.Drones;
        if (rules is null)
        {
            errors.Add("economy: drone rules missing");
            return;
        }
        var steps = rules.Production ?? [];
        foreach (var step in steps)
        {
            if (step is null || step.Seconds < 0)
                errors.Add("economy: drone step invalid");
            else
                CheckCost(catalog, "economy: drone price", step.Cost, errors);
        }

        if (!needed)
            return;
        if (hubs.Count == 0)
        {
            errors.Add("buildings need drones but there is no drone hub");
            return;
        }
        if (steps.Count == 0)
            errors.Add("economy: no drone production steps");

        if (!CheckHub(hubs[0], errors))
            return;
        CheckDroneNeeds(catalog, buildings, errors);
    }

    /// <summary>Checks the drone hub itself; false when it cannot be built, which ends the drone checks.</summary>
    private static bool CheckHub(BuildingInfo hub, List<string> errors)
    {
        var levels = hub.Levels ?? [];
        string p = "building " + hub.Id;
        if (!hub.Buildable || levels.Count == 0)
        {
            errors.Add(p + ": the drone hub must be buildable");
            return false;
        }

        // The limit depends on the player level, so it is probed level by level; the break keeps
        // this to one message.
        for (int level = 1; level <= HubLimitScanLevels; level++)
        {
            if (hub.MaxCount(level) > 1)
            {
                errors.Add(p + ": the drone hub must be unique (limit 1)");
                break;
            }
        }

        if (levels[0] is not null && hub.DronesFor(1) != 0)
            errors.Add(p + " level 1: the drone hub must need 0 drones (otherwise no drone can ever exist)");

        // An upgrade has to be covered by the level below. With l = 1, the capacity at level 1 is
        // set against the need of level 2, whose record is levels[1]: holding 2 and needing 3 is
        // reported.
        for (int l = 1; l < levels.Count; l++)
        {
            if (levels[l] is null)
                continue;
            int capacity = hub.DroneHubAt(l)?.Capacity ?? 0;
            if (capacity < hub.DronesFor(l + 1))
                errors.Add(Format("building {0} level {1}: needs more drones than level {2} holds", hub.Id, l + 1, l));
        }
        return true;
    }

    private static void CheckDroneNeeds(GameCatalog catalog, List<BuildingInfo?> buildings, List<string> errors)
    {
        foreach (var building in buildings)
        {
            // The hub is left out because CheckHub compares it with its own lower levels.
            if (building is null || !building.Buildable || building.DroneHub is not null)
                continue;
            var levels = building.Levels ?? [];
            for (int l = 1; l <= levels.Count; l++)
            {
                var record = levels[l - 1];
                if (record is null)
                    continue;
                int drones = building.DronesFor(l);
                if (drones <= 0)
                    continue;
                // Capacity is asked for at the player level that opens this record, so a hub
                // upgrade that opens later does not help: a need of 4 is reported if only 3 can be
                // held at that point.
                int playerLevel = record.RequiredLevel;
                int capacity = Unlocks.MaxDroneCapacity(catalog, playerLevel);
                if (capacity < drones)
                {
                    errors.Add(Format("building {0} level {1}: needs {2} drones but the hub holds {3} at player level {4}",
                        building.Id, l, drones, capacity, playerLevel));
                }
            }
        }
    }
}
