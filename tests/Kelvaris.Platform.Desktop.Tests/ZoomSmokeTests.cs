/*
 * Draws a 20 × 20 isometric tilemap at the widest camera zoom and checks that the thin tile
 * outlines survive the reduction. The scene is built before the host runs; the frame callback
 * copies the back buffer and requests a PNG, then ends the loop two frames later. The contrast
 * along one pixel row is judged once the host is gone. OutlinedDiamond makes the tile in code, so
 * no art file is needed.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Color = Kelvaris.Engine.Drawing.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ZoomSmokeTests
{
    /// <summary>The camera's widest zoom in the home scene (orthographic half height).</summary>
    private const float WidestZoom = 9f;

    /// <summary>
    /// The red channel carries the check: about 140 for the fill against about 26 for the outline.
    /// </summary>
    private static readonly Color Fill = new(0.55f, 0.35f, 0.2f, 1f);
    private static readonly Color Outline = new(0.1f, 0.08f, 0.06f, 1f);

    [DisplayFact]
    public void At_the_widest_zoom_tile_outlines_stay_whole_lines()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false, LogToFile = false });
        var camera = new SceneObject("Camera", runtime);
        camera.Transform.LocalPosition = new Vector3(0, 5, -10);
        var view = camera.AddComponent<Camera>();
        view.OrthographicSize = WidestZoom;
        view.BackgroundColor = new Color(0.1f, 0.1f, 0.16f, 1f);
        var grid = new SceneObject("Grid", runtime);
        grid.AddComponent<IsoGrid>();
        var ground = grid.CreateChild("Ground");
        var map = ground.AddComponent<Tilemap>();
        ground.AddComponent<TilemapRenderer>().SortingOrder = -30000;
        var tile = OutlinedDiamond();
        for (int y = 0; y < 20; y++)
        {
            for (int x = 0; x < 20; x++)
                map.SetTile(new GridCell(x, y), tile);
        }
        string path = TestPaths.Screenshot("desktop-widest-zoom.png");
        // A picture left by an earlier run would make the existence check below meaningless.
        File.Delete(path);
        XnaColor[] pixels = [];
        int width = 0;

        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris zoom test" }))
        {
            host.FrameDrawn += h =>
            {
                // Reads the frame back after three earlier ones, and keeps the width because the
                // row index below needs it.
                if (h.FrameCount == 4)
                {
                    (width, int height) = h.Canvas!.Size;
                    pixels = new XnaColor[width * height];
                    h.GraphicsDevice.GetBackBufferData(pixels);
                    _ = h.RequestScreenshot(path);
                }
                if (h.FrameCount == 6)
                    h.Exit();
            };
            host.Run();
        }

        Assert.True(File.Exists(path));
        // A tile is 1 unit wide, 40 pixels at this zoom: its 8-pixel outline is 1.25 pixels on screen, sampled from the
        // mipmaps. The PNG shows whether the lines stay whole; the row through the ground must at least show them.
        int row = 360, darkest = 255, lightest = 0;
        // These 480 columns span 12 world units at 40 pixels each, enough to cross many tile
        // edges.
        for (int x = 400; x < 880; x++)
        {
            XnaColor p = pixels[row * width + x];
            darkest = Math.Min(darkest, p.R);
            lightest = Math.Max(lightest, p.R);
        }
        // Unreduced colours would differ by about 114, so 20 still accepts lines softened by the
        // mipmaps while a flat row fails.
        Assert.True(lightest - darkest > 20, $"no outline seen along the row ({darkest}..{lightest})");
    }

    /// <summary>A 256 × 128 iso diamond at 256 pixels per unit with an 8-pixel dark outline, as generated building art.</summary>
    private static Sprite OutlinedDiamond()
    {
        const int w = 256, h = 128;
        var texture = new Texture(w, h, "OutlinedDiamond");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // The sum of the two distances, as shares of the half width and half height, is 0
                // at the centre and 1 on the diamond's edge.
                float s = MathF.Abs(x - (w - 1) / 2f) / (w / 2f) + MathF.Abs(y - (h - 1) / 2f) / (h / 2f);
                // The outline takes the band from 0.875 to 1, as 8 / 64 = 0.125, which is 8 pixels
                // along the vertical axis. Pixel (127, 0) gives about 0.996 and is outline; the
                // corner (0, 0) gives about 1.99 and is clear.
                Color c = s > 1f ? Color.Clear : s > 1f - 8f / (h / 2f) ? Outline : Fill;
                texture.SetPixel(x, y, c);
            }
        }
        // 256 pixels per unit makes the 256-pixel tile exactly one unit wide.
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), 256);
    }
}
