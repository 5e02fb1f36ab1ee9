namespace Kelvaris.Persistence;

/// <summary>One placed building of the saved state.</summary>
public class BuildingDto
{
    /// <summary>Positive and unique within the state once migrated.</summary>
    public int Uid;

    public string? DefinitionId;

    /// <summary>Current level; during an upgrade already the level being built.</summary>
    public int Level = 1;

    /// <summary>Lower-left cell; the footprint extends right and up.</summary>
    public int X;

    public int Y;

    /// <summary>Start of the running construction or upgrade; null when none runs.</summary>
    public string? ConstructionStartUtc;

    public int BuildSeconds;

    /// <summary>Index of the running harvest mode, -1 when no harvest runs.</summary>
    public int HarvestMode = -1;

    public string? HarvestStartedUtc;

    /// <summary>Yield of a finished harvest that did not fit into storage.</summary>
    public int HarvestLeft;

    /// <summary>The trainer's queue in training order.</summary>
    public List<TrainingBatchDto> Training = new();

    /// <summary>The building counts as damaged until this instant.</summary>
    public string? RepairUntilUtc;

    /// <summary>Kind of the running production job, null when none.</summary>
    public string? JobKind;

    public string? JobStartUtc;

    public int JobSeconds;
}
