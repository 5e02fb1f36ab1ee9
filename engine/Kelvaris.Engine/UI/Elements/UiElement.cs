using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvaris.Engine.UI;

/// <summary>
/// A node of the retained UI tree: a name, style classes, an inline style and attached style sheets, children,
/// a laid-out rectangle, event handlers and scheduled actions. Plain elements are containers; the controls derive from it.
/// </summary>
[UiControl("Element")]
public partial class UiElement
{
    private static readonly ConcurrentDictionary<Type, string[]> TypeNameCache = new();

    private readonly List<string> _classes = new();
    private string _name = "";
    private PickMode _pickMode = PickMode.Position;
    private bool _enabledSelf = true;

    public UiElement()
    {
        Style = new InlineStyle(MarkStyleDirty);
        StyleSheets = new StyleSheetList(MarkStyleDirty);
        TypeNames = TypeNameCache.GetOrAdd(GetType(), ComputeTypeNames);
    }

    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value)
                return;
            _name = value;
            MarkStyleDirty();
        }
    }

    /// <summary>Whatever the owner wants to keep with the element.</summary>
    public object? UserData { get; set; }

    public InlineStyle Style { get; }

    /// <summary>Sheets attached to this element; they apply to it and to every element below it, in list order.</summary>
    public StyleSheetList StyleSheets { get; }

    /// <summary>
    /// The names that type selectors and template tags use for this element: its own control name first, then those of
    /// its base types (so "Button" also styles a control derived from a button).
    /// </summary>
    public IReadOnlyList<string> TypeNames { get; }

    public string TypeName => TypeNames[0];

    public bool IsOfTypeName(string typeName)
    {
        var types = TypeNames;
        for (var i = 0; i < types.Count; i++)
        {
            if (string.Equals(types[i], typeName, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public PickMode PickMode
    {
        get => _pickMode;
        set => _pickMode = value;
    }

    // ---- style classes ----

    public IReadOnlyList<string> ClassList => _classes;

    public bool HasClass(string className) => _classes.Contains(className);

    public void AddClass(string className)
    {
        // A class already there was valid when it came; HUDs enable their classes every frame.
        if (_classes.Contains(className))
            return;
        ValidateClass(className);
        _classes.Add(className);
        MarkStyleDirty();
    }

    public void RemoveClass(string className)
    {
        if (_classes.Remove(className))
            MarkStyleDirty();
    }

    public void ToggleClass(string className)
    {
        if (HasClass(className))
            RemoveClass(className);
        else
            AddClass(className);
    }

    /// <summary>Adds the class when <paramref name="enable"/> is true, removes it otherwise.</summary>
    public void EnableClass(string className, bool enable)
    {
        if (enable)
            AddClass(className);
        else
            RemoveClass(className);
    }

    public void ClearClasses()
    {
        if (_classes.Count == 0)
            return;
        _classes.Clear();
        MarkStyleDirty();
    }

    private static bool HasWhiteSpace(string text)
    {
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c))
                return true;
        }
        return false;
    }

    private static void ValidateClass(string className)
    {
        if (string.IsNullOrWhiteSpace(className) || HasWhiteSpace(className))
            throw new ArgumentException($"A style class must be one word, got \"{className}\".", nameof(className));
    }

    // ---- enabled state ----

    public bool EnabledSelf => _enabledSelf;

    /// <summary>True when this element and every ancestor are enabled.</summary>
    public bool EnabledInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e._enabledSelf)
                    return false;
            }
            return true;
        }
    }

    public void SetEnabled(bool enabled)
    {
        if (_enabledSelf == enabled)
            return;
        _enabledSelf = enabled;
        MarkStyleDirty();
    }

    // ---- pseudo states ----

    private PseudoStates _pseudo;

    /// <summary>The interaction states, with :disabled taken from the hierarchy.</summary>
    public PseudoStates PseudoStates => EnabledInHierarchy ? _pseudo : _pseudo | PseudoStates.Disabled;

    internal void SetPseudoState(PseudoStates state, bool on)
    {
        var next = on ? _pseudo | state : _pseudo & ~state;
        if (next == _pseudo)
            return;
        _pseudo = next;
        MarkStyleDirty();
    }

    /// <summary>This element and what is below it need their styles again (the rest of the panel keeps its own).</summary>
    internal void MarkStyleDirty() => Panel?.MarkStyleDirty(this);

    /// <summary>Set while the element waits in its panel's list of subtrees to restyle.</summary>
    internal bool StyleQueued { get; set; }

    internal void MarkLayoutDirty() => Panel?.MarkLayoutDirty();

    public override string ToString() => Name.Length > 0 ? $"{TypeName}#{Name}" : TypeName;

    private static string[] ComputeTypeNames(Type type)
    {
        var names = new List<string>();
        for (var t = type; t is not null && typeof(UiElement).IsAssignableFrom(t); t = t.BaseType)
            names.Add(t.GetCustomAttribute<UiControlAttribute>(inherit: false)?.Name ?? t.Name);
        return names.ToArray();
    }
}
