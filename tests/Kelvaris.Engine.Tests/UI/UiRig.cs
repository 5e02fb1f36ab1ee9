using System.Numerics;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

/// <summary>A panel of 800 × 600 units (scale 1) on a clock the test moves, with text 10 px per character at size 20.</summary>
internal sealed class UiRig : IUiAssets
{
    public readonly Dictionary<string, string> Files = new();

    public UiRig(float width = 800, float height = 600)
    {
        Panel = new UiPanel(new FixedAdvanceTextMeasurer(), () => Now,
            new PanelSettings { ReferenceResolution = new Vector2(width, height), Match = 0 })
        {
            ScreenSize = new Vector2(width, height),
        };
    }

    public UiPanel Panel { get; }
    public double Now { get; set; }

    /// <summary>Builds a template (and its sheet) as a document root of the panel and lays it out.</summary>
    public UiElement Load(string xml, string? css = null, int sortingOrder = 0)
    {
        if (!xml.TrimStart().StartsWith("<Template", StringComparison.Ordinal))
            xml = "<Template>" + xml + "</Template>";
        var root = UiTemplate.Parse(xml, "test.ui.xml", this).Instantiate();
        if (css is not null)
            root.StyleSheets.Add(StyleSheet.Parse(css, "test.css"));
        Panel.AddDocumentRoot(root, sortingOrder);
        Panel.Update();
        return root;
    }

    public void Advance(double seconds)
    {
        Now += seconds;
        Panel.Update();
    }

    public StyleSheet? LoadStyleSheet(string path) => Files.TryGetValue(path, out var css) ? StyleSheet.Parse(css, path) : null;

    public UiTemplate? LoadTemplate(string path) => Files.TryGetValue(path, out var xml) ? UiTemplate.Parse(xml, path, this) : null;

    public static UiRect Rect(float x, float y, float w, float h) => new(x, y, w, h);
}
