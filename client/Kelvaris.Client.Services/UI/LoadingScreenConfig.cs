using Kelvaris.Engine.UI;

namespace Kelvaris.UI;

/// <summary>
/// The packaged "LoadingScreenConfig" asset: the loading screen's template and sheets, its pictures, how many tips
/// the strings table holds ("tip.1" up to "tip.{tipCount}") and its timings. Templates, sheets and pictures are named
/// by resource path; a picture left out is drawn in code.
/// </summary>
public sealed class LoadingScreenConfig
{
    /// <summary>Required. The window has one panel; these settings say what the loading screen was laid out for.</summary>
    public PanelSettings? panelSettings;

    /// <summary>Required: holds "loading-screen", "loading-art", "loading-wordmark", "loading-fill" and "loading-tip".</summary>
    public UiTemplate? template;

    public StyleSheet? kitStyle;
    public StyleSheet? style;
    /// <summary>The background picture of "loading-art", by resource path.</summary>
    public string? art;

    /// <summary>The picture of "loading-wordmark", by resource path.</summary>
    public string? wordmark;
    public int tipCount = 10;
    public float minSeconds = 0.9f;
    public float fadeSeconds = 0.25f;
}
