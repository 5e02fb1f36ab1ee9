namespace Kelvaris.Engine.Drawing;

/// <summary>
/// One item of a draw tree: a drawable, or a sorting group whose children sort among themselves and are
/// drawn together at the group's place. The render system reuses its nodes from frame to frame.
/// </summary>
public sealed class DrawNode
{
    private readonly List<DrawNode> _children = [];
    private readonly DrawPath _ownPath = new();
    private DrawPath _path;

    private DrawNode(DrawKey key, IDrawable? item)
    {
        Key = key;
        Item = item;
        _path = _ownPath;
    }

    public static DrawNode Leaf(DrawKey key, IDrawable item) => new(key, item);

    public static DrawNode Group(DrawKey key) => new(key, null);

    public DrawKey Key { get; private set; }

    public IDrawable? Item { get; private set; }

    public IReadOnlyList<DrawNode> Children => _children;

    internal List<DrawNode> ChildList => _children;

    public void Add(DrawNode child)
    {
        if (Item is not null)
            throw new InvalidOperationException("A drawable draw node cannot hold children.");
        _children.Add(child);
    }

    /// <summary>Makes a reused node new: a leaf when <paramref name="item"/> is set, else an empty group.</summary>
    internal DrawNode Reset(DrawKey key, IDrawable? item)
    {
        Key = key;
        Item = item;
        _children.Clear();
        _path = _ownPath;
        return this;
    }

    /// <summary>
    /// Keeps this group's path with the thing it draws (a sorting group) rather than with the node, which the render
    /// system hands to whatever comes at its place in the next frame.
    /// </summary>
    internal void KeepPathIn(DrawPath path) => _path = path;

    /// <summary>The keys of the groups an entry inside this group sits in; the same array while they stay the same.</summary>
    internal DrawKey[] PathUnder(DrawKey[] outer)
    {
        var path = _path.Keys;
        var same = path.Length == outer.Length + 1 && path[^1] == Key && outer.AsSpan().SequenceEqual(path.AsSpan(0, outer.Length));
        if (!same)
            _path.Keys = path = [.. outer, Key];
        return path;
    }
}

/// <summary>The last path of group keys made for one group.</summary>
internal sealed class DrawPath
{
    public DrawKey[] Keys { get; set; } = [];
}
