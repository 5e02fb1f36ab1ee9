using Kelvaris.Engine.UI;

namespace Kelvaris.UI.Navigation;

/// <summary>
/// A plain element used as a screen: shown by adding a style class (when one is given) or by displaying it, then
/// filled by an optional action with the argument. It has no inner view.
/// </summary>
public sealed class ElementScreen : IScreen
{
    private readonly UiElement? _root;
    private readonly Action<object?>? _onShow;
    private readonly string? _visibleClass;

    public ElementScreen(UiElement? root, Action<object?>? onShow, string? visibleClass)
    {
        _root = root;
        _onShow = onShow;
        _visibleClass = visibleClass;
    }

    public UiElement? Root => _root;

    public bool HasInnerView => false;

    public void Show(object? argument)
    {
        if (_root is null)
            return;
        SetShown(_root, true);
        _onShow?.Invoke(argument);
    }

    public void Hide()
    {
        if (_root is not null)
            SetShown(_root, false);
    }

    public bool TryCloseInnerView() => false;

    private void SetShown(UiElement root, bool shown)
    {
        if (!string.IsNullOrEmpty(_visibleClass))
            root.EnableClass(_visibleClass, shown);
        else
            root.Style.Display = shown ? Display.Flex : Display.None;
    }
}
