using Kelvaris.Engine.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Services.Tests.Navigation;

/// <summary>A screen that shows and hides its root by display and writes every call to a shared log ("A.show(1)", "A.hide").</summary>
public sealed class ScreenRig(string name, UiElement? root, List<string> log) : IScreen
{
    public string Name => name;

    public UiElement? Root => root;

    public bool HasInnerView { get; set; }

    /// <summary>Stays drawn when hidden, as a screen under a smaller one would look.</summary>
    public bool StaysVisible { get; set; }

    public void Show(object? argument)
    {
        log.Add($"{name}.show({argument})");
        if (root is not null)
            root.Style.Display = Display.Flex;
    }

    public void Hide()
    {
        log.Add($"{name}.hide");
        if (root is not null && !StaysVisible)
            root.Style.Display = Display.None;
    }

    public bool TryCloseInnerView()
    {
        if (!HasInnerView)
            return false;
        HasInnerView = false;
        log.Add($"{name}.inner-closed");
        return true;
    }
}
