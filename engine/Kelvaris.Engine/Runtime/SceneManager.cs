using Kelvaris.Engine.Logging;

namespace Kelvaris.Engine.Runtime;

/// <summary>
/// Scenes registered by name and built by code. Loading a scene destroys every object of the active scene that is not
/// kept across loads, then builds the new one; its objects wake at once and start at the next update stage.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = new();
    private readonly EngineRuntime _runtime;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(string.Empty);
        KeptObjects = new Scene("KeptAcrossLoads", isKeptObjects: true);
    }

    /// <summary>The scene that new root objects join. Before the first load it is an unnamed empty scene.</summary>
    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>The objects kept across scene loads.</summary>
    public Scene KeptObjects { get; }

    internal Logger Logger => _runtime.Logger;

    public void Register(string name, Action<Scene> build, Func<IProgress<float>, Task>? prepare = null) =>
        Register(new SceneDefinition(name, build, prepare));

    public void Register(SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentException.ThrowIfNullOrEmpty(scene.Name);
        ArgumentNullException.ThrowIfNull(scene.Build);
        if (!_scenes.TryAdd(scene.Name, scene))
            throw new InvalidOperationException($"A scene named '{scene.Name}' is already registered.");
    }

    /// <summary>Loads a scene at once. An unknown name logs an error and returns false; the active scene stays.</summary>
    public bool Load(string name)
    {
        var scene = Find(name);
        if (scene is null)
            return false;
        return Activate(scene);
    }

    /// <summary>Starts an asynchronous load, advanced once a frame in the task stage. An unknown name logs an error and returns null.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        var scene = Find(name);
        if (scene is null)
            return null;
        var load = new SceneLoadOperation(scene);
        _loads.Add(load);
        load.BeginPreparing();
        return load;
    }

    /// <summary>The first live component of the type on an active object of the active scene or the kept objects, in creation order.</summary>
    public T? FindFirst<T>(Func<T, bool>? match = null)
        where T : class => _runtime.FindFirst(match, includeInactive: false);

    /// <summary>Every live component of the type on an active object of the active scene or the kept objects, in creation order.</summary>
    public List<T> FindAll<T>(Func<T, bool>? match = null)
        where T : class => _runtime.FindAll(match, includeInactive: false);

    /// <summary>As <see cref="FindFirst{T}"/>, also looking at inactive objects and disabled components.</summary>
    public T? FindFirstIncludingInactive<T>(Func<T, bool>? match = null)
        where T : class => _runtime.FindFirst(match, includeInactive: true);

    internal void AdvanceLoads()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            if (_loads[i].Advance(this))
                _loads.RemoveAt(i--);
        }
    }

    /// <summary>Replaces the active scene; a scene whose build throws stays as far as it got, with the error logged.</summary>
    internal bool Activate(SceneDefinition scene)
    {
        foreach (var root in ActiveScene.Roots.ToArray())
            root.Destroy();
        ActiveScene = new Scene(scene.Name);
        try
        {
            scene.Build(ActiveScene);
            return true;
        }
        catch (Exception ex)
        {
            Logger.Error($"Scene '{scene.Name}' failed to build: {ex}");
            return false;
        }
    }

    private SceneDefinition? Find(string name)
    {
        if (name is not null && _scenes.TryGetValue(name, out var scene))
            return scene;
        Logger.Error($"Scene '{name}' is not registered; registered scenes: {string.Join(", ", _scenes.Keys)}");
        return null;
    }
}
