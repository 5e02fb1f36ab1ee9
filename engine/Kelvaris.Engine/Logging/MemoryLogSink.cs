/*
 * Collects log lines in a list that also serves as its own lock, while readers work on copies, so
 * a test can inspect entries as other threads log.
 */
namespace Kelvaris.Engine.Logging;

/// <summary>Keeps every line in memory so tests can assert on what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_entries)
            _entries.Add(new LogEntry(level, line));
    }

    public bool Contains(LogLevel level, string text) =>
        Entries.Any(e => e.Level == level && e.Line.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The snapshot is taken at the call and filtered lazily, so lines logged later do not appear.
    /// </summary>
    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Line);

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }
}

public readonly record struct LogEntry(LogLevel Level, string Line);
