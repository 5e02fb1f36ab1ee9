using Kelvaris.Engine.Device;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Logging;

/// <summary>
/// The log as game code reaches it: the current runtime's <see cref="Logger"/>, or the console when no runtime is current
/// (static helpers running outside any frame).
/// </summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    public static Logger Current => EngineRuntime.Current?.Logger ?? Fallback;

    public static bool IsDebugBuild => Current.IsDebugBuild;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);

    private static Logger CreateFallback()
    {
        var logger = new Logger(BuildInfo.IsDebugBuild);
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
