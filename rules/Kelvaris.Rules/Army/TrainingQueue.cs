namespace Kelvaris.Army;

/// <summary>
/// The batches a trainer is working through, front first, with a cap on the units queued.
/// Only the front batch makes progress; the caller supplies every instant.
/// </summary>
public sealed class TrainingQueue
{
    /// <summary>One batch of units of a kind; changed only by its queue.</summary>
    public sealed class Batch
    {
        internal Batch(string unitId, int remaining, int secondsPerUnit, DateTime startedUtc)
        {
            UnitId = unitId;
            Remaining = remaining;
            SecondsPerUnit = secondsPerUnit;
            StartedUtc = startedUtc;
        }

        public string UnitId { get; }

        /// <summary>Units of this batch not yet finished.</summary>
        public int Remaining { get; internal set; }

        /// <summary>Training time of one unit in whole seconds; 0 trains instantly.</summary>
        public int SecondsPerUnit { get; }

        /// <summary>When the unit now at the front of this batch started.</summary>
        public DateTime StartedUtc { get; internal set; }

        /// <summary>When the batch's last unit finishes; a stored batch that would run past the calendar's end ends there.</summary>
        public DateTime EndsUtc
        {
            get
            {
                var seconds = (double)Remaining * SecondsPerUnit;
                // The second of margin keeps the rounding of the addition inside the calendar.
                if (seconds >= (DateTime.MaxValue - StartedUtc).TotalSeconds - 1)
                    return DateTime.SpecifyKind(DateTime.MaxValue, StartedUtc.Kind);
                return StartedUtc.AddSeconds(seconds);
            }
        }
    }

    private readonly List<Batch> _batches = new();

    public TrainingQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
        Batches = _batches.AsReadOnly();
    }

    /// <summary>The most units that may be queued at once over all batches.</summary>
    public int Capacity { get; }

    public IReadOnlyList<Batch> Batches { get; }

    public bool IsEmpty => _batches.Count == 0;

    public int QueuedCount
    {
        get
        {
            var total = 0;
            foreach (var batch in _batches)
                total += batch.Remaining;
            return total;
        }
    }

    public bool CanEnqueue(int count) => count > 0 && (long)QueuedCount + count <= Capacity;

    /// <summary>Adds a batch that starts when the last one ends, or now when that is later.</summary>
    public void Enqueue(string unitId, int count, int secondsPerUnit, DateTime nowUtc)
    {
        if (string.IsNullOrEmpty(unitId))
            throw new ArgumentException("unitId required", nameof(unitId));
        ArgumentOutOfRangeException.ThrowIfNegative(secondsPerUnit);
        if (!CanEnqueue(count))
            throw new InvalidOperationException("Training queue is full.");

        var start = nowUtc;
        if (_batches.Count > 0)
        {
            var lastEnd = _batches[^1].EndsUtc;
            if (lastEnd > start)
                start = lastEnd;
        }
        _batches.Add(new Batch(unitId, count, secondsPerUnit, start));
    }

    /// <summary>Appends a saved batch exactly as stored: no capacity check and no chaining.</summary>
    public void Restore(string unitId, int remaining, int secondsPerUnit, DateTime startedUtc)
    {
        if (remaining <= 0)
            return;
        _batches.Add(new Batch(unitId, remaining, secondsPerUnit, startedUtc));
    }

    /// <summary>
    /// Takes out the units finished by <paramref name="nowUtc"/>, in the order they finished.
    /// A partly finished batch keeps its next unit's start where the last finished unit ended.
    /// </summary>
    public List<(string UnitId, int Count)> Collect(DateTime nowUtc)
    {
        var finished = new List<(string UnitId, int Count)>();
        while (_batches.Count > 0)
        {
            var front = _batches[0];
            var done = UnitsDone(front, nowUtc);
            if (done <= 0)
                break;

            finished.Add((front.UnitId, done));
            front.Remaining -= done;
            front.StartedUtc = front.StartedUtc.AddSeconds((double)done * front.SecondsPerUnit);
            if (front.Remaining > 0)
                break;
            _batches.RemoveAt(0);
        }
        return finished;
    }

    /// <summary>Progress of the unit at the front, 0 to 1.</summary>
    public float CurrentProgress(DateTime nowUtc)
    {
        if (_batches.Count == 0)
            return 0f;
        var front = _batches[0];
        if (front.SecondsPerUnit <= 0)
            return 1f;
        var fraction = (nowUtc - front.StartedUtc).TotalSeconds / front.SecondsPerUnit;
        return (float)Math.Clamp(fraction, 0.0, 1.0);
    }

    /// <summary>Time until the last batch ends, never negative.</summary>
    public TimeSpan RemainingTotal(DateTime nowUtc)
    {
        if (_batches.Count == 0)
            return TimeSpan.Zero;
        var left = _batches[^1].EndsUtc - nowUtc;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    private static int UnitsDone(Batch batch, DateTime nowUtc)
    {
        if (batch.SecondsPerUnit <= 0)
            return batch.Remaining;
        var elapsed = (nowUtc - batch.StartedUtc).TotalSeconds;
        if (elapsed < 0)
            return 0;
        return (int)Math.Min(batch.Remaining, Math.Floor(elapsed / batch.SecondsPerUnit));
    }
}
