/*
 * Grades log lines; ConsoleLogSink sends Info to standard output, other levels to standard error.
 */
namespace Kelvaris.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
