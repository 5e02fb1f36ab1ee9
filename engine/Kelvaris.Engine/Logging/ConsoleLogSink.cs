namespace Kelvaris.Engine.Logging;

/// <summary>Information to standard output; warnings and errors to standard error; debug lines stay in the log file.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Debug)
            return;
        if (level == LogLevel.Info)
            Console.Out.WriteLine(line);
        else
            Console.Error.WriteLine(line);
    }
}
