/*
 * Runs a styled UI document in a real window and judges the result from pixels, element bounds,
 * the saved PNG and the log. The template is parsed before the host starts; Decorate then adds the
 * style sheet, inline styles, icons and focus in the first frame. At ShotFrame the test copies the
 * bounds and the back buffer together, so both describe the same layout, and asks for a
 * screenshot. After the host is disposed, Near compares single pixels with expected colours and
 * Bright counts light pixels inside an element's bounds.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class UiSmokeTests
{
    /// <summary>
    /// Leaves seven frames after Decorate for layout and drawing to follow the new styles.
    /// </summary>
    private const int ShotFrame = 8;

    /// <summary>
    /// The six cards need 6 × (150 + 2 × 5) = 960 px, more than the 720 px panel can hold, so the
    /// scroll view has something to clip. The texts mix Latin, Turkic and Cyrillic letters to
    /// exercise more than ASCII glyphs.
    /// </summary>
    private const string Template = """
        <Template>
          <Element name="backdrop" class="backdrop">
            <Element name="panel" class="panel">
              <Label name="title" class="title" text="Kelvaris — Ayşə's base"/>
              <ScrollView name="build-bar" class="bar" mode="horizontal">
                <Button class="card selected" text="Harvester"><Element class="icon"/></Button>
                <Button class="card" text="Drone hub"><Element class="icon"/></Button>
                <Button class="card" text="Барак"><Element class="icon"/></Button>
                <Button class="card" text="Turret"><Element class="icon"/></Button>
                <Button class="card" text="Silo"><Element class="icon"/></Button>
                <Button class="card" text="Shield"><Element class="icon"/></Button>
              </ScrollView>
              <Element class="row">
                <Label class="caption" text="Name"/>
                <TextField name="name-field" class="field" value="Ayşə Günəş" max-length="16"/>
              </Element>
              <Element class="row">
                <Label class="caption" text="Music"/>
                <Slider name="volume" class="slider" low-value="0" high-value="1" value="0.65"/>
              </Element>
            </Element>
            <Label name="toast" picking-mode="ignore" text="Storage full: regolith • 3,000 / 3,000"/>
          </Element>
        </Template>
        """;

    /// <summary>
    /// The toast has no rule here; its look comes entirely from the inline styles set in Decorate.
    /// </summary>
    private const string Css = """
        .backdrop { flex-grow: 1; align-items: center; justify-content: center; background-color: #141826; }
        .panel {
            width: 720px; padding: 24px; background-color: #2b2f3a;
            border-width: 3px; border-color: #ffc24d; border-radius: 18px;
        }
        .title { font-size: 34px; font-weight: bold; color: #e8d6b8; text-align: center; margin-bottom: 16px; }
        .bar { height: 130px; margin-bottom: 8px; background-color: #1e222a; border-radius: 10px; }
        .card {
            width: 150px; height: 110px; margin: 10px 5px; padding: 6px; background-color: #3b4252;
            border-radius: 12px; border-width: 2px; border-color: #88c0d0; font-size: 18px;
            vertical-align: bottom; align-items: center;
        }
        .card.selected { background-color: #5e81ac; }
        .icon { width: 56px; height: 56px; background-tint: #ffd27a; }
        .row { flex-direction: row; align-items: center; margin-top: 14px; }
        .caption { width: 110px; font-size: 22px; color: #d8dee9; }
        .field { flex-grow: 1; font-size: 22px; }
        .slider { flex-grow: 1; }
        """;

    /// <summary>
    /// These repeat the panel's #2b2f3a and #ffc24d from the sheet as fractions of 255, so a change
    /// there must be made here too.
    /// </summary>
    private static readonly Kelvaris.Engine.Drawing.Color PanelColor = new(0x2b / 255f, 0x2f / 255f, 0x3a / 255f);
    private static readonly Kelvaris.Engine.Drawing.Color BorderColor = new(1f, 0xc2 / 255f, 0x4d / 255f);

    [DisplayFact]
    public void The_window_draws_a_styled_document_and_saves_a_png()
    {
        using var runtime = new EngineRuntime();
        var log = new MemoryLogSink();
        // The sink is attached before the document is created, so messages from parsing and
        // styling reach the log check at the end.
        runtime.Logger.AddSink(log);
        var document = new SceneObject("hud", runtime).AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(Template, "smoke.ui.xml");
        string path = TestPaths.Screenshot("ui-smoke.png");
        // Removes the picture of an earlier run, which would otherwise satisfy the File.Exists
        // check.
        File.Delete(path);
        XnaColor[] pixels = [];
        int width = 0, height = 0;
        // Filled in by the frame callback and read after the window has closed.
        UiRect panel = default, bar = default, toast = default, title = default;

        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris UI smoke test" }))
        {
            DesktopUi.Install(host, new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0 });
            host.FrameDrawn += h =>
            {
                // The tree is reached from inside the running loop, where Root is expected to
                // exist.
                if (h.FrameCount == 1)
                    Decorate(document.Root!, h);
                if (h.FrameCount == ShotFrame)
                {
                    // The bounds serve directly as pixel coordinates below, which requires one UI
                    // unit to equal one back buffer pixel.
                    var root = document.Root!;
                    (panel, bar, toast, title) = (root.Find("panel")!.WorldBound, root.Find("build-bar")!.WorldBound,
                        root.Find("toast")!.WorldBound, root.Find("title")!.WorldBound);
                    (width, height) = h.Canvas!.Size;
                    pixels = new XnaColor[width * height];
                    h.GraphicsDevice.GetBackBufferData(pixels);
                    _ = h.RequestScreenshot(path);
                }
                // Two further frames let the requested screenshot be written before the loop
                // stops; its existence is asserted below.
                if (h.FrameCount == ShotFrame + 2)
                    h.Exit();
            };
            host.Run();
        }

        Assert.True(File.Exists(path), $"no screenshot at {path}");
        // Casting drops the fraction, so x = 1.5 reads the pixel in column 1.
        XnaColor At(float x, float y) => pixels[(int)y * width + (int)x];

        // Twelve pixels in from the left and bottom is past the 3 px border and the rounded corner
        // but still within the 24 px padding, so no child covers the sample.
        Assert.True(Near(PanelColor, At(panel.X + 12, panel.YMax - 12)), $"panel interior {At(panel.X + 12, panel.YMax - 12)}");
        // Half of the 3 px border width, at mid height, lands on the border's middle pixel away
        // from the round corners.
        Assert.True(Near(BorderColor, At(panel.X + 1.5f, panel.Center.Y)), $"panel border {At(panel.X + 1.5f, panel.Center.Y)}");
        // The bar clips the cards that do not fit: right of it is the panel's padding, not a card.
        Assert.True(Near(PanelColor, At(bar.XMax + 8, bar.Center.Y)), $"beside the bar {At(bar.XMax + 8, bar.Center.Y)}");
        // The title's #e8d6b8 passes the Bright limits while the panel behind it does not, so the
        // count measures glyph pixels.
        Assert.True(Bright(pixels, width, title) > 150, "the title text is missing");
        Assert.True(Bright(pixels, width, toast) > 80, "the toast text is missing");
        // The bar gets 720 − 2 × 24 − 2 × 3 = 666 px inside the panel, and the toast gets the 60%
        // left between its insets, 768 of 1280 px. The toast is thus sized by the backdrop, not by
        // the panel.
        Assert.True(bar.Width < 700 && toast.Width > 700, $"bar {bar}, toast {toast}");
        // Any line containing "UI" fails the test whatever its level, so UI warnings count as well
        // as errors.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error || e.Line.Contains("UI"));
    }

    /// <summary>What a screen does in code: a toast styled inline, icons from a sprite made at run time, the focus.</summary>
    private static void Decorate(UiElement root, DesktopHost host)
    {
        root.StyleSheets.Add(StyleSheet.Parse(Css, "smoke.css"));
        var toast = root.Find("toast")!;
        var s = toast.Style;
        s.Position = Position.Absolute;
        s.Bottom = 40;
        // With absolute position, equal left and right insets fix both the width and the centring
        // without setting a width.
        s.Left = Length.Percent(20);
        s.Right = Length.Percent(20);
        s.BackgroundColor = new Kelvaris.Engine.Drawing.Color(0.17f, 0.18f, 0.23f, 0.92f);
        s.Color = new Kelvaris.Engine.Drawing.Color(0.91f, 0.84f, 0.72f, 1f);
        s.FontSize = 24;
        s.FontWeight = FontWeight.Bold;
        s.TextAlign = TextAlign.Center;
        s.VerticalAlign = VerticalAlign.Middle;
        s.WhiteSpace = WhiteSpace.Normal;
        s.SetPadding(14, 24, 14, 24);
        s.SetBorderRadius(14);
        s.SetBorderWidth(2);
        s.BorderColor = new Kelvaris.Engine.Drawing.Color(1f, 0.76f, 0.3f, 1f);
        // One image serves all the icons; the sheet's background-tint colours its white centre.
        var icon = StyleImage.FromSprite(Circle(64));
        foreach (var e in root.FindAllClass("icon"))
        {
            e.Style.BackgroundImage = icon;
            // Leaves the icon out of picking, so it does not stand between the pointer and its
            // button.
            e.PickMode = PickMode.Ignore;
        }
        // Puts the text field into its focused state, so the shot covers that drawing too.
        root.Find<TextField>("name-field")!.Focus();
    }

    private static Sprite Circle(int size)
    {
        var texture = new Texture(size, size, "icon");
        // The centre lies between pixels, 31.5 for size 64, which keeps the circle symmetric.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // For size 64, distances above 31 are transparent, those above 27 up to 31 form a
                // dark 4 px ring, and the rest is white. The order matters, because an outer pixel
                // also satisfies the ring's test.
                var color = d > size / 2f - 1 ? Color32.Transparent : d > size / 2f - 5 ? new Color32(40, 44, 58, 255) : new Color32(255, 255, 255, 255);
                texture.SetPixel(x, y, color);
            }
        }
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), 100);
    }

    /// <summary>
    /// Counts pixels with red above 200 and green above 180 in the rectangle, its right and bottom
    /// edges excluded. The rectangle must lie inside the picture, since the index is not clamped.
    /// </summary>
    private static int Bright(XnaColor[] pixels, int width, UiRect r)
    {
        var count = 0;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                var p = pixels[y * width + x];
                if (p.R > 200 && p.G > 180)
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Allows a difference of 4 per channel for rounding and blending, and ignores alpha.
    /// </summary>
    private static bool Near(Kelvaris.Engine.Drawing.Color expected, XnaColor actual)
    {
        var e = expected.ToColor32();
        return Math.Abs(e.R - actual.R) <= 4 && Math.Abs(e.G - actual.G) <= 4 && Math.Abs(e.B - actual.B) <= 4;
    }
}
