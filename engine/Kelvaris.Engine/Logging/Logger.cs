namespace Kelvaris.Engine.Logging;

/// <summary>
/// The log of one runtime: three levels and a debug level for the developer's detail, every line carrying the "[Kelvaris] " prefix, fanned out to its sinks.
/// Safe to call from any thread.
/// </summary>
public sealed class Logger
{
    public const string Prefix = "[Kelvaris] ";

    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public Logger(bool isDebugBuild)
    {
        IsDebugBuild = isDebugBuild;
    }

    /// <summary>Whether the application runs as a debug build (debug-only lines and tools check this).</summary>
    public bool IsDebugBuild { get; }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
            _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Remove(sink);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line. Callers may pass the text with or without the prefix; it is never doubled.</summary>
    public void Write(LogLevel level, string message)
    {
        var line = WithPrefix(message ?? string.Empty);
        lock (_gate)
        {
            foreach (var sink in _sinks)
                sink.Write(level, line);
        }
    }

    internal static string WithPrefix(string message) =>
        message.StartsWith(Prefix, StringComparison.Ordinal) ? message : Prefix + message;
}
