namespace Kelvaris.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Detail for the developer (timings of single clicks and the like): the log file only, not the console.</summary>
    Debug,
}
