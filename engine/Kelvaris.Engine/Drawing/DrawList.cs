namespace Kelvaris.Engine.Drawing;

/// <summary>
/// The drawables of one camera in drawing order (back to front), each with the key it was sorted by and the
/// keys of the sorting groups it sits in, outermost first. Tests read it instead of pixels.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawEntry> _entries = [];

    public IReadOnlyList<DrawEntry> Entries => _entries;
    public int Count => _entries.Count;

    /// <summary>Replaces the list with the flattened, sorted tree.</summary>
    public void Build(IEnumerable<DrawNode> roots)
    {
        _entries.Clear();
        Append(roots, []);
    }

    /// <summary>Replaces the list with the entries of another one.</summary>
    internal void CopyFrom(DrawList other)
    {
        _entries.Clear();
        _entries.AddRange(other._entries);
    }

    public void Draw(IDrawSink sink)
    {
        foreach (DrawEntry entry in _entries)
            entry.Item.Draw(sink);
    }

    private void Append(IEnumerable<DrawNode> nodes, DrawKey[] groups)
    {
        foreach (DrawNode node in nodes.OrderBy(n => n.Key))
        {
            if (node.Item is not null)
                _entries.Add(new DrawEntry(node.Item, node.Key, groups));
            else
                Append(node.Children, [.. groups, node.Key]);
        }
    }
}

/// <summary>A drawable in a draw list, its own key and the keys of its enclosing sorting groups.</summary>
public sealed record DrawEntry(IDrawable Item, DrawKey Key, IReadOnlyList<DrawKey> Groups);
