using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    /// <summary>
    /// Brings the state up to <paramref name="now"/>: per building repairs, finished constructions, training
    /// and jobs, then the level. Deterministic and safe to repeat: a second tick at the same instant changes
    /// nothing but <see cref="GameStateDto.SavedAtUtc"/>. It begins by migrating the state
    /// (<see cref="SaveMigration.Upgrade"/>), which a state of the current schema with all its parts skips for the
    /// price of a few field checks, so the idle tick allocates nothing.
    /// </summary>
    public void Tick(GameStateDto state, DateTime now, IEconomyJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!SaveMigration.IsCurrent(state))
            SaveMigration.Upgrade(state, Catalog);
        now = AsUtc(now);
        var buildings = state.Buildings ?? [];
        // Nothing below adds or removes a building, so walking by index is walking a snapshot.
        var count = buildings.Count;
        for (var i = 0; i < count; i++)
        {
            var building = buildings[i];
            if (building is not null)
                Advance(state, building, now, journal);
        }

        SettleLevel(state, journal);
        state.SavedAt = now;
    }

    /// <summary>
    /// The building's running timers as (key, start text) pairs: construction, harvest, job, then each
    /// started training batch in queue order.
    /// </summary>
    public static IEnumerable<(string Key, string StartUtc)> TimerStarts(BuildingDto? building)
    {
        var timers = new List<TimerStart>();
        AddTimerStarts(building, timers);
        foreach (var timer in timers)
            yield return (timer.Key, timer.Start);
    }

    /// <summary>Adds the building's running timers to the list, in the order of <see cref="TimerStarts"/>.</summary>
    public static void AddTimerStarts(BuildingDto? building, List<TimerStart> timers)
    {
        ArgumentNullException.ThrowIfNull(timers);
        if (building is null)
            return;
        if (IsBuilding(building))
            timers.Add(new TimerStart(TimerKind.Build, null, building.ConstructionStartUtc!));
        if (building.HasHarvestStarted)
            timers.Add(new TimerStart(TimerKind.Harvest, null, building.HarvestStartedUtc!));
        if (HasJob(building))
            timers.Add(new TimerStart(TimerKind.Job, building.JobKind, building.JobStartUtc ?? ""));
        foreach (var batch in building.Training ?? [])
        {
            if (batch is not null && batch.HasStarted)
                timers.Add(new TimerStart(TimerKind.Train, batch.UnitId ?? "", batch.StartedUtc!));
        }
    }

    /// <summary>
    /// The running harvest, or null when the building has none that the catalog can still describe
    /// (unknown definition, no producer, a mode that is no longer offered, no yield, no start).
    /// </summary>
    public HarvestJob? HarvestOf(BuildingDto building)
    {
        var rules = E?.Harvest;
        if (rules is null || !rules.IsValid(building.HarvestMode))
            return null;
        if (DefinitionOf(building) is not { Produces: true } definition)
            return null;
        var producer = definition.ProducerAt(Math.Max(1, WorkingLevel(building)));
        if (producer is null || producer.BaseYield <= 0)
            return null;
        if (building.HarvestStarted is not { } started)
            return null;
        return new HarvestJob(rules, building.HarvestMode, producer.BaseYield, started);
    }

    /// <summary>Delivers the units the trainer has finished by <paramref name="now"/>, with their experience.</summary>
    public void SettleTraining(GameStateDto state, BuildingDto building, DateTime now, IEconomyJournal? journal)
    {
        now = AsUtc(now);
        var queue = RestoreQueue(building, now);
        foreach (var (unitId, count) in queue.Collect(now))
        {
            AddUnits(state, unitId, count);
            if (Catalog.Unit(unitId) is { } unit && E?.Xp is { } xp)
                AddXp(state, xp.TrainXp(unit.TrainSeconds, count), journal, LedgerReason.XpTrain, unitId);
        }

        StoreQueue(building, queue);
    }

    /// <summary>Units the trainer may queue at its working level; 10 without a definition or trainer.</summary>
    public static int QueueCapacity(BuildingInfo? definition, BuildingDto building)
    {
        var trainer = definition?.TrainerAt(Math.Max(1, WorkingLevel(building)));
        return trainer is null ? 10 : Math.Max(1, trainer.QueueCapacity);
    }

    /// <summary>Adds units to the army entry of their kind, or a new entry at the end; never past 2147483647.</summary>
    public static void AddUnits(GameStateDto state, string? unitId, int count)
    {
        state.Army ??= [];
        var entry = state.Army.Find(e => e is not null && string.Equals(e.UnitId, unitId, StringComparison.Ordinal));
        if (entry is null)
            state.Army.Add(new UnitCountDto { UnitId = unitId, Count = count });
        else
            entry.Count = Saturating.Add(entry.Count, count);
    }

    private void Advance(GameStateDto state, BuildingDto building, DateTime now, IEconomyJournal? journal)
    {
        if (building.HasRepairUntil && !IsDamaged(building, now))
            building.RepairUntilUtc = null;
        if (IsDue(building.ConstructionStart, building.BuildSeconds, now))
            Complete(state, building, journal);
        if (building.Training is { Count: > 0 })
            SettleTraining(state, building, now, journal);
        if (HasJob(building) && IsDue(building.JobStart, building.JobSeconds, now))
            FinishJob(state, building);
        EndStrandedHarvest(building);
    }

    // A harvest that the catalog can no longer describe, or whose yield no known currency can take,
    // would hold the building for good: upgrades and new harvests wait for it and collecting cannot
    // end it. A leftover that can still be credited stays for "collect", which needs no running job.
    private void EndStrandedHarvest(BuildingDto building)
    {
        if (!HasHarvest(building))
            return;
        if (DefinitionOf(building) is not { } definition)
            return;
        var stranded = HarvestCurrency(building, definition) is null
            || (building.HarvestLeft <= 0 && HarvestOf(building) is null);
        if (stranded)
            EndHarvest(building);
    }

    /// <summary>The known currency that the producer in effect yields, or null.</summary>
    private string? HarvestCurrency(BuildingDto building, BuildingInfo definition)
    {
        var currency = definition.ProducerAt(Math.Max(1, WorkingLevel(building)))?.Currency;
        return Catalog.Currency(currency) is null ? null : currency;
    }

    private static void EndHarvest(BuildingDto building)
    {
        building.HarvestMode = -1;
        building.HarvestStartedUtc = null;
        building.HarvestLeft = 0;
    }

    private TrainingQueue RestoreQueue(BuildingDto building, DateTime now)
    {
        var queue = new TrainingQueue(QueueCapacity(DefinitionOf(building), building));
        // A negative time per unit means instant, as 0 does, and must not move a start out of the calendar.
        foreach (var batch in building.Training ?? [])
        {
            if (batch is not null)
            {
                queue.Restore(batch.UnitId ?? "", batch.Remaining, Math.Max(0, batch.SecondsPerUnit),
                    batch.Started ?? now);
            }
        }

        return queue;
    }

    private static void StoreQueue(BuildingDto building, TrainingQueue queue)
    {
        var stored = new List<TrainingBatchDto>(queue.Batches.Count);
        foreach (var batch in queue.Batches)
        {
            stored.Add(new TrainingBatchDto
            {
                UnitId = batch.UnitId,
                Remaining = batch.Remaining,
                SecondsPerUnit = batch.SecondsPerUnit,
                Started = batch.StartedUtc,
            });
        }

        building.Training = stored;
    }

    // Compared as elapsed time so that a start near the end of the calendar cannot overflow.
    private static bool IsDue(DateTime? started, int seconds, DateTime now) =>
        started is { } start && now - start >= TimeSpan.FromSeconds(Math.Max(0, seconds));
}
