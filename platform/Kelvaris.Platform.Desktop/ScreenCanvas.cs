using Kelvaris.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Kelvaris.Engine.Drawing.Color;
using Texture = Kelvaris.Engine.Drawing.Texture;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Drawing in screen pixels over the world, origin at the top left (the UI's space): engine textures, filled
/// rectangles and text, with premultiplied alpha blending like the world. Call <see cref="Begin"/> and
/// <see cref="End"/> around a batch, inside the render stage.
/// </summary>
public sealed class ScreenCanvas : IDisposable
{
    private readonly TextureCache _textures;

    internal ScreenCanvas(GraphicsDevice device, TextureCache textures, DesktopText text)
    {
        Device = device;
        _textures = textures;
        Text = text;
        Batch = new SpriteBatch(device);
    }

    public GraphicsDevice Device { get; }
    public SpriteBatch Batch { get; }
    public DesktopText Text { get; }

    /// <summary>Width and height of the back buffer in pixels.</summary>
    public (int Width, int Height) Size => (Device.PresentationParameters.BackBufferWidth, Device.PresentationParameters.BackBufferHeight);

    public void Begin(RasterizerState? rasterizer = null) =>
        Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer ?? RasterizerState.CullNone);

    public void End() => Batch.End();

    /// <summary>A texture stretched over a rectangle (top-left origin), tinted.</summary>
    public void DrawTexture(Texture texture, Rect destination, EngineColor tint) =>
        Batch.Draw(_textures.Get(texture), ToXna(destination), Colors.Premultiplied(tint));

    /// <summary>A sprite's part of its texture stretched over a rectangle (top-left origin), tinted.</summary>
    public void DrawSprite(Sprite sprite, Rect destination, EngineColor tint)
    {
        Rect r = sprite.Rect;
        var source = new XnaRectangle((int)r.X, (int)(sprite.Texture.Height - r.YMax), (int)r.Width, (int)r.Height);
        Batch.Draw(_textures.Get(sprite.Texture), ToXna(destination), source, Colors.Premultiplied(tint));
    }

    public void FillRectangle(Rect rectangle, EngineColor color) => DrawTexture(Texture.White, rectangle, color);

    public void DrawText(string text, System.Numerics.Vector2 topLeft, float size, EngineColor color, bool bold = false) =>
        Text.Draw(Batch, text, topLeft, size, color, bold);

    public Texture2D GpuTexture(Texture texture) => _textures.Get(texture);

    /// <summary>Where a picture drawn as part of a batch is on the GPU (see <see cref="TextureCache.Place"/>).</summary>
    public GpuPlace Place(Texture texture) => _textures.Place(texture);

    /// <summary>Where a texture a batch holds reads plain white: a glyph atlas's white block or an atlas page's white slot.</summary>
    internal bool TryWhiteSpot(Texture2D texture, out System.Numerics.Vector2 uv) =>
        Text.TryWhiteSpot(texture, out uv) || _textures.TryWhiteSpot(texture, out uv);

    public void Dispose() => Batch.Dispose();

    private static XnaRectangle ToXna(Rect r) =>
        new((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
}
