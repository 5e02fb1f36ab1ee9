namespace Kelvaris.Engine.UI;

public partial class UiElement
{
    /// <summary>The first element named <paramref name="name"/> in this subtree (this element included), depth first.</summary>
    public UiElement? Find(string name) => FindNamed<UiElement>(name);

    /// <summary>The first element of type <typeparamref name="T"/> named <paramref name="name"/> in this subtree.</summary>
    public T? Find<T>(string name) where T : UiElement => FindNamed<T>(name);

    /// <summary>The first element carrying the style class in this subtree (this element included), depth first.</summary>
    public UiElement? FindClass(string className)
    {
        if (HasClass(className))
            return this;
        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i].FindClass(className) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Every element of type <typeparamref name="T"/> in this subtree (this element included), depth first.</summary>
    public List<T> FindAll<T>() where T : UiElement
    {
        var found = new List<T>();
        Walk(e =>
        {
            if (e is T t)
                found.Add(t);
        });
        return found;
    }

    /// <summary>Every element carrying the style class in this subtree, depth first.</summary>
    public List<UiElement> FindAllClass(string className)
    {
        var found = new List<UiElement>();
        Walk(e =>
        {
            if (e.HasClass(className))
                found.Add(e);
        });
        return found;
    }

    /// <summary>Visits this element and every element below it, parents before children, in child order.</summary>
    public void Walk(Action<UiElement> visit)
    {
        visit(this);
        for (var i = 0; i < _children.Count; i++)
            _children[i].Walk(visit);
    }

    // The lookups run every frame in the HUDs, so they walk the tree without a delegate.
    private T? FindNamed<T>(string name) where T : UiElement
    {
        if (this is T self && Name == name)
            return self;
        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i].FindNamed<T>(name) is { } found)
                return found;
        }
        return null;
    }
}
