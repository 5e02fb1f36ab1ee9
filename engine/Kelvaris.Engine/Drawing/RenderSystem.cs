using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Builds one sorted draw list per running camera at the draw-list stage, from every running renderer of the
/// active scene and the kept objects whose bounds meet the camera's view, and lists the cameras in drawing order for
/// the platform's render stage. Its tree nodes are reused, so a steady frame allocates nothing. One per runtime; a
/// headless runtime stops here and tests read <see cref="Camera.DrawList"/>.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, RenderSystem> Installed = new();

    private readonly EngineRuntime _runtime;
    private readonly List<Camera> _cameras = [];
    private readonly List<DrawNode> _roots = [];
    private readonly List<DrawNode> _pool = [];
    private readonly DrawList _all = new();
    private int _used;

    private RenderSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The cameras of the last built frame in drawing order: increasing depth, then creation order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public static RenderSystem? Of(EngineRuntime runtime) => Installed.TryGetValue(runtime, out RenderSystem? system) ? system : null;

    /// <summary>Adds the draw-list stage to a runtime; once per runtime.</summary>
    public static RenderSystem Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Of(runtime) is not null)
            throw new InvalidOperationException("This runtime already has a render system.");
        var system = new RenderSystem(runtime);
        Installed.Add(runtime, system);
        runtime.AddSystem(FrameStage.DrawList, system);
        return system;
    }

    public void RunStage(FrameStage stage) => Build();

    /// <summary>Collects the scene's renderers and rebuilds every camera's draw list (also callable between frames).</summary>
    public void Build()
    {
        _cameras.Clear();
        _roots.Clear();
        _used = 0;
        CollectRoots(_runtime.Scenes.ActiveScene.Roots);
        CollectRoots(_runtime.Scenes.KeptObjects.Roots);
        _cameras.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
        // Every camera draws the same renderers in the same order: sort once, then keep what each view shows.
        if (_cameras.Count == 0)
            return;
        _all.BuildInPlace(_roots);
        foreach (Camera camera in _cameras)
            camera.DrawList.CopyVisible(_all, camera.ViewBounds);
    }

    private void CollectRoots(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
            Collect(roots[i], _roots);
    }

    private DrawNode Rent(DrawKey key, IDrawable? item)
    {
        if (_used == _pool.Count)
            _pool.Add(item is null ? DrawNode.Group(key) : DrawNode.Leaf(key, item));
        return _pool[_used++].Reset(key, item);
    }

    private void Collect(SceneObject o, List<DrawNode> into)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy)
            return;
        SortingGroup? group = o.GetComponent<SortingGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            DrawNode node = Rent(new DrawKey(group.SortingOrder, o.Transform.Position.Y, group.InstanceId), null);
            node.KeepPathIn(group.DrawPath);
            into.Add(node);
            CollectInto(o, node.ChildList);
            return;
        }
        CollectInto(o, into);
    }

    private void CollectInto(SceneObject o, List<DrawNode> into)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.IsAlive || !component.IsActiveAndEnabled)
                continue;
            if (component is Renderer renderer)
                into.Add(Rent(new DrawKey(renderer.SortingOrder, renderer.SortY, renderer.InstanceId), renderer));
            else if (component is Camera camera && camera.Orthographic)
                _cameras.Add(camera);
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], into);
    }
}
