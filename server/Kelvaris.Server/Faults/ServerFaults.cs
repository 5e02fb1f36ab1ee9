namespace Kelvaris.Server.Faults;

/// <summary>
/// The test switches: faults queued per endpoint path, each taken by the next calls of that path in order.
/// Safe from any thread.
/// </summary>
public sealed class ServerFaults
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Queue<Fault>> _byPath = new(StringComparer.Ordinal);

    /// <summary>The next <paramref name="calls"/> calls of the path (e.g. "/v1/state") meet the fault.</summary>
    public void Next(string path, Fault fault, int calls = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(fault);
        ArgumentOutOfRangeException.ThrowIfLessThan(calls, 1);
        lock (_gate)
        {
            if (!_byPath.TryGetValue(path, out var queue))
                _byPath[path] = queue = new Queue<Fault>();
            for (var i = 0; i < calls; i++)
                queue.Enqueue(fault);
        }
    }

    /// <summary>While set, every write to the database fails as a full or broken disk would, and is rolled back.</summary>
    public bool FailWrites { get; set; }

    /// <summary>Called inside the write's transaction with the id of each player written, as a slow disk would hold it.</summary>
    public Action<string>? BeforeWrite { get; set; }

    public void Clear()
    {
        lock (_gate)
            _byPath.Clear();
        FailWrites = false;
        BeforeWrite = null;
    }

    internal Fault? Take(string path)
    {
        lock (_gate)
            return _byPath.TryGetValue(path, out var queue) && queue.TryDequeue(out var fault) ? fault : null;
    }
}
