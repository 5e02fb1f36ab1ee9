/*
 * Counts draw calls by starting the bench's own executable again, once per scenario, with the
 * command and the scenario's index as arguments. The parent prints the heading and waits for each
 * child before it starts the next, so the rows come out in order. In the child, RunOne opens the
 * window, steps the scenario from the window's frame event and prints one row once the window has
 * closed.
 */
using System.Globalization;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.UI;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// The frame scenarios in the real window (it needs a display): draw calls per frame, averaged over steady frames.
/// The window library allows one window per process, so each scenario runs in a process of its own.
/// </summary>
public static class WindowSweep
{
    public const string Command = "window-sweep";

    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 120;

    /// <summary>
    /// The position in this array is the argument that the child process receives.
    /// </summary>
    private static readonly Func<EngineRuntime, UiSystem, FrameScenario>[] Scenarios =
    [
        (r, ui) => FrameScenario.SpritesAndHud(r, ui, 200),
        (r, ui) => FrameScenario.SpritesAndHud(r, ui, 2000),
        (r, ui) => FrameScenario.StyledPanel(r, ui, 300),
    ];

    public static void Run()
    {
        Console.WriteLine("scenario                          draws/frame");
        for (var i = 0; i < Scenarios.Length; i++)
        {
            using var child = System.Diagnostics.Process.Start(Environment.ProcessPath!, [Command, i.ToString(CultureInfo.InvariantCulture)]);
            child.WaitForExit();
        }
    }

    public static void RunOne(int index) => Measure(Scenarios[index]);

    private static void Measure(Func<EngineRuntime, UiSystem, FrameScenario> build)
    {
        var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false, LogToFile = false });
        FrameScenario? scenario = null;
        long draws = 0;
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris frame bench" });
        DesktopUi.Install(host);
        host.Started += h => scenario = build(h.Runtime, UiSystem.Of(h.Runtime)!);
        host.FrameDrawn += h =>
        {
            // The step runs after a frame is drawn, so its changes show in the next one.
            scenario?.Step();
            // Frames 31 to 150 are added up, which are the 120 that the average divides by.
            if (h.FrameCount > WarmupFrames)
                draws += h.DrawCalls;
            if (h.FrameCount == WarmupFrames + MeasuredFrames)
                h.Exit();
        };
        host.TargetFrameRate = 1000;
        host.Run();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-32} {1,12:0.0}", scenario!.Name, (double)draws / MeasuredFrames));
    }
}
