/*
 * Opens a real window, draws the smoke scene with a line of text over it, and checks the result by
 * pixel. Handlers are attached before the host runs: the start handler adds the text system, and
 * the frame handler copies the back buffer, asks for a screenshot and later ends the loop. The
 * assertions follow once the host is disposed, working on the copied pixels, the saved file and
 * the collected log. World points are turned into pixels by the scene's own camera.
 */
using System.Numerics;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Microsoft.Xna.Framework.Graphics;
using Color = Kelvaris.Engine.Drawing.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DesktopSmokeTests
{
    private const string Line = "Kelvaris — Latin, Azərbaycan: ə ğ ı ş ç ö ü, Кириллица: Привет, мир! • · …";
    private const int ShotFrame = 6;

    [DisplayFact]
    public void The_window_draws_the_scene_and_saves_a_png()
    {
        using var runtime = new EngineRuntime();
        var log = new MemoryLogSink();
        runtime.Logger.AddSink(log);
        var scene = SmokeScene.Build(runtime);
        string path = TestPaths.Screenshot("desktop-smoke.png");
        // Removes the result of an earlier run, so that the file's existence later proves this run
        // wrote it. Deleting a file that is not there does nothing.
        File.Delete(path);
        XnaColor[] pixels = [];
        int width = 0, height = 0;
        Vector2 textSize = default;

        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris smoke test" }))
        {
            host.Started += h =>
            {
                // Text and canvas are nullable on the host and are read here, once it has started.
                textSize = h.Text!.Measure(Line, 28f);
                runtime.AddSystem(FrameStage.Render, new TextLine(h.Canvas!));
            };
            host.FrameDrawn += h =>
            {
                if (h.FrameCount == ShotFrame)
                {
                    (width, height) = h.Canvas!.Size;
                    pixels = new XnaColor[width * height];
                    // Copied into an array that outlives the window, because the colours are
                    // checked after the host is gone.
                    h.GraphicsDevice.GetBackBufferData(pixels);
                    _ = h.RequestScreenshot(path);
                }
                // Leaves two more frames for the requested screenshot to be written before the
                // loop ends.
                if (h.FrameCount == ShotFrame + 2)
                    h.Exit();
            };
            host.Run();
            Assert.Equal(ShotFrame + 2, host.FrameCount);
        }

        Assert.Equal((1280, 720), (width, height));
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        byte[] png = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        // Screen y counts from the bottom but the buffer's rows from the top, so the row is
        // flipped. World (1.75, 1.35) is about screen (850, 522), which is row 197.
        XnaColor At(Vector2 world)
        {
            Vector3 s = scene.Camera.WorldToScreen(new Vector3(world, 0));
            return pixels[(height - 1 - (int)s.Y) * width + (int)s.X];
        }

        AssertColor(SmokeScene.Background, At(new Vector2(-5f, 2.6f)));
        // This point lies in both the blue and the red square, and red has the higher sorting
        // order.
        AssertColor(SmokeScene.Red, At(new Vector2(1.75f, 1.35f)));
        // Yellow and green overlap here with equal order, so the one placed lower, green, must be
        // in front.
        AssertColor(SmokeScene.Green, At(new Vector2(3.5f, 1.25f)));
        AssertColor(SmokeScene.Blue, At(new Vector2(1.1f, 0.9f)));
        // The half-transparent glow inside the building's sorting group: straight alpha blended once over the body.
        AssertColor(Color.Lerp(SmokeScene.Blue, Color.White, 0.5f), At(new Vector2(-1.5f, 1.2f)));
        // Either soil colour passes, so the check does not depend on which cell covers the point.
        XnaColor tile = At(new Vector2(-2.5f, -1.65f));
        Assert.True(Near(SmokeScene.SoilA, tile) || Near(SmokeScene.SoilB, tile), $"tile pixel {tile}");
        // A light texel shows the tint itself and a dark one about half of it, (0.5, 0.275, 0.05).
        XnaColor mesh = At(new Vector2(2.1f, -1.6f));
        Assert.True(Near(SmokeScene.MeshTint, mesh) || Near(new Color(0.5f, 0.275f, 0.05f, 1f), mesh), $"mesh pixel {mesh}");
        // The box starts at (24, 24), where TextLine draws, and has the measured size. Change both
        // places together.
        Assert.True(BrightPixels(pixels, width, 24, 24, (int)textSize.X, (int)textSize.Y) > 200, "the text line is missing");
        Assert.True(textSize.X > 600, $"text measured {textSize}");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Counts near-white pixels in a box of a row-by-row image. The box must lie inside the image,
    /// as nothing is clipped: past the right edge the index runs into the next row.
    /// </summary>
    private static int BrightPixels(XnaColor[] pixels, int width, int x0, int y0, int w, int h)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                XnaColor p = pixels[y * width + x];
                if (p.R > 200 && p.G > 200 && p.B > 200)
                    count++;
            }
        }
        return count;
    }

    private static void AssertColor(Color expected, XnaColor actual) =>
        Assert.True(Near(expected, actual), $"expected {expected.ToColor32()}, got {actual}");

    private static bool Near(Color expected, XnaColor actual)
    {
        var e = expected.ToColor32();
        // Allows 3 steps of 255 per channel for rounding and blending, and ignores alpha.
        return Math.Abs(e.R - actual.R) <= 3 && Math.Abs(e.G - actual.G) <= 3 && Math.Abs(e.B - actual.B) <= 3;
    }

    /// <summary>A render-stage system after the host's: draws one line of text over the world, as the UI will.</summary>
    private sealed class TextLine(ScreenCanvas canvas) : IFrameSystem
    {
        public void RunStage(FrameStage stage)
        {
            canvas.Begin();
            canvas.DrawText(Line, new Vector2(24, 24), 28f, Color.White);
            canvas.End();
        }
    }
}
