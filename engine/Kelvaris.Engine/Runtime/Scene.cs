namespace Kelvaris.Engine.Runtime;

/// <summary>A loaded scene: its name and its root objects in creation order. The kept objects form a scene of their own.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool isKeptObjects = false)
    {
        Name = name;
        IsKeptObjects = isKeptObjects;
    }

    public string Name { get; }

    /// <summary>Whether this is the runtime's set of objects kept across scene loads.</summary>
    public bool IsKeptObjects { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);
}
