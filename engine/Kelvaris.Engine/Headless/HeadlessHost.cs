using Kelvaris.Engine.Device;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Headless;

/// <summary>
/// Runs the engine without a window on a manual clock: tests build a scene, then drive it frame by frame.
/// The log goes to <see cref="Log"/> (in memory) only.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame length used when a test does not give one: 60 frames a second.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly string? _ownedDataFolder;

    /// <summary>
    /// A host on a fresh manual clock. Without a data folder it makes a temporary one and deletes it on dispose;
    /// without a resource root it reads "content" beside the tests.
    /// </summary>
    public HeadlessHost(string? dataFolder = null, string? resourceRoot = null, IProcessStarter? processStarter = null)
    {
        if (dataFolder is null)
        {
            _ownedDataFolder = Path.Combine(Path.GetTempPath(), "kelvaris-headless-" + Guid.NewGuid().ToString("N"));
            dataFolder = _ownedDataFolder;
        }

        Time = new ManualTimeSource();
        Log = new MemoryLogSink();
        Runtime = new EngineRuntime(new EngineOptions
        {
            TimeSource = Time,
            IsDebugBuild = true,
            DataFolder = dataFolder,
            ResourceRoot = resourceRoot,
            LogToConsole = false,
            LogToFile = false,
            AppVersion = "0.0.0-headless",
            ProcessStarter = processStarter ?? new RefusingProcessStarter(),
            LogSinks = new ILogSink[] { Log },
        });
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The clock that frames are timed by; only <see cref="RunFrame"/> and tests move it.</summary>
    public ManualTimeSource Time { get; }

    public MemoryLogSink Log { get; }

    public FrameClock Clock => Runtime.Clock;

    /// <summary>Advances the clock by the frame's length, then runs one frame.</summary>
    public void RunFrame(float seconds = DefaultFrameSeconds)
    {
        Time.Advance(seconds);
        Runtime.RunFrame();
    }

    public void RunFrames(int count, float seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < count; i++)
            RunFrame(seconds);
    }

    /// <summary>Runs frames until at least the given clock time has passed.</summary>
    public void RunFor(double seconds, float frameSeconds = DefaultFrameSeconds)
    {
        var until = Runtime.Clock.RealTimeSinceStart + seconds - 1e-9;
        while (Runtime.Clock.RealTimeSinceStart < until)
            RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until the condition holds (true) or the frame budget is spent (false).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float frameSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame(frameSeconds);
        }

        return condition();
    }

    /// <summary>
    /// For work outside the engine (sockets, files): runs frames, resting briefly between them, until the condition
    /// holds or the real time-out passes.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout, float frameSeconds = DefaultFrameSeconds)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            RunFrame(frameSeconds);
            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataFolder is not null && Directory.Exists(_ownedDataFolder))
            Directory.Delete(_ownedDataFolder, recursive: true);
    }

    /// <summary>Tests never start real programs unless they hand in a starter.</summary>
    private sealed class RefusingProcessStarter : IProcessStarter
    {
        public void Start(string program, string argument) =>
            throw new InvalidOperationException("The headless host starts no programs.");
    }
}
