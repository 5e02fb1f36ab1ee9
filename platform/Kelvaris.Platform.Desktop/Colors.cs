using EngineColor = Kelvaris.Engine.Drawing.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// The one alpha conversion: the engine keeps straight alpha, the GPU side premultiplies (textures on upload,
/// vertex and text colours here) and blends with the premultiplied alpha blend.
/// </summary>
public static class Colors
{
    public static XnaColor Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
