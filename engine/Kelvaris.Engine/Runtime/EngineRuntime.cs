using Kelvaris.Engine.Device;
using Kelvaris.Engine.Files;
using Kelvaris.Engine.Http;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Prefs;
using Kelvaris.Engine.Resources;
using Kelvaris.Engine.Tasks;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Runtime;

/// <summary>
/// The engine's runtime: the scene, the frame loop and the services. One per application (the desktop host) or per
/// test (the headless host). It is current for the execution flow that created it, so scene objects created there
/// join it. Everything but <see cref="MainThread"/> and the log is main-thread only. The frame order is in ENGINE.md.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> CurrentRuntime = new();

    private readonly List<Component> _components = new();
    private readonly List<Component> _lateOrder = new();
    private readonly List<Component> _lateArrivals = new();
    private readonly List<IFrameSystem>[] _systems;
    private readonly Queue<object> _removals = new();
    private readonly FileLogSink? _fileLog;
    private int _nextInstanceId;
    private bool _disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Clock = new FrameClock(options.TimeSource);
        Logger = new Logger(options.IsDebugBuild);
        foreach (var sink in options.LogSinks)
            Logger.AddSink(sink);
        if (options.LogToConsole)
            Logger.AddSink(new ConsoleLogSink());
        Data = new DataFolder(options.DataFolder
            ?? DataFolder.Locate(Environment.GetCommandLineArgs().Skip(1).ToArray(), Environment.GetEnvironmentVariable));
        if (options.LogToFile)
            _fileLog = OpenFileLog();
        MainThread = new MainThreadQueue(Logger);
        Tasks = new FrameTaskRunner(Clock);
        Scenes = new SceneManager(this);
        App = new AppInfo(options.AppVersion, options.IsDebugBuild);
        Browser = new Browser(options.ProcessStarter, App.Platform, Logger);
        Preferences = new Preferences(Data, Logger);
        Resources = new ResourceStore(options.ResourceRoot ?? Path.Combine(AppContext.BaseDirectory, ResourceStore.DefaultFolderName), Logger);
        Http = new HttpService(MainThread);
        Images = new Drawing.ImageAssets(Resources, Logger);
        Random = options.Random;
        WallClock = options.WallClock;
        _systems = Enum.GetValues<FrameStage>().Select(_ => new List<IFrameSystem>()).ToArray();
        MakeCurrent();
    }

    /// <summary>The runtime of the current execution flow, or null.</summary>
    public static EngineRuntime? Current => CurrentRuntime.Value;

    public EngineOptions Options { get; }

    public FrameClock Clock { get; }

    /// <summary>The device's UTC clock (<see cref="EngineOptions.WallClock"/>); frames are timed by <see cref="Clock"/>.</summary>
    public TimeProvider WallClock { get; }

    /// <summary>The wall clock's time now, as a UTC instant.</summary>
    public DateTime UtcNow => WallClock.GetUtcNow().UtcDateTime;

    public Logger Logger { get; }

    public SceneManager Scenes { get; }

    /// <summary>Work posted from other threads, run on the main thread in the task stage.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The persistent data folder.</summary>
    public DataFolder Data { get; }

    public Preferences Preferences { get; }

    /// <summary>Packaged resources by path.</summary>
    public ResourceStore Resources { get; }

    /// <summary>Textures and sprites from the packaged image files, by path.</summary>
    public Drawing.ImageAssets Images { get; }

    /// <summary>HTTP with completions on the main thread.</summary>
    public HttpService Http { get; }

    /// <summary>
    /// Uniform random numbers for effects and other draws that need no reproducible sequence (unseeded unless
    /// <see cref="EngineOptions.Random"/> or a test set another). Seeded sequences stay <see cref="System.Random"/>.
    /// </summary>
    public Randomness.IRandomSource Random { get; set; }

    /// <summary>Device and application facts, and the target frame rate.</summary>
    public AppInfo App { get; }

    /// <summary>Opens web pages.</summary>
    public Browser Browser { get; }

    /// <summary>The stage running now, or null between frames.</summary>
    public FrameStage? Stage { get; private set; }

    internal FrameTaskRunner Tasks { get; }

    public static EngineRuntime RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine runtime is current: create one (or a HeadlessHost) first.");

    /// <summary>Makes this runtime the current one for the calling execution flow.</summary>
    public void MakeCurrent() => CurrentRuntime.Value = this;

    /// <summary>Adds a system to a stage; systems of one stage run in the order they were added.</summary>
    public void AddSystem(FrameStage stage, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _systems[(int)stage].Add(system);
    }

    /// <summary>Removes the system from every stage it was added to.</summary>
    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in _systems)
            list.Remove(system);
    }

    /// <summary>Runs one whole frame in the documented order.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Stage is not null)
            throw new InvalidOperationException("A frame is already running.");
        Clock.BeginFrame();
        try
        {
            RunStage(FrameStage.Input);
            RunStage(FrameStage.Update);
            RunStage(FrameStage.Tasks);
            RunStage(FrameStage.LateUpdate);
            RunStage(FrameStage.UiLayout);
            RunStage(FrameStage.DrawList);
            RunStage(FrameStage.Render);
        }
        finally
        {
            Stage = null;
        }

        RemoveDestroyed();
    }

    /// <summary>Sends the pause (true) or resume (false) notice to every running component.</summary>
    public void NotifyPause(bool paused)
    {
        foreach (var component in RunningComponents())
            component.RunPause(paused);
    }

    /// <summary>Sends the quit notice to every running component and raises <see cref="QuitRequested"/> for the host.</summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        foreach (var component in RunningComponents())
            component.RunQuit();
        QuitRequested?.Invoke();
    }

    public bool IsQuitting { get; private set; }

    /// <summary>Raised once by <see cref="Quit"/>; the host ends its loop.</summary>
    public event Action? QuitRequested;

    /// <summary>Destroys every object (with their last notices) and releases the services.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var root in Scenes.ActiveScene.Roots.Concat(Scenes.KeptObjects.Roots).ToArray())
            root.Destroy();
        RemoveDestroyed();
        _disposed = true;
        Http.Dispose();
        if (_fileLog is not null)
        {
            Logger.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }

        if (CurrentRuntime.Value == this)
            CurrentRuntime.Value = null;
    }

    private FileLogSink? OpenFileLog()
    {
        try
        {
            var sink = new FileLogSink(Data.PathOf(FileLogSink.FileName));
            Logger.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"Log file unavailable: {ex.Message}");
            return null;
        }
    }

    internal int NextInstanceId() => ++_nextInstanceId;

    internal void Register(Component component)
    {
        _components.Add(component);
        component.LateOrderKey = component.LateUpdateOrder;
        _lateArrivals.Add(component);
    }

    /// <summary>
    /// Keeps the late-update list sorted as components come: a newcomer goes after every component of its order or a
    /// lower one, so equal orders stay in the order they were added, without a sort on every frame that adds some.
    /// Newcomers join before the stage's loop, never inside it.
    /// </summary>
    private void MergeLateArrivals()
    {
        for (var i = 0; i < _lateArrivals.Count; i++)
        {
            if (!_lateArrivals[i].IsRemoved)
                InsertLate(_lateArrivals[i]);
        }
        _lateArrivals.Clear();
    }

    private void InsertLate(Component component)
    {
        var key = component.LateOrderKey;
        int low = 0, high = _lateOrder.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_lateOrder[mid].LateOrderKey <= key)
                low = mid + 1;
            else
                high = mid;
        }
        _lateOrder.Insert(low, component);
    }

    internal void QueueRemoval(object destroyed) => _removals.Enqueue(destroyed);

    internal List<T> FindAll<T>(Func<T, bool>? match, bool includeInactive)
        where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (Matches(component, match, includeInactive) is { } candidate)
                found.Add(candidate);
        }

        return found;
    }

    internal T? FindFirst<T>(Func<T, bool>? match, bool includeInactive)
        where T : class
    {
        foreach (var component in _components)
        {
            if (Matches(component, match, includeInactive) is { } candidate)
                return candidate;
        }

        return null;
    }

    private static T? Matches<T>(Component component, Func<T, bool>? match, bool includeInactive)
        where T : class
    {
        if (!component.IsAlive || component is not T candidate)
            return null;
        if (!includeInactive && !component.IsActiveAndEnabled)
            return null;
        return match is null || match(candidate) ? candidate : null;
    }

    private void RunStage(FrameStage stage)
    {
        Stage = stage;
        switch (stage)
        {
            case FrameStage.Update:
                StartAndUpdateComponents();
                break;
            case FrameStage.Tasks:
                MainThread.Drain();
                Scenes.AdvanceLoads();
                Tasks.ResumeReady();
                break;
            case FrameStage.LateUpdate:
                LateUpdateComponents();
                break;
        }

        var systems = _systems[(int)stage];
        for (var i = 0; i < systems.Count; i++)
            systems[i].RunStage(stage);
    }

    /// <summary>Starts what is ready, then updates what has started. Components added during this stage wait for the next frame.</summary>
    private void StartAndUpdateComponents()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (!component.IsStarted && component.CanRunFrame)
                component.RunStart();
        }

        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (component.IsStarted && component.CanRunFrame)
                component.RunUpdate();
        }
    }

    /// <summary>Late updates by <see cref="Component.LateUpdateOrder"/>, then by the order the components were added.</summary>
    private void LateUpdateComponents()
    {
        MergeLateArrivals();
        var count = _lateOrder.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _lateOrder[i];
            if (component.IsStarted && component.CanRunFrame)
                component.RunLateUpdate();
        }
    }

    private IEnumerable<Component> RunningComponents() => _components.Where(c => c.CanRunFrame).ToArray();

    /// <summary>End of frame: objects and components destroyed so far get their last notices and leave the scene.</summary>
    private void RemoveDestroyed()
    {
        if (_removals.Count == 0)
            return;
        while (_removals.TryDequeue(out var destroyed))
        {
            switch (destroyed)
            {
                case SceneObject sceneObject:
                    sceneObject.RunRemoval();
                    break;
                case Component component when !component.IsRemoved:
                    component.RunRemoval();
                    component.SceneObject.RemoveComponent(component);
                    break;
            }
        }

        _components.RemoveAll(c => c.IsRemoved);
        _lateOrder.RemoveAll(c => c.IsRemoved);
        _lateArrivals.RemoveAll(c => c.IsRemoved);
    }
}
