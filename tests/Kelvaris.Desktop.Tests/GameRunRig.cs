using System.Diagnostics;
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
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

    public GameRunRig(string dataFolder, params string[] args)
        : this(dataFolder, TimeProvider.System, args)
    {
    }

    /// <summary>A start on the given wall clock, which the built-in server reads as well (and a debug clock rate speeds up).</summary>
    public GameRunRig(string dataFolder, TimeProvider wallClock, params string[] args)
    {
        // The version the game's own assembly carries, as the player's window shows it (not the test host's).
        var version = typeof(LaunchedGame).Assembly.GetName().Version?.ToString(3);
        Game = LaunchedGame.Start(args, new EngineOptions { DataFolder = dataFolder, LogToFile = false, AppVersion = version, WallClock = wallClock });
        Host = Game.OpenWindow(args, new DesktopHostOptions { Title = "Kelvaris game run" });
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
    public GameRunRig Click(string element) => Click(element, e => e.Name == element);

    /// <summary>
    /// Clicks the first shown element that matches, as a player would: it must be on screen and nothing may cover its
    /// middle (the UI's own pick at that point lands on it or inside it).
    /// </summary>
    public GameRunRig Click(string what, Func<UiElement, bool> match) => Click(what, match, 0.5f);

    /// <summary>As <see cref="Click(string, Func{UiElement, bool})"/>, at a fraction of the element's width (a slider's track).</summary>
    public GameRunRig Click(string what, Func<UiElement, bool> match, float across) => Do(() =>
    {
        var panel = UiSystem.Of(Runtime)!.Panel;
        var target = Shown(panel.Root).FirstOrDefault(match) ?? throw new InvalidOperationException("Nothing shown is " + what + "\n" + Tree());
        var bound = target.WorldBound;
        var middle = new Vector2(bound.X + bound.Width * across, bound.Center.Y);
        var picked = panel.Pick(middle);
        if (picked is null || (picked != target && !picked.IsDescendantOf(target)))
            throw new InvalidOperationException(what + " is covered by " + (picked?.ToString() ?? "nothing") + "\n" + Tree());
        var centre = panel.PanelToScreen(middle);
        Press(new Vector2(centre.X, panel.ScreenSize.Y - centre.Y));
    }).Frames(8);

    /// <summary>Clicks a point of the screen (pixels, origin bottom left) that the function gives when the step runs.</summary>
    public GameRunRig ClickAt(string what, Func<Vector2> screenBottomUp) => Do(() => Press(screenBottomUp())).Frames(8);

    /// <summary>
    /// Where a player would tap the building (pixels, origin bottom left): a point of its own picture, the nearest to its
    /// middle that no building in front of it covers.
    /// </summary>
    public Vector2 PointOn(Building building)
    {
        var map = Runtime.Scenes.FindFirst<MapController>()!;
        var box = building.SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
        var points =
            from i in Enumerable.Range(0, 24)
            from j in Enumerable.Range(0, 24)
            select new Vector3(box.Min.X + (i + 0.5f) / 24f * box.Size.X, box.Min.Y + (j + 0.5f) / 24f * box.Size.Y, 0);
        var world = points
            .Where(p => building.ShowsAt(p.X, p.Y) && map.HitTest(p.X, p.Y) == building)
            .MinBy(p => Vector2.Distance(new Vector2(p.X, p.Y), box.Center));
        var screen = Camera.MainOf(Runtime)!.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Waits until a shown element matches.</summary>
    public GameRunRig UntilShown(string what, Func<UiElement, bool> match) =>
        Until(what, () => Shown(UiSystem.Of(Runtime)!.Panel.Root).Any(match));

    public GameRunRig Key(Key key) => Do(() => Input.PressKey(key)).Frames(8);

    /// <summary>The shown elements under the root, depth first: displayed and visible, with their ancestors.</summary>
    public static IEnumerable<UiElement> Shown(UiElement root)
    {
        foreach (var child in root.HierarchyChildren)
        {
            if (!IsShown(child))
                continue;
            yield return child;
            foreach (var inner in Shown(child))
                yield return inner;
        }
    }

    private static bool IsShown(UiElement element) =>
        element.ResolvedStyle.Display != Display.None && element.ResolvedStyle.Visibility == Visibility.Visible;

    /// <summary>The shown UI as text (type, name, classes, text, bounds), for a failing step's message.</summary>
    public string Tree()
    {
        var text = new System.Text.StringBuilder();
        Write(UiSystem.Of(Runtime)!.Panel.Root, 0, text);
        return text.ToString();
    }

    private static void Write(UiElement element, int depth, System.Text.StringBuilder text)
    {
        foreach (var child in element.HierarchyChildren)
        {
            if (!IsShown(child))
                continue;
            var b = child.WorldBound;
            text.Append(' ', depth * 2).Append(child).Append(" .").Append(string.Join('.', child.ClassList))
                .Append(child.ContentText is { Length: > 0 } t ? " \"" + t + "\"" : "")
                .Append(System.FormattableString.Invariant($" [{b.X:0},{b.Y:0} {b.Width:0}x{b.Height:0}]")).Append('\n');
            Write(child, depth + 1, text);
        }
    }

    private void Press(Vector2 at) => Input.MouseMove(at).NextFrame().MouseDown(at).NextFrame().MouseUp();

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
