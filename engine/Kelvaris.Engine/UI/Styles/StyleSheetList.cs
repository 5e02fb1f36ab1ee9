namespace Kelvaris.Engine.UI;

/// <summary>The style sheets attached to one element, in cascade order (later ones win at equal specificity).</summary>
public sealed class StyleSheetList
{
    private readonly List<StyleSheet> _sheets = new();
    private readonly Action _changed;

    internal StyleSheetList(Action changed) => _changed = changed;

    public int Count => _sheets.Count;
    public StyleSheet this[int index] => _sheets[index];

    public bool Contains(StyleSheet sheet) => _sheets.Contains(sheet);

    public void Add(StyleSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        _sheets.Add(sheet);
        _changed();
    }

    /// <summary>Inserts a sheet at a position; index 0 puts it ahead of the others, so they override it.</summary>
    public void Insert(int index, StyleSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        _sheets.Insert(index, sheet);
        _changed();
    }

    public bool Remove(StyleSheet sheet)
    {
        if (!_sheets.Remove(sheet))
            return false;
        _changed();
        return true;
    }

    public void Clear()
    {
        if (_sheets.Count == 0)
            return;
        _sheets.Clear();
        _changed();
    }

    public List<StyleSheet>.Enumerator GetEnumerator() => _sheets.GetEnumerator();
}
