using System.Text.Json.Serialization;

namespace Kelvaris.Persistence;

/// <summary>
/// One batch of a trainer's queue. It ends at <see cref="StartedUtc"/> plus
/// <see cref="Remaining"/> × <see cref="SecondsPerUnit"/>.
/// </summary>
// Members carry their written order: the times are properties over both of their forms, which a writer would
// otherwise put after the fields.
public class TrainingBatchDto
{
    private StoredInstant _startedUtc;

    [JsonPropertyOrder(0)]
    public string? UnitId;

    [JsonPropertyOrder(1)]
    public int Remaining;

    [JsonPropertyOrder(2)]
    public int SecondsPerUnit;

    /// <summary>When the batch's next unfinished unit began.</summary>
    [JsonPropertyOrder(3)]
    public string? StartedUtc { get => _startedUtc.Text; set => _startedUtc.Text = value; }

    /// <summary>The instant of <see cref="StartedUtc"/>; null when it is not set or not a time.</summary>
    internal DateTime? Started { get => _startedUtc.Instant; set => _startedUtc.Instant = value; }

    /// <summary><see cref="StartedUtc"/> is neither null nor empty.</summary>
    internal bool HasStarted => _startedUtc.HasText;
}
