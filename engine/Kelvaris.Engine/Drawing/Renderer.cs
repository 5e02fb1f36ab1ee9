using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// A component that draws: sprites, meshes, tile maps and particles. It takes part in every camera's draw list
/// while it is enabled and its object active, sorted by <see cref="SortingOrder"/>, then its world y (higher y
/// first, so lower y is in front), then creation order; inside a <see cref="SortingGroup"/> it sorts among the
/// group's renderers only.
/// </summary>
public abstract class Renderer : Component, IDrawable
{
    public int SortingOrder { get; set; }

    /// <summary>The box the renderer covers in world units.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The y the draw list sorts by: the object's world position.</summary>
    public float SortY => Transform.Position.Y;

    public abstract void Draw(IDrawSink sink);
}
