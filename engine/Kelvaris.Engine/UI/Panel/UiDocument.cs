using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.UI;

/// <summary>
/// A UI document on a scene object: the element tree built from its template (or made empty) and shown in the
/// window's panel while the component is enabled, above documents of lower <see cref="SortingOrder"/>. The tree is
/// built once, on the first enable, and kept while the document is disabled. A document enabled before the runtime
/// has its UI system (the window's UI starts with the window) joins the panel at its next update.
/// </summary>
public sealed class UiDocument : Component
{
    private int _sortingOrder;
    private bool _attached;
    private UiTemplate? _template;

    /// <summary>The template to build from; without one the root starts empty. Setting another one rebuilds the tree.</summary>
    public UiTemplate? Template
    {
        get => _template;
        set
        {
            if (_template == value)
                return;
            _template = value;
            var wasAttached = _attached;
            OnDisable();
            Root = null;
            if (wasAttached)
                OnEnable();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (_attached)
                Panel?.SetSortingOrder(Root!, value);
        }
    }

    /// <summary>The document's root element (it ignores the pointer itself); null before the document is first enabled.</summary>
    public UiElement? Root { get; private set; }

    /// <summary>The panel of the window; null when the runtime has no UI.</summary>
    public UiPanel? Panel => UiSystem.Of(Runtime)?.Panel;

    protected override void OnEnable() => TryAttach();

    protected override void OnUpdate()
    {
        if (!_attached)
            TryAttach();
    }

    private void TryAttach()
    {
        if (UiSystem.Of(Runtime) is not { } ui)
            return;
        Root ??= Build(ui);
        ui.Panel.AddDocumentRoot(Root, _sortingOrder);
        _attached = true;
    }

    protected override void OnDisable()
    {
        if (_attached && Panel is { } panel && Root is not null)
            panel.RemoveDocumentRoot(Root);
        _attached = false;
    }

    private UiElement Build(UiSystem ui)
    {
        var root = _template is null ? new UiElement { PickMode = PickMode.Ignore } : ui.Assets.Instantiate(_template);
        return root;
    }
}
