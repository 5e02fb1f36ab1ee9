namespace Kelvaris.Persistence;

/// <summary>
/// One batch of a trainer's queue. It ends at <see cref="StartedUtc"/> plus
/// <see cref="Remaining"/> × <see cref="SecondsPerUnit"/>.
/// </summary>
public class TrainingBatchDto
{
    public string? UnitId;

    public int Remaining;

    public int SecondsPerUnit;

    /// <summary>When the batch's next unfinished unit began.</summary>
    public string? StartedUtc;
}
