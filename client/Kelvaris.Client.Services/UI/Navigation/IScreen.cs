using Kelvaris.Engine.UI;

namespace Kelvaris.UI.Navigation;

/// <summary>A modal screen as the navigator sees it; the windows and panels above the scenes implement it.</summary>
public interface IScreen
{
    /// <summary>The screen's root, normally a full-panel overlay whose own area is the backdrop; may be null.</summary>
    UiElement? Root { get; }

    /// <summary>Makes the screen visible and fills it for the argument it was opened with.</summary>
    void Show(object? argument);

    void Hide();

    /// <summary>True while an inner view (a picker, an editor) is open that the back key closes first.</summary>
    bool HasInnerView { get; }

    /// <summary>Closes the inner view when one is open; true when it did.</summary>
    bool TryCloseInnerView();
}
