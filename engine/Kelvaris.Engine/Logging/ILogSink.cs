namespace Kelvaris.Engine.Logging;

/// <summary>Receives every finished log line (already prefixed). Called under the logger's lock.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
