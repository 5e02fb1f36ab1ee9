using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>Puts the UI into a desktop window: once the window exists, the UI system with the window's fonts, its clipboard and its drawing.</summary>
public static class DesktopUi
{
    /// <summary>
    /// Call before <see cref="DesktopHost.Run"/>. When the window has started, the UI system is installed (after the
    /// window's input, so it reads each frame's input) and drawn over the world in the render stage. Documents made
    /// before then join the panel on their next update.
    /// </summary>
    public static void Install(DesktopHost host, PanelSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Started += h =>
        {
            UiSystem? ui = null;
            // Text is measured at the size the panel's scale draws it.
            ui = UiSystem.Install(h.Runtime, new FontTextMeasurer(h.Text!, () => ui?.Panel.Scale ?? 1f), settings);
            if (SdlClipboard.TryCreate() is { } clipboard)
                ui.Panel.Clipboard = clipboard;
            h.Runtime.AddSystem(FrameStage.Render, new UiRenderer(h.Canvas!, ui));
        };
    }
}
