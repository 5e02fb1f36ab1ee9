using System.Numerics;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.UI;

namespace Kelvaris.Desktop.Tests.UI;

/// <summary>
/// One window test's run: a runtime whose data (the preferences a language choice saves) lives in a temporary
/// folder deleted afterwards, its log in memory, and the window, opened and closed so that the next one can follow.
/// </summary>
internal sealed class WindowRunRig : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-desktop-test-" + Guid.NewGuid().ToString("N"));

    public WindowRunRig()
    {
        Runtime = new EngineRuntime(new EngineOptions { DataFolder = _data, LogToFile = false, LogToConsole = false });
        Runtime.Logger.AddSink(Log);
    }

    public EngineRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// Opens the window (1280 × 720 unless sized) with its UI laid out for 1280 × 720, calls the test after every drawn
    /// frame until the test exits the window, and closes it.
    /// </summary>
    public void Run(string title, Action<DesktopHost> frameDrawn, int width = 1280, int height = 720)
    {
        using (var host = new DesktopHost(Runtime, new DesktopHostOptions { Title = title, Width = width, Height = height }))
        {
            DesktopUi.Install(host, new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0.5f });
            host.FrameDrawn += frameDrawn;
            host.Run();
        }
    }

    /// <summary>Faults logged during the run; the missing sound device of a test machine is not one.</summary>
    public IEnumerable<LogEntry> Faults(Func<LogEntry, bool>? alsoFault = null) =>
        Log.Entries.Where(e => e.Level == LogLevel.Error
            || (e.Level == LogLevel.Warning && !e.Line.Contains("No sound device", StringComparison.Ordinal))
            || (alsoFault?.Invoke(e) ?? false));

    public void Dispose()
    {
        Runtime.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
