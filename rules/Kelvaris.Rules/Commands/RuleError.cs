/*
 * Gives each refusal a fixed text, which the StateEngine blockers return as it is and the command
 * dispatch wraps with CommandResult.Fail. When several checks would fail, only the first one's
 * code is reported, so the order of checks in the engine decides which code the caller sees.
 */
namespace Kelvaris.Rules;

/// <summary>The rule error codes; they are wire values shared with the server.</summary>
public static class RuleError
{
    /// <summary>
    /// The blockers return this for a null building; UnknownBuilding instead means that the
    /// building is there but has no definition, or that no definition was given.
    /// </summary>
    public const string NoSuchBuilding = "no_such_building";
    public const string CannotAfford = "cannot_afford";
    public const string UnknownBuilding = "unknown_building";
    public const string UnderConstruction = "under_construction";
    public const string LevelTooLow = "level_too_low";
    public const string NotUnderConstruction = "not_under_construction";
    public const string NoFreeDrone = "no_free_drone";
    public const string LockedTerritory = "locked_territory";
    public const string Damaged = "damaged";
    public const string CellOccupied = "cell_occupied";
    public const string BadCell = "bad_cell";
    public const string UnknownZone = "unknown_zone";
    /// <summary>
    /// Result of ApplyTicked for a non-empty type that matches no case. Through Apply the state has
    /// been ticked by then, whereas EmptyCommand returns before the tick.
    /// </summary>
    public const string UnknownCommand = "unknown_command";
    public const string UnitNotTrainableHere = "unit_not_trainable_here";
    public const string TrainingInProgress = "training_in_progress";
    public const string StorageFull = "storage_full";
    public const string QueueFull = "queue_full";
    public const string NothingToCollect = "nothing_to_collect";
    public const string NotReady = "not_ready";
    public const string NotOffered = "not_offered";
    public const string NotBuildable = "not_buildable";
    public const string NotATrainer = "not_a_trainer";
    public const string NotAProducer = "not_a_producer";
    public const string NoDroneHub = "no_drone_hub";
    public const string DroneCapacityFull = "drone_capacity_full";
    public const string ProductionRunning = "production_running";
    public const string NotSellable = "not_sellable";
    /// <summary>
    /// Also covers a next level whose record is missing, even when its number is within the
    /// maximum.
    /// </summary>
    public const string MaxLevel = "max_level";
    public const string LimitReached = "limit_reached";
    public const string HarvestRunning = "harvest_running";
    public const string EmptyCommand = "empty_command";
    public const string BadMode = "bad_mode";
    public const string BadLevel = "bad_level";
    public const string BadCount = "bad_count";
    public const string BadAmount = "bad_amount";
    public const string AlreadyOpen = "already_open";
    public const string Malformed = "malformed";
}
