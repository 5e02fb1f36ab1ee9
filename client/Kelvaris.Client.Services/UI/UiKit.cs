using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.UI;

/// <summary>
/// Prepares the UI document on its object: puts the shared kit style sheet first on the root, translates the texts
/// (again after every language change) and pads the safe-area element so nothing sits under a notch or a rounded
/// corner. Add it after the document.
/// </summary>
public sealed class UiKit : Component
{
    public const string DefaultSafeAreaElement = "root";

    /// <summary>The client's shared style sheet.</summary>
    public StyleSheet? kit;

    /// <summary>The name of the element that receives the safe-area padding; the root when empty or absent.</summary>
    public string safeAreaElement = DefaultSafeAreaElement;

    private UiElement? _root;
    private UiElement? _safe;
    private Rect _lastSafe;
    private bool _hooked;
    private Action? _relocalize;
    private Action<GeometryChangedEvent>? _geometryHandler;

    /// <summary>The element padded for the safe area; null until the document has a root.</summary>
    public UiElement? SafeElement => _safe;

    protected override void OnEnable()
    {
        _relocalize ??= () => Loc.Apply(_root);
        Loc.Changed += _relocalize;
        SetUp();
    }

    protected override void OnStart() => SetUp();

    protected override void OnUpdate()
    {
        if (_root is null)
        {
            SetUp();
            return;
        }
        if (ScreenNow() is { } screen && screen.SafeArea != _lastSafe)
            ApplySafeArea();
    }

    protected override void OnDisable()
    {
        if (_relocalize is not null)
            Loc.Changed -= _relocalize;
        if (_hooked && _root is not null && _geometryHandler is not null)
            _root.RemoveHandler(_geometryHandler);
        _hooked = false;
    }

    private void SetUp()
    {
        _root = SceneObject.GetComponent<UiDocument>()?.Root;
        if (_root is null)
            return;
        if (kit is not null && !_root.StyleSheets.Contains(kit))
            _root.StyleSheets.Insert(0, kit);
        Loc.Apply(_root);
        _safe = (string.IsNullOrEmpty(safeAreaElement) ? null : _root.Find(safeAreaElement)) ?? _root;
        if (!_hooked)
        {
            _geometryHandler ??= _ => ApplySafeArea();
            _root.AddHandler(_geometryHandler);
            _hooked = true;
        }
        ApplySafeArea();
    }

    private void ApplySafeArea()
    {
        if (_root?.Panel is not { } panel || _safe is null || ScreenNow() is not { } screen)
            return;
        var safe = screen.SafeArea;
        _lastSafe = safe;
        var panelWidth = panel.Root.Layout.Width;
        if (float.IsNaN(panelWidth) || panelWidth <= 0 || screen.Width <= 0)
            return;
        var scale = panelWidth / screen.Width;
        _safe.Style.SetPadding(
            top: (screen.Height - (safe.Y + safe.Height)) * scale,
            right: (screen.Width - (safe.X + safe.Width)) * scale,
            bottom: safe.Y * scale,
            left: safe.X * scale);
    }

    private ScreenInfo? ScreenNow() => InputSystem.Of(Runtime)?.State.Screen;
}
