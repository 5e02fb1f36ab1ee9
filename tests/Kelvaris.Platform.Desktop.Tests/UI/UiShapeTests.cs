/*
 * Tests the drawing of rounded rectangles, borders, clips and mipmaps, once by arithmetic on the
 * segment count and once by reading pixels from a window. The window test fills a document with
 * shapes, adds the stylesheet in the first drawn frame, copies the back buffer at ShotFrame and
 * exits two frames later. Its checks run after the window has closed, on the copied pixels. They
 * use the stylesheet's px values as pixel coordinates, so they depend on a panel scale of 1.
 */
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
    /// <summary>
    /// Has to come after frame 1, in which the stylesheet is added; before that the shapes have no
    /// size or colour from it.
    /// </summary>
    private const int ShotFrame = 4;

    /// <summary>
    /// The sample points in the checks are worked out from these positions, sizes and colours, so a
    /// change here means moving them too.
    /// </summary>
    private const string Css = """
        .screen { flex-grow: 1; background-color: #202020; }
        .track { position: absolute; left: 100px; top: 100px; width: 200px; height: 20px; border-radius: 10px; background-color: #101010; overflow: hidden; }
        .fill { width: 100%; height: 100%; background-color: #00ff00; }
        .ring { position: absolute; left: 400px; top: 100px; width: 120px; height: 120px; border-radius: 40px; border-width: 8px; border-color: #ff0000; background-color: #0000ff; }
        .label { position: absolute; left: 100px; top: 300px; width: 120px; height: 40px; border-radius: 20px; overflow: hidden; background-color: #101010; }
        .big { font-size: 60px; color: #ffffff; }
        .sides { position: absolute; left: 600px; top: 100px; width: 120px; height: 80px; border-width: 6px; border-color: #ff0000 #00ff00 #0000ff #ffff00; background-color: #303030; }
        .light { position: absolute; left: 780px; top: 80px; width: 420px; height: 160px; background-color: #d8d0a0; padding: 10px; }
        .shadow { font-size: 32px; color: #ffffff; text-shadow: 2px 2px #000000; }
        .outlined { font-size: 32px; color: #ffffff; text-outline: 2px #202020; }
        .ellipsis { position: absolute; left: 100px; top: 420px; width: 220px; font-size: 24px; color: #ffffff; white-space: nowrap; text-overflow: ellipsis; overflow: hidden; }
        .lines { position: absolute; left: 400px; top: 420px; width: 260px; font-size: 20px; line-height: 1.6; color: #ffffff; background-color: #303848; }
        """;

    [Fact]
    public void Small_radii_get_curves_within_a_quarter_pixel_of_the_arc()
    {
        foreach (var radius in new[] { 0.5f, 1f, 2f, 2.9f, 6f, 18f, 60f })
        {
            var segments = RoundedRect.Segments(radius);
            // One segment for a radius of 0.5 would stray only about 0.15 px from the arc, so the
            // deviation limit alone would accept it. The minimum of two is a rule of its own.
            Assert.True(segments >= 2, $"radius {radius}: {segments} segment(s) make a chamfer");
            // Segments split a quarter circle, so half of one spans pi / 4 / segments, and this is
            // the largest distance between chord and arc. For radius 6, two segments leave about
            // 0.46 px and three about 0.20.
            var gap = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
            Assert.True(gap <= RoundedRect.MaxDeviation, $"radius {radius}: {segments} segments leave {gap} px");
        }
        // A square corner has no arc, so a single segment is enough.
        Assert.Equal(1, RoundedRect.Segments(0));
    }

    [DisplayFact]
    public void Rounded_clips_hold_their_children_borders_are_soft_inside_with_a_colour_per_side_and_textures_have_mipmaps()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false, LogToFile = false });
        var document = new SceneObject("ui", runtime).AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse("""
            <Template>
              <Element class="screen">
                <Element class="track"><Element class="fill"/></Element>
                <Element class="ring"/>
                <Element class="label"><Label class="big" text="Ayşə"/></Element>
                <Element class="sides"/>
                <Element class="light"><Label class="shadow" text="Shadow: 12 345"/><Label class="outlined" text="Outline: Привет"/></Element>
                <Label class="ellipsis" text="Regolith extractor, level 12"/>
                <Label class="lines" text="Line height one and a half times the font size, wrapped over lines."/>
              </Element>
            </Template>
            """, "shapes.ui.xml");
        var outlined = new Texture(64, 64, "outlined");
        // The counterpart to the texture above: same size, but with mipmaps switched off.
        var plain = new Texture(64, 64, "plain") { Mipmaps = false };
        XnaColor[] pixels = [];
        int width = 0, mipLevels = 0, plainLevels = 0;
        string path = TestPaths.Screenshot("ui-shapes.png");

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
                    // The back buffer and the texture level counts are read inside the frame,
                    // while the host and its graphics device still exist.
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
        // The copied pixels are stored row by row from the top, so the width captured with them is
        // the stride.
        XnaColor At(int x, int y) => pixels[y * width + x];

        // The fill covers the whole track, yet its square corners stay inside the track's round ones.
        Assert.True(At(101, 101).G < 60, $"fill at the corner {At(101, 101)}");
        Assert.True(At(101, 118).G < 60, $"fill at the corner {At(101, 118)}");
        Assert.True(At(200, 110).G > 250, $"fill {At(200, 110)}");
        // ... and its curved end is as soft as the track's: blended pixels along the arc, not whole-pixel steps.
        var softEnd = 0;
        // Covers the left rounded end only. Full green is 255 and the dark colours are at most 32,
        // so values between 40 and 215 are partly covered pixels.
        for (var y = 101; y < 119; y++)
        {
            for (var x = 100; x < 112; x++)
            {
                if (At(x, y).G is > 40 and < 215)
                    softEnd++;
            }
        }
        Assert.True(softEnd >= 8, $"{softEnd} blended pixels along the fill's rounded end");
        // Text clipped by a rounded parent: nothing of the 60 px glyphs outside the pill's round left end.
        Assert.True(At(101, 302).R < 40, $"text outside the pill {At(101, 302)}");

        // Along the diagonal through the ring's corner, the inner edge (border to background) has blended pixels.
        var blended = 0;
        // The diagonal crosses the border's outer edge at about 12 and its inner edge at about 17.
        // Only the inner one can mix red with blue: the outer one blends red into grey, whose blue
        // of 32 stays below the limit.
        for (var t = 10; t < 30; t++)
        {
            var p = At(400 + t, 100 + t);
            if (p.R is > 40 and < 215 && p.B is > 40 and < 215)
                blended++;
        }
        Assert.True(blended >= 1, "the inner edge of the border is hard");

        // Each side of a border in its own colour: top red, right green, bottom blue, left yellow.
        Assert.Equal((255, 0, 0), (At(660, 102).R, At(660, 102).G, At(660, 102).B));
        Assert.Equal((0, 255, 0), (At(717, 140).R, At(717, 140).G, At(717, 140).B));
        Assert.Equal((0, 0, 255), (At(660, 177).R, At(660, 177).G, At(660, 177).B));
        Assert.Equal((255, 255, 0), (At(602, 140).R, At(602, 140).G, At(602, 140).B));

        // A 64 pixel texture halves through 64, 32, 16, 8, 4, 2 and 1, which makes seven levels.
        Assert.Equal(7, mipLevels);
        Assert.Equal(1, plainLevels);
    }
}
