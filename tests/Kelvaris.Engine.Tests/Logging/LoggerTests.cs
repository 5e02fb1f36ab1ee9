/*
 * Checks log output at two levels: a bare Logger writing to a memory sink, and the static Log,
 * which reaches a sink and a file through the current runtime. The temporary folder serves as that
 * runtime's data folder.
 */
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Tests.Logging;

public sealed class LoggerTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Every_line_carries_the_prefix_once_and_its_level()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger(isDebugBuild: false);
        logger.AddSink(sink);

        logger.Info("Synced 3 command(s)");
        // This message already starts with the prefix and must come out unchanged, while the other
        // two get it added.
        logger.Warning("[Kelvaris] queue load failed: x");
        logger.Error("boom");

        Assert.Equal(
            new[]
            {
                new LogEntry(LogLevel.Info, "[Kelvaris] Synced 3 command(s)"),
                new LogEntry(LogLevel.Warning, "[Kelvaris] queue load failed: x"),
                new LogEntry(LogLevel.Error, "[Kelvaris] boom"),
            },
            sink.Entries);
        Assert.False(logger.IsDebugBuild);
    }

    [Fact]
    public void The_static_log_writes_to_the_current_runtime_and_its_file_in_the_data_folder()
    {
        var sink = new MemoryLogSink();
        // Constructing the runtime makes it current: the static calls below name no runtime.
        var runtime = new EngineRuntime(new EngineOptions
        {
            TimeSource = new ManualTimeSource(),
            DataFolder = _data.Path,
            LogToConsole = false,
            LogSinks = new[] { sink },
            IsDebugBuild = true,
        });
        // The file is read only after this block has disposed the runtime. Disposal also clears
        // EngineRuntime.Current, as the last assertion checks.
        using (runtime)
        {
            Log.Warning("State cache unreadable, ignored: bad");
            Assert.True(Log.IsDebugBuild);
        }

        Assert.True(sink.Contains(LogLevel.Warning, "[Kelvaris] State cache unreadable, ignored: bad"));
        var file = File.ReadAllText(_data.File(FileLogSink.FileName));
        Assert.Contains("[Kelvaris] State cache unreadable, ignored: bad", file);
        Assert.Null(EngineRuntime.Current);
    }
}
