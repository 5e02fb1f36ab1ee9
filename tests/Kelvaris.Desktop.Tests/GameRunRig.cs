using System.Diagnostics;
using System.Numerics;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.Tests;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// One start of the game as the launcher makes it (runtime, built-in server, window with its UI) on a given data
/// folder, driven by a script of steps run one per drawn frame: wait for a condition, act, let frames pass, take a
/// screenshot. The pointer and keys are scripted, under a debug screen that can pretend an on-screen keyboard.
/// </summary>
internal sealed class GameRunRig : IDisposable
{
    private readonly Queue<(string What, Func<DesktopHost, bool> Step)> _steps = new();
    private Exception? _fault;
    private string _waitingFor = "";

    public GameRunRig(string dataFolder)
    {
        Game = LaunchedGame.Start([], new EngineOptions { DataFolder = dataFolder, LogToFile = false });
        Host = Game.OpenWindow([], new DesktopHostOptions { Title = "Kelvaris game run" });
        Input = new ScriptedInputSource(1280, 720);
        Screen = new DebugScreenSource(Input);
        Host.Input.Source = Screen;
    }

    public LaunchedGame Game { get; }

    public DesktopHost Host { get; }

    public EngineRuntime Runtime => Game.Runtime;

    public ScriptedInputSource Input { get; }

    public DebugScreenSource Screen { get; }

    /// <summary>Waits, a frame at a time, until the condition holds.</summary>
    public GameRunRig Until(string what, Func<bool> condition)
    {
        _steps.Enqueue((what, _ => condition()));
        return this;
    }

    public GameRunRig Do(Action action)
    {
        _steps.Enqueue(("an action", _ =>
        {
            action();
            return true;
        }
        ));
        return this;
    }

    public GameRunRig Frames(int count)
    {
        for (var i = 0; i < count; i++)
            _steps.Enqueue(("a frame", _ => true));
        return this;
    }

    /// <summary>Presses and releases the mouse over the middle of the named element of the UI, then lets the UI settle.</summary>
    public GameRunRig Click(string element) => Do(() =>
    {
        var panel = UiSystem.Of(Runtime)!.Panel;
        var target = panel.Root.Find(element) ?? throw new InvalidOperationException("No element " + element);
        var centre = panel.PanelToScreen(target.WorldBound.Center);
        var at = new Vector2(centre.X, panel.ScreenSize.Y - centre.Y);
        Input.MouseMove(at).NextFrame().MouseDown(at).NextFrame().MouseUp();
    }).Frames(8);

    public GameRunRig Shoot(string name, List<string> saved)
    {
        _steps.Enqueue(("a screenshot", host =>
        {
            var path = TestPaths.Screenshot(name);
            File.Delete(path);
            saved.Add(path);
            _ = host.RequestScreenshot(path);
            return true;
        }
        ));
        return Frames(2);
    }

    /// <summary>Runs the window until the script is done (then quits the game as a player closing it would).</summary>
    public void Run(TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        Host.FrameDrawn += host =>
        {
            if (_fault is not null)
                return;
            try
            {
                while (_steps.TryPeek(out var step))
                {
                    _waitingFor = step.What;
                    if (!step.Step(host))
                        break;
                    _steps.Dequeue();
                    // One step a frame, except for conditions already met.
                    if (step.What is "a frame" or "an action" or "a screenshot")
                        break;
                }

                if (_steps.Count == 0)
                    host.Exit();
                else if (clock.Elapsed > patience)
                    throw new TimeoutException("Still waiting for " + _waitingFor + " after " + patience);
            }
            catch (Exception ex)
            {
                _fault = ex;
                host.Exit();
            }
        };
        Host.Run();
        if (_fault is not null)
            throw new InvalidOperationException("The game run failed while at " + _waitingFor, _fault);
    }

    public void Dispose() => Game.Dispose();
}
