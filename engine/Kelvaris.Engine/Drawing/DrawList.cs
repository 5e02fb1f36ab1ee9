namespace Kelvaris.Engine.Drawing;

/// <summary>
/// The drawables of one camera in drawing order (back to front), each with the key it was sorted by and the
/// keys of the sorting groups it sits in, outermost first. A camera's list holds only renderers whose bounds meet
/// its view. Tests read it instead of pixels.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawNode> ByKey = (a, b) => a.Key.CompareTo(b.Key);

    private readonly List<DrawEntry> _entries = [];

    public IReadOnlyList<DrawEntry> Entries => _entries;

    public int Count => _entries.Count;

    /// <summary>Replaces the list with the flattened, sorted tree (every drawable, none culled).</summary>
    public void Build(IEnumerable<DrawNode> roots)
    {
        _entries.Clear();
        Append([.. roots], []);
    }

    /// <summary>The same, sorting the given list and the groups' children in place, allocating nothing in a steady frame.</summary>
    internal void BuildInPlace(List<DrawNode> roots)
    {
        _entries.Clear();
        Append(roots, []);
    }

    /// <summary>Replaces the list with the entries of another one that a view can show.</summary>
    internal void CopyVisible(DrawList other, Bounds view)
    {
        _entries.Clear();
        foreach (DrawEntry entry in other._entries)
        {
            if (entry.Item is not Renderer renderer || renderer.Bounds.Intersects(view))
                _entries.Add(entry);
        }
    }

    public void Draw(IDrawSink sink)
    {
        foreach (DrawEntry entry in _entries)
            entry.Item.Draw(sink);
    }

    private void Append(List<DrawNode> nodes, DrawKey[] groups)
    {
        nodes.Sort(ByKey);
        foreach (DrawNode node in nodes)
        {
            if (node.Item is not null)
                _entries.Add(new DrawEntry(node.Item, node.Key, groups));
            else
                Append(node.ChildList, node.PathUnder(groups));
        }
    }
}

/// <summary>A drawable in a draw list, its own key and the keys of its enclosing sorting groups.</summary>
public readonly record struct DrawEntry(IDrawable Item, DrawKey Key, IReadOnlyList<DrawKey> Groups);
