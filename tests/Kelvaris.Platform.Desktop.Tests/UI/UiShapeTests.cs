using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class UiShapeTests
{
    private const int ShotFrame = 4;

    private const string Css = """
        .screen { flex-grow: 1; background-color: #202020; }
        .track { position: absolute; left: 100px; top: 100px; width: 200px; height: 20px; border-radius: 10px; background-color: #101010; overflow: hidden; }
        .fill { width: 100%; height: 100%; background-color: #00ff00; }
        .ring { position: absolute; left: 400px; top: 100px; width: 120px; height: 120px; border-radius: 40px; border-width: 8px; border-color: #ff0000; background-color: #0000ff; }
        .label { position: absolute; left: 100px; top: 300px; width: 120px; height: 40px; border-radius: 20px; overflow: hidden; background-color: #101010; }
        .big { font-size: 60px; color: #ffffff; }
        """;

    [Fact]
    public void Small_radii_get_curves_within_a_quarter_pixel_of_the_arc()
    {
        foreach (var radius in new[] { 0.5f, 1f, 2f, 2.9f, 6f, 18f, 60f })
        {
            var segments = RoundedRect.Segments(radius);
            Assert.True(segments >= 2, $"radius {radius}: {segments} segment(s) make a chamfer");
            var gap = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
            Assert.True(gap <= RoundedRect.MaxDeviation, $"radius {radius}: {segments} segments leave {gap} px");
        }
        Assert.Equal(1, RoundedRect.Segments(0));
    }

    [DisplayFact]
    public void Rounded_clips_hold_their_children_borders_are_soft_inside_and_textures_have_mipmaps()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false, LogToFile = false });
        var document = new SceneObject("ui", runtime).AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse("""
            <Template>
              <Element class="screen">
                <Element class="track"><Element class="fill"/></Element>
                <Element class="ring"/>
                <Element class="label"><Label class="big" text="Ayşə"/></Element>
              </Element>
            </Template>
            """, "shapes.ui.xml");
        var outlined = new Texture(64, 64, "outlined");
        var plain = new Texture(64, 64, "plain") { Mipmaps = false };
        XnaColor[] pixels = [];
        int width = 0, mipLevels = 0, plainLevels = 0;
        string path = TestPaths.Screenshot("ui-shapes.png");

        PendingGlContexts.Forget();
        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris UI shapes" }))
        {
            DesktopUi.Install(host, new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0 });
            host.FrameDrawn += h =>
            {
                if (h.FrameCount == 1)
                    document.Root!.StyleSheets.Add(StyleSheet.Parse(Css, "shapes.css"));
                if (h.FrameCount == ShotFrame)
                {
                    (width, _) = h.Canvas!.Size;
                    pixels = new XnaColor[width * h.Canvas.Size.Height];
                    h.GraphicsDevice.GetBackBufferData(pixels);
                    mipLevels = h.Textures!.Get(outlined).LevelCount;
                    plainLevels = h.Textures.Get(plain).LevelCount;
                    _ = h.RequestScreenshot(path);
                }
                if (h.FrameCount == ShotFrame + 2)
                    h.Exit();
            };
            host.Run();
        }
        PendingGlContexts.Forget();
        XnaColor At(int x, int y) => pixels[y * width + x];

        // The fill covers the whole track, yet its square corners stay inside the track's round ones.
        Assert.True(At(101, 101).G < 60, $"fill at the corner {At(101, 101)}");
        Assert.True(At(101, 118).G < 60, $"fill at the corner {At(101, 118)}");
        Assert.True(At(200, 110).G > 250, $"fill {At(200, 110)}");
        // Text clipped by a rounded parent: nothing of the 60 px glyphs outside the pill's round left end.
        Assert.True(At(101, 302).R < 40, $"text outside the pill {At(101, 302)}");

        // Along the diagonal through the ring's corner, the inner edge (border to background) has blended pixels.
        var blended = 0;
        for (var t = 10; t < 30; t++)
        {
            var p = At(400 + t, 100 + t);
            if (p.R is > 40 and < 215 && p.B is > 40 and < 215)
                blended++;
        }
        Assert.True(blended >= 1, "the inner edge of the border is hard");

        Assert.Equal(7, mipLevels);
        Assert.Equal(1, plainLevels);
    }
}
