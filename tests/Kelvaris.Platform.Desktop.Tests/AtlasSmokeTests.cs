/*
 * Draws ten solid-coloured textures in a real window, each as one large and one small sprite, and
 * checks the finished picture pixel by pixel. The scene and a list of expected spots are built
 * first; the FrameDrawn handler then copies the draw count and the back buffer out of frame 4 and
 * ends the run at frame 6. The checks follow once the window is closed, turning each spot's world
 * position back into pixels.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Color = Kelvaris.Engine.Drawing.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop.Tests;

/// <summary>Pictures of many textures share atlas pages on the GPU: they draw in one batch and each shows only its own pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasSmokeTests
{
    /// <summary>
    /// Serves both as the camera's orthographic size and in the conversion from world units to
    /// pixels below, so the two cannot drift apart.
    /// </summary>
    private const float HalfHeight = 4f;

    private static readonly Color[] Colors =
    [
        new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 0, 1), new(0, 1, 1, 1),
        new(1, 0, 1, 1), new(1, 1, 1, 1), new(1, 0.5f, 0, 1), new(0.5f, 0, 1, 1), new(0, 0.5f, 0.25f, 1),
    ];

    [DisplayFact]
    public void Sprites_of_ten_pictures_draw_as_one_batch_each_with_its_own_colours_large_and_small()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false, LogToFile = false });
        var camera = new SceneObject("Camera", runtime);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var view = camera.AddComponent<Camera>();
        view.OrthographicSize = HalfHeight;
        view.BackgroundColor = new Color(0, 0, 0, 1);
        // A row of large sprites (drawn above their pixels' size) and a row of small ones (drawn from the mipmaps), one
        // picture each.
        var spots = new List<(Vector2 World, float Size, Color Color)>();
        for (int i = 0; i < Colors.Length; i++)
        {
            var texture = new Texture(64, 64, $"solid {i}") { Filter = TextureFilter.Bilinear };
            texture.Fill(Colors[i].ToColor32());
            // 64 texture pixels make one world unit, so the sprite is exactly 1 unit wide at scale
            // 1 and 0.2 at the small scale.
            var sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 64);
            // Ten columns 1.3 apart run from -5.85 to 5.85, centred on the camera. A large sprite
            // is 1 wide, which leaves a gap of 0.3 to its neighbour.
            Place(runtime, sprite, new Vector2(-5.85f + (1.3f * i), 1.5f), 1f);
            Place(runtime, sprite, new Vector2(-5.85f + (1.3f * i), -1.5f), 0.2f);
            spots.Add((new Vector2(-5.85f + (1.3f * i), 1.5f), 1f, Colors[i]));
            spots.Add((new Vector2(-5.85f + (1.3f * i), -1.5f), 0.2f, Colors[i]));
        }
        XnaColor[] pixels = [];
        long draws = 0;
        int width = 0, height = 0;

        // The block closes the window before the checks run, so whatever they need is copied into
        // locals by the handler.
        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris atlas test" }))
        {
            host.FrameDrawn += h =>
            {
                if (h.FrameCount == 4)
                {
                    draws = h.DrawCalls;
                    (width, height) = h.Canvas!.Size;
                    pixels = new XnaColor[width * height];
                    h.GraphicsDevice.GetBackBufferData(pixels);
                    _ = h.RequestScreenshot(TestPaths.Screenshot("desktop-atlas.png"));
                }
                if (h.FrameCount == 6)
                    h.Exit();
            };
            host.Run();
        }

        // Twenty sprites from ten textures in one draw call: this holds only while the textures
        // share a page.
        Assert.Equal(1, draws);
        float pixelsPerUnit = height / (2 * HalfHeight);
        foreach (var (world, size, color) in spots)
        {
            // Every pixel inside the sprite, two pixels in from its edge, is the picture's colour and nothing of a neighbour's.
            int half = (int)(size * pixelsPerUnit / 2) - 2;
            // World y grows upwards and pixel rows grow downwards, hence the minus. At 1280 by 720
            // the world point (0, 1.5) is pixel (640, 225).
            int cx = (int)((width / 2f) + (world.X * pixelsPerUnit)), cy = (int)((height / 2f) - (world.Y * pixelsPerUnit));
            for (int y = cy - half; y <= cy + half; y++)
            {
                for (int x = cx - half; x <= cx + half; x++)
                {
                    XnaColor p = pixels[(y * width) + x];
                    Assert.True(Near(color.R, p.R) && Near(color.G, p.G) && Near(color.B, p.B),
                        $"pixel ({x}, {y}) of the {color} sprite of size {size} is ({p.R}, {p.G}, {p.B})");
                }
            }
        }
    }

    /// <summary>
    /// Allows 3 steps of 255 for rounding: 0.5 is 127.5 as a byte value, so both 127 and 128 pass.
    /// </summary>
    private static bool Near(float expected, byte actual) => Math.Abs((expected * 255) - actual) <= 3;

    private static void Place(EngineRuntime runtime, Sprite sprite, Vector2 at, float scale)
    {
        var o = new SceneObject("Sprite", runtime);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalScale = new Vector2(scale, scale);
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
    }
}
