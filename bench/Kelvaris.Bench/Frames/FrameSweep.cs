using System.Diagnostics;
using System.Globalization;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// Headless frames of the engine (input, updates, UI layout, draw lists; no GPU) timed plainly: CPU time and bytes
/// allocated per steady frame, after a warm-up, for each scenario.
/// </summary>
public static class FrameSweep
{
    public const string Command = "frame-sweep";

    private const int WarmupFrames = 300;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);
    private const int MeasuredFrames = 1000;

    public static void Run()
    {
        Console.WriteLine("scenario                          ms/frame   bytes/frame   draw items");
        Measure(r => FrameScenario.SpritesAndHud(r.Runtime, r.Ui, 200));
        Measure(r => FrameScenario.SpritesAndHud(r.Runtime, r.Ui, 2000));
        Measure(r => FrameScenario.StyledPanel(r.Runtime, r.Ui, 300));
    }

    private static void Measure(Func<(EngineRuntime Runtime, UiSystem Ui), FrameScenario> build)
    {
        using var host = new HeadlessHost();
        InputSystem.Install(host.Runtime, new ScriptedInputSource());
        RenderSystem.Install(host.Runtime);
        var ui = UiSystem.Install(host.Runtime, new FixedAdvanceTextMeasurer());
        var scenario = build((host.Runtime, ui));
        // Long enough for the runtime's tiered compiler to settle on its final code.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < WarmupFrames || warm.Elapsed < WarmupTime; i++)
            Frame(host, scenario);
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
            Frame(host, scenario);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var items = RenderSystem.Of(host.Runtime)!.Cameras.Sum(c => c.DrawList.Count);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-32} {1,9:0.000} {2,13:0} {3,12}",
            scenario.Name, clock.Elapsed.TotalMilliseconds / MeasuredFrames, (double)bytes / MeasuredFrames, items));
    }

    private static void Frame(HeadlessHost host, FrameScenario scenario)
    {
        scenario.Step();
        host.RunFrame();
    }
}
