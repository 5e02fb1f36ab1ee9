using System.Text.Json.Serialization;

namespace Kelvaris.Persistence;

/// <summary>One placed building of the saved state.</summary>
// Members carry their written order: the times are properties over both of their forms, which a writer would
// otherwise put after the fields.
public class BuildingDto
{
    private StoredInstant _constructionStartUtc;
    private StoredInstant _harvestStartedUtc;
    private StoredInstant _repairUntilUtc;
    private StoredInstant _jobStartUtc;

    /// <summary>Positive and unique within the state once migrated.</summary>
    [JsonPropertyOrder(0)]
    public int Uid;

    [JsonPropertyOrder(1)]
    public string? DefinitionId;

    /// <summary>Current level; during an upgrade already the level being built.</summary>
    [JsonPropertyOrder(2)]
    public int Level = 1;

    /// <summary>Lower-left cell; the footprint extends right and up.</summary>
    [JsonPropertyOrder(3)]
    public int X;

    [JsonPropertyOrder(4)]
    public int Y;

    /// <summary>Start of the running construction or upgrade; null when none runs.</summary>
    [JsonPropertyOrder(5)]
    public string? ConstructionStartUtc { get => _constructionStartUtc.Text; set => _constructionStartUtc.Text = value; }

    [JsonPropertyOrder(6)]
    public int BuildSeconds;

    /// <summary>Index of the running harvest mode, -1 when no harvest runs.</summary>
    [JsonPropertyOrder(7)]
    public int HarvestMode = -1;

    [JsonPropertyOrder(8)]
    public string? HarvestStartedUtc { get => _harvestStartedUtc.Text; set => _harvestStartedUtc.Text = value; }

    /// <summary>Yield of a finished harvest that did not fit into storage.</summary>
    [JsonPropertyOrder(9)]
    public int HarvestLeft;

    /// <summary>The trainer's queue in training order.</summary>
    [JsonPropertyOrder(10)]
    public List<TrainingBatchDto> Training = new();

    /// <summary>The building counts as damaged until this instant.</summary>
    [JsonPropertyOrder(11)]
    public string? RepairUntilUtc { get => _repairUntilUtc.Text; set => _repairUntilUtc.Text = value; }

    /// <summary>Kind of the running production job, null when none.</summary>
    [JsonPropertyOrder(12)]
    public string? JobKind;

    [JsonPropertyOrder(13)]
    public string? JobStartUtc { get => _jobStartUtc.Text; set => _jobStartUtc.Text = value; }

    [JsonPropertyOrder(14)]
    public int JobSeconds;

    /// <summary>The instant of <see cref="ConstructionStartUtc"/>; null when it is not set or not a time.</summary>
    internal DateTime? ConstructionStart { get => _constructionStartUtc.Instant; set => _constructionStartUtc.Instant = value; }

    /// <summary><see cref="ConstructionStartUtc"/> is neither null nor empty.</summary>
    internal bool HasConstructionStart => _constructionStartUtc.HasText;

    /// <summary>The instant of <see cref="HarvestStartedUtc"/>; null when it is not set or not a time.</summary>
    internal DateTime? HarvestStarted { get => _harvestStartedUtc.Instant; set => _harvestStartedUtc.Instant = value; }

    /// <summary><see cref="HarvestStartedUtc"/> is neither null nor empty.</summary>
    internal bool HasHarvestStarted => _harvestStartedUtc.HasText;

    /// <summary>The instant of <see cref="RepairUntilUtc"/>; null when it is not set or not a time.</summary>
    internal DateTime? RepairUntil { get => _repairUntilUtc.Instant; set => _repairUntilUtc.Instant = value; }

    /// <summary><see cref="RepairUntilUtc"/> is neither null nor empty.</summary>
    internal bool HasRepairUntil => _repairUntilUtc.HasText;

    /// <summary>The instant of <see cref="JobStartUtc"/>; null when it is not set or not a time.</summary>
    internal DateTime? JobStart { get => _jobStartUtc.Instant; set => _jobStartUtc.Instant = value; }

    /// <summary><see cref="JobStartUtc"/> is neither null nor empty.</summary>
    internal bool HasJobStart => _jobStartUtc.HasText;
}
