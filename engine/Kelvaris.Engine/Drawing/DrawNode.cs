namespace Kelvaris.Engine.Drawing;

/// <summary>
/// One item of a draw tree: a drawable, or a sorting group whose children sort among themselves and are
/// drawn together at the group's place.
/// </summary>
public sealed class DrawNode
{
    private readonly List<DrawNode> _children = [];

    private DrawNode(DrawKey key, IDrawable? item)
    {
        Key = key;
        Item = item;
    }

    public static DrawNode Leaf(DrawKey key, IDrawable item) => new(key, item);

    public static DrawNode Group(DrawKey key) => new(key, null);

    public DrawKey Key { get; }
    public IDrawable? Item { get; }
    public IReadOnlyList<DrawNode> Children => _children;

    public void Add(DrawNode child)
    {
        if (Item is not null)
            throw new InvalidOperationException("A drawable draw node cannot hold children.");
        _children.Add(child);
    }
}
