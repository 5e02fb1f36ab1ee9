namespace Kelvaris.Engine.Runtime;

/// <summary>
/// A named object in the scene with a transform, children and components. Created in the active scene of the current
/// runtime (or under a parent). Destroying marks it and its children dead at once; they are removed at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;

    /// <summary>Creates a root object in the active scene of the current runtime.</summary>
    public SceneObject(string name)
        : this(name, EngineRuntime.RequireCurrent())
    {
    }

    /// <summary>Creates a root object in the active scene of the given runtime.</summary>
    public SceneObject(string name, EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Name = name ?? string.Empty;
        Runtime = runtime;
        InstanceId = runtime.NextInstanceId();
        IsAlive = true;
        Transform = new Transform(this);
        Scene = runtime.Scenes.ActiveScene;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    public EngineRuntime Runtime { get; }

    /// <summary>Stable for the whole run, unique among the runtime's objects and components.</summary>
    public int InstanceId { get; }

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to: a loaded scene, or the runtime's kept objects.</summary>
    public Scene Scene { get; private set; }

    /// <summary>False from the moment the object (or one of its parents) is destroyed.</summary>
    public bool IsAlive { get; private set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Whether the object is kept across scene loads (set on its root).</summary>
    public bool IsKept => Scene.IsKeptObjects;

    /// <summary>Creates a child object under this one, with a default local transform.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, Runtime);
        child.SetParent(this);
        return child;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshHierarchy();
    }

    /// <summary>
    /// Moves the object under a new parent, or to the root of its scene with null. The local transform is kept,
    /// so the world placement follows the new parent.
    /// </summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent)
            return;
        if (parent is not null)
        {
            if (parent.Runtime != Runtime)
                throw new InvalidOperationException("A parent must belong to the same runtime.");
            if (!parent.IsAlive)
                throw new InvalidOperationException($"Cannot parent '{Name}' to the destroyed object '{parent.Name}'.");
            for (var p = parent; p is not null; p = p._parent)
            {
                if (p == this)
                    throw new InvalidOperationException($"Cannot parent '{Name}' to itself or one of its children.");
            }
        }

        if (_parent is null)
            Scene.RemoveRoot(this);
        else
            _parent._children.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            SetScene(parent.Scene);
        }

        Transform.MarkDirty();
        RefreshHierarchy();
    }

    /// <summary>Keeps this root object and its children across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (_parent is not null)
            throw new InvalidOperationException($"Only a root object can be kept across scene loads ('{Name}' has a parent).");
        if (IsKept)
            return;
        Scene.RemoveRoot(this);
        Runtime.Scenes.KeptObjects.AddRoot(this);
        SetScene(Runtime.Scenes.KeptObjects);
    }

    /// <summary>Adds a component. It wakes (and is enabled) before this returns when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built by the caller (for components without a parameterless constructor).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!IsAlive)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        _components.Add(component);
        component.Attach(this, Runtime.NextInstanceId());
        Runtime.Register(component);
        component.RefreshEnabled();
        return component;
    }

    /// <summary>The first live component of the type on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component.IsAlive && component is T match)
                return match;
        }

        return null;
    }

    /// <summary>The first live component of the type on this object or its children (depth first), or null.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Marks the object and its children dead at once; the runtime removes them at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsAlive)
            return;
        MarkDead();
        Runtime.QueueRemoval(this);
    }

    public override string ToString() => Name;

    private void MarkDead()
    {
        IsAlive = false;
        foreach (var component in _components)
            component.MarkDeadWithObject();
        foreach (var child in _children)
            child.MarkDead();
    }

    /// <summary>End-of-frame removal: the components' last notices, children first, then detach.</summary>
    internal void RunRemoval()
    {
        if (IsRemoved)
            return;
        IsRemoved = true;
        foreach (var child in _children.ToArray())
            child.RunRemoval();
        foreach (var component in _components)
        {
            if (!component.IsRemoved)
                component.RunRemoval();
        }

        if (_parent is null)
            Scene.RemoveRoot(this);
        else
            _parent._children.Remove(this);
        _parent = null;
    }

    internal bool IsRemoved { get; private set; }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void SetScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetScene(scene);
    }

    private void RefreshHierarchy()
    {
        var active = _activeSelf && (_parent is null || _parent.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
            return;
        ActiveInHierarchy = active;
        // Notices may add components and children: the ones there now are told, from pooled copies, since
        // switching objects on and off is how effects are reused every frame.
        ForEachOf(_components, static c => c.RefreshEnabled());
        ForEachOf(_children, static c => c.RefreshHierarchy());
    }

    private static void ForEachOf<T>(List<T> items, Action<T> act)
    {
        var count = items.Count;
        if (count == 0)
            return;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        try
        {
            items.CopyTo(copy);
            for (var i = 0; i < count; i++)
                act(copy[i]);
        }
        finally
        {
            System.Buffers.ArrayPool<T>.Shared.Return(copy, clearArray: true);
        }
    }
}
