/*
 * Queues units at a training building: the checks run from building to unit to price to queue
 * room, and only when all pass is the cost spent and the queue written back.
 */
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    private CommandResult Train(GameStateDto state, BuildingDto? building, string? unitId, int? count, DateTime now,
        IEconomyJournal? journal)
    {
        if (building is null)
            return Refuse(RuleError.NoSuchBuilding);
        if (count is not { } units || units < 1 || units > MaxTrainBatch)
            return Refuse(RuleError.BadCount);
        if (DefinitionOf(building) is not { CanTrain: true } definition)
            return Refuse(RuleError.NotATrainer);
        if (IsBuilding(building))
            return Refuse(RuleError.UnderConstruction);
        if (IsDamaged(building, now))
            return Refuse(RuleError.Damaged);
        var unit = Catalog.Unit(unitId);
        // Level equals the working level here, since a building under construction was refused
        // above.
        if (unit is null || string.IsNullOrEmpty(unit.Id) || !definition.TrainsAt(building.Level, unit.Id))
            return Refuse(RuleError.UnitNotTrainableHere);
        if (!CanAfford(state, unit.Cost, units))
            return Refuse(RuleError.CannotAfford);
        // A working copy: until StoreQueue the building keeps its old batches, so a full queue
        // refuses without changing it.
        var queue = RestoreQueue(building, now);
        if (!queue.CanEnqueue(units))
            return Refuse(RuleError.QueueFull);

        Spend(state, unit.Cost, units, journal, LedgerReason.Train, unit.Id);
        queue.Enqueue(unit.Id, units, Math.Max(0, unit.TrainSeconds), now);
        StoreQueue(building, queue);
        return CommandResult.Success();
    }
}
