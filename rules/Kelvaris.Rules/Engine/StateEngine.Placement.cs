/*
 * Puts new buildings on the territory and moves existing ones. Both commands turn the nullable
 * coordinates into a cell and ask PlacementRefusal whether the footprint may lie there. The state
 * changes only after that: a new building gets a uid, is paid for and starts construction, while a
 * move rewrites just the coordinates.
 */
using Kelvaris.Map;
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    private CommandResult PlaceBuilding(GameStateDto state, string? definitionId, int? x, int? y, DateTime now,
        IEconomyJournal? journal)
    {
        var definition = Catalog.Building(definitionId);
        if (BuildBlocker(state, definition) is { } blocker)
            return Refuse(blocker);
        if (x is null || y is null)
            return Refuse(RuleError.BadCell);
        var cell = new CellCoord(x.Value, y.Value);
        if (PlacementRefusal(state, cell, definition!.Footprint, 0) is { } refusal)
            return Refuse(refusal);

        var level = definition.Level(1)!;
        // NextUid advances here, past the last refusal, so a refused command uses up no uid.
        var building = new BuildingDto
        {
            Uid = state.NextUid++,
            DefinitionId = definition.Id,
            Level = 1,
            X = cell.X,
            Y = cell.Y,
            HarvestMode = -1,
        };
        Spend(state, level.Cost, 1, journal, LedgerReason.Build, UidText(building));
        (state.Buildings ??= []).Add(building);
        // Must follow the Add: a build of 0 seconds completes at once, and AwardBuildXp counts the
        // buildings in the list, so an absent one could miss its experience.
        StartBuild(state, building, level.BuildSeconds, now, journal);
        return CommandResult.Success();
    }

    private CommandResult MoveBuilding(GameStateDto state, BuildingDto? building, int? x, int? y)
    {
        if (building is null)
            return Refuse(RuleError.NoSuchBuilding);
        if (DefinitionOf(building) is not { } definition)
            return Refuse(RuleError.UnknownBuilding);
        if (x is null || y is null)
            return Refuse(RuleError.BadCell);
        var cell = new CellCoord(x.Value, y.Value);
        // Passing its own uid ignores the cells it holds now, so a footprint of 2 can shift from X
        // 5 to X 6 although it already covers column 6.
        if (PlacementRefusal(state, cell, definition.Footprint, building.Uid) is { } refusal)
            return Refuse(refusal);

        // Running constructions, harvests, jobs and training go on where the building now stands.
        building.X = cell.X;
        building.Y = cell.Y;
        return CommandResult.Success();
    }

    /// <summary>Locked land first (cells outside the grid count as locked), then other buildings.</summary>
    private string? PlacementRefusal(GameStateDto state, CellCoord cell, int footprint, int movingUid)
    {
        if (!IsFootprintUnlocked(state, cell, footprint))
            return RuleError.LockedTerritory;
        if (!IsFootprintFree(state, cell, footprint, movingUid))
            return RuleError.CellOccupied;
        return null;
    }
}
