namespace Kelvaris.Engine.UI;

public partial class UiElement
{
    private readonly List<UiElement> _children = new();

    /// <summary>The element's parent in the hierarchy (for an element of a scroll view's content: the content container).</summary>
    public UiElement? Parent { get; private set; }

    /// <summary>The panel the element is attached to, or null while it is outside any panel.</summary>
    public UiPanel? Panel { get; private set; }

    /// <summary>
    /// Where <see cref="Add"/>, <see cref="Insert"/> and the other child operations put children. Itself for most
    /// elements; a control with inner parts (a scroll view) returns the element that holds the user's children.
    /// </summary>
    public virtual UiElement ContentContainer => this;

    /// <summary>The children of the content container.</summary>
    public IReadOnlyList<UiElement> Children => ContentContainer._children;

    public int ChildCount => ContentContainer._children.Count;

    public UiElement this[int index] => ContentContainer._children[index];

    /// <summary>The element's own children, including inner parts that are not in its content container.</summary>
    public IReadOnlyList<UiElement> HierarchyChildren => _children;

    public void Add(UiElement child) => ContentContainer.HierarchyInsert(ContentContainer._children.Count, child);

    public void Insert(int index, UiElement child) => ContentContainer.HierarchyInsert(index, child);

    public int IndexOf(UiElement child) => ContentContainer._children.IndexOf(child);

    public void Remove(UiElement child)
    {
        if (child.Parent != ContentContainer)
            throw new ArgumentException($"{child} is not a child of {this}.", nameof(child));
        child.RemoveFromHierarchy();
    }

    public void RemoveAt(int index) => ContentContainer._children[index].RemoveFromHierarchy();

    /// <summary>Removes every child of the content container.</summary>
    public void Clear()
    {
        var container = ContentContainer;
        while (container._children.Count > 0)
            container._children[^1].RemoveFromHierarchy();
    }

    /// <summary>Adds a child to this element's own hierarchy, outside its content container.</summary>
    public void HierarchyAdd(UiElement child) => HierarchyInsert(_children.Count, child);

    public void HierarchyInsert(int index, UiElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || IsDescendantOf(child))
            throw new InvalidOperationException($"Cannot add {child} under itself.");
        if (child.Parent == this)
        {
            var from = _children.IndexOf(child);
            _children.RemoveAt(from);
            if (from < index)
                index--;
            _children.Insert(Math.Clamp(index, 0, _children.Count), child);
            MarkStyleDirty();
            return;
        }
        if (index < 0 || index > _children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this} has {_children.Count} children.");
        child.RemoveFromHierarchy();
        _children.Insert(index, child);
        child.Parent = this;
        if (Panel is not null)
            child.Attach(Panel);
        MarkStyleDirty();
    }

    /// <summary>Takes the element out of its parent; it leaves its panel (dropping its scheduled actions and captures).</summary>
    public void RemoveFromHierarchy()
    {
        if (Parent is not { } parent)
            return;
        MarkStyleDirty();
        parent._children.Remove(this);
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
        MarkStyleDirty();
    }

    /// <summary>Moves the element to the start of its parent's children, below its siblings.</summary>
    public void SendToBack()
    {
        if (Parent is not { } parent || parent._children[0] == this)
            return;
        parent._children.Remove(this);
        parent._children.Insert(0, this);
        MarkStyleDirty();
    }

    /// <summary>Sorts the content children; stable, so children that compare equal keep their order.</summary>
    public void Sort(Comparison<UiElement> comparison)
    {
        var list = ContentContainer._children;
        var sorted = list.Select((e, i) => (e, i)).OrderBy(p => p.e, Comparer<UiElement>.Create(comparison)).ThenBy(p => p.i)
            .Select(p => p.e).ToList();
        if (sorted.SequenceEqual(list))
            return;
        list.Clear();
        list.AddRange(sorted);
        ContentContainer.MarkStyleDirty();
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
