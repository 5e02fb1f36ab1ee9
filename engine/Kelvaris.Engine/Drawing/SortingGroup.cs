using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Makes the renderers of its object and every child one item of the draw list, placed by the group's own
/// sorting order and world y; inside, they sort by their own orders. Groups may nest.
/// </summary>
public sealed class SortingGroup : Component
{
    public int SortingOrder { get; set; }

    internal DrawPath DrawPath { get; } = new();
}
