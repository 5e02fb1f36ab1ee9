namespace Kelvaris.Engine.UI;

public partial class UiElement
{
    private readonly List<UiElement> _children = new();

    // The children that are content (not the element's own parts), in hierarchy order.
    private readonly List<UiElement> _content = new();

    /// <summary>The element's parent in the hierarchy (for an element of a scroll view's content: the content container).</summary>
    public UiElement? Parent { get; private set; }

    /// <summary>The panel the element is attached to, or null while it is outside any panel.</summary>
    public UiPanel? Panel { get; private set; }

    /// <summary>
    /// Where <see cref="Add"/>, <see cref="Insert"/> and the other child operations put children. Itself for most
    /// elements; a control with inner parts (a scroll view) returns the element that holds the user's children.
    /// </summary>
    public virtual UiElement ContentContainer => this;

    /// <summary>The content children: those of the content container, without its own parts.</summary>
    public IReadOnlyList<UiElement> Children => ContentContainer._content;

    public int ChildCount => ContentContainer._content.Count;

    public UiElement this[int index] => ContentContainer._content[index];

    /// <summary>Every child in drawing order, including the element's own parts (a scroll view's viewport, a button's hit area).</summary>
    public IReadOnlyList<UiElement> HierarchyChildren => _children;

    public void Add(UiElement child) => ContentContainer.InsertContent(ContentContainer._content.Count, child);

    public void Insert(int index, UiElement child) => ContentContainer.InsertContent(index, child);

    public int IndexOf(UiElement child) => ContentContainer._content.IndexOf(child);

    public void Remove(UiElement child)
    {
        if (child.Parent != ContentContainer)
            throw new ArgumentException($"{child} is not a child of {this}.", nameof(child));
        child.RemoveFromHierarchy();
    }

    public void RemoveAt(int index) => ContentContainer._content[index].RemoveFromHierarchy();

    /// <summary>Removes every content child; the element's own parts stay.</summary>
    public void Clear()
    {
        var container = ContentContainer;
        while (container._content.Count > 0)
            container._content[^1].RemoveFromHierarchy();
    }

    /// <summary>
    /// Adds a part of the element's own (drawn above its content), outside its content: the content operations
    /// (<see cref="Children"/>, <see cref="Clear"/>, <see cref="Sort"/> …) leave it alone.
    /// </summary>
    public void HierarchyAdd(UiElement child) => InsertChild(_children.Count, child, isContent: false);

    private void InsertContent(int index, UiElement child)
    {
        if (index < 0 || index > _content.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this} has {_content.Count} children.");
        var before = index < _content.Count ? _content[index] : null;
        if (before == child)
            return;
        InsertChild(before is null ? -1 : _children.IndexOf(before), child, isContent: true, contentIndex: index);
    }

    /// <summary>Puts a child at a hierarchy position (-1: the end); content children also go into the content list.</summary>
    private void InsertChild(int index, UiElement child, bool isContent, int contentIndex = -1)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || IsDescendantOf(child))
            throw new InvalidOperationException($"Cannot add {child} under itself.");
        if (child.Parent == this)
        {
            var from = _children.IndexOf(child);
            var contentFrom = _content.IndexOf(child);
            _children.RemoveAt(from);
            if (contentFrom >= 0)
                _content.RemoveAt(contentFrom);
            if (index > from)
                index--;
            if (contentIndex > contentFrom && contentFrom >= 0)
                contentIndex--;
        }
        else
        {
            child.RemoveFromHierarchy();
            child.Parent = this;
            if (Panel is not null)
            {
                AddAt(index, child, isContent, contentIndex);
                child.Attach(Panel);
                MarkStyleDirty();
                return;
            }
        }
        AddAt(index, child, isContent, contentIndex);
        MarkStyleDirty();
    }

    private void AddAt(int index, UiElement child, bool isContent, int contentIndex)
    {
        if (index < 0 || index > _children.Count)
            _children.Add(child);
        else
            _children.Insert(index, child);
        if (!isContent)
            return;
        if (contentIndex < 0 || contentIndex > _content.Count)
            _content.Add(child);
        else
            _content.Insert(contentIndex, child);
    }

    /// <summary>Puts a document root into the panel's root at a position (the panel keeps them in sorting order).</summary>
    internal void InsertRoot(int index, UiElement root) => InsertChild(index, root, isContent: true, contentIndex: index);

    /// <summary>Takes the element out of its parent; it leaves its panel (dropping its scheduled actions and captures).</summary>
    public void RemoveFromHierarchy()
    {
        if (Parent is not { } parent)
            return;
        MarkStyleDirty();
        parent._children.Remove(this);
        parent._content.Remove(this);
        Parent = null;
        if (Panel is not null)
            Detach();
    }

    /// <summary>Moves the element to the end of its parent's children, so it is drawn and picked above its siblings.</summary>
    public void BringToFront()
    {
        if (Parent is not { } parent || parent._children[^1] == this)
            return;
        parent._children.Remove(this);
        parent._children.Add(this);
        if (parent._content.Remove(this))
            parent._content.Add(this);
        MarkStyleDirty();
    }

    /// <summary>Moves the element to the start of its parent's children, below its siblings.</summary>
    public void SendToBack()
    {
        if (Parent is not { } parent || parent._children[0] == this)
            return;
        parent._children.Remove(this);
        parent._children.Insert(0, this);
        if (parent._content.Remove(this))
            parent._content.Insert(0, this);
        MarkStyleDirty();
    }

    /// <summary>Sorts the content children; stable, so children that compare equal keep their order.</summary>
    public void Sort(Comparison<UiElement> comparison)
    {
        var container = ContentContainer;
        var list = container._content;
        var sorted = list.Select((e, i) => (e, i)).OrderBy(p => p.e, Comparer<UiElement>.Create(comparison)).ThenBy(p => p.i)
            .Select(p => p.e).ToList();
        if (sorted.SequenceEqual(list))
            return;
        // The content children keep their hierarchy slots among the parts, filled in the sorted order.
        var next = 0;
        for (var i = 0; i < container._children.Count; i++)
        {
            if (list.Contains(container._children[i]))
                container._children[i] = sorted[next++];
        }
        list.Clear();
        list.AddRange(sorted);
        container.MarkStyleDirty();
    }

    public bool IsDescendantOf(UiElement ancestor)
    {
        for (var e = Parent; e is not null; e = e.Parent)
        {
            if (e == ancestor)
                return true;
        }
        return false;
    }

    internal void Attach(UiPanel panel)
    {
        Panel = panel;
        OnAttached();
        foreach (var child in _children)
            child.Attach(panel);
    }

    internal void Detach()
    {
        var panel = Panel!;
        foreach (var child in _children)
            child.Detach();
        panel.OnElementDetached(this);
        DropScheduled();
        ClearInteractionStates();
        Panel = null;
        OnDetached();
    }

    /// <summary>The element joined a panel (its children follow after it).</summary>
    protected virtual void OnAttached() => StartPendingScheduled();

    /// <summary>The element left its panel.</summary>
    protected virtual void OnDetached()
    {
    }

    private void ClearInteractionStates()
    {
        _pseudo &= ~(PseudoStates.Hover | PseudoStates.Active | PseudoStates.Focus);
    }
}
