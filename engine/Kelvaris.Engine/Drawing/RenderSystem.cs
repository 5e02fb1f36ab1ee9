using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Builds one sorted draw list per running camera at the draw-list stage, from every running renderer of the
/// active scene and the kept objects, and lists the cameras in drawing order for the platform's render stage.
/// One per runtime; a headless runtime stops here and tests read <see cref="Camera.DrawList"/>.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, RenderSystem> Installed = new();

    private readonly EngineRuntime _runtime;
    private readonly List<Camera> _cameras = [];
    private readonly List<DrawNode> _roots = [];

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
        foreach (SceneObject root in _runtime.Scenes.ActiveScene.Roots)
            Collect(root, _roots);
        foreach (SceneObject root in _runtime.Scenes.KeptObjects.Roots)
            Collect(root, _roots);
        _cameras.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
        // Every camera draws the same renderers in the same order: sort once, then share the result.
        if (_cameras.Count == 0)
            return;
        DrawList first = _cameras[0].DrawList;
        first.Build(_roots);
        for (int i = 1; i < _cameras.Count; i++)
            _cameras[i].DrawList.CopyFrom(first);
    }

    private void Collect(SceneObject o, List<DrawNode> into)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy)
            return;
        SortingGroup? group = o.GetComponent<SortingGroup>();
        List<DrawNode> target = into;
        if (group is { IsActiveAndEnabled: true })
        {
            var node = DrawNode.Group(new DrawKey(group.SortingOrder, o.Transform.Position.Y, group.InstanceId));
            into.Add(node);
            target = [];
            CollectInto(o, target);
            foreach (DrawNode child in target)
                node.Add(child);
            return;
        }
        CollectInto(o, target);
    }

    private void CollectInto(SceneObject o, List<DrawNode> into)
    {
        foreach (Component component in o.Components)
        {
            if (!component.IsAlive || !component.IsActiveAndEnabled)
                continue;
            if (component is Renderer renderer)
                into.Add(DrawNode.Leaf(new DrawKey(renderer.SortingOrder, renderer.SortY, renderer.InstanceId), renderer));
            else if (component is Camera camera && camera.Orthographic)
                _cameras.Add(camera);
        }
        foreach (SceneObject child in o.Children)
            Collect(child, into);
    }
}
