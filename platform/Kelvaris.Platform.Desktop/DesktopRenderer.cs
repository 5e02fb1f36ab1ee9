using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// The render stage in the window: clears to the first camera's background colour (black without a camera),
/// then draws every camera's draw list over the whole window in the render system's camera order.
/// </summary>
internal sealed class DesktopRenderer(GraphicsDevice device, RenderSystem render, WorldBatcher batcher) : IFrameSystem
{
    public void RunStage(FrameStage stage)
    {
        PresentationParameters pp = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        IReadOnlyList<Camera> cameras = render.Cameras;
        device.Clear(cameras.Count > 0 ? Colors.Premultiplied(cameras[0].BackgroundColor.WithAlpha(1f)) : Microsoft.Xna.Framework.Color.Black);
        foreach (Camera camera in cameras)
        {
            if (!camera.IsAlive)
                continue;
            batcher.Begin(camera.View);
            camera.DrawList.Draw(batcher);
            batcher.End();
        }
    }
}
