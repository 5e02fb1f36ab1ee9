using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Kelvaris.Engine.Drawing.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Text in the window through FontStashSharp with the shipped DejaVu Sans, regular and bold (Latin, Azerbaijani
/// and Cyrillic). Positions and sizes are screen pixels with the origin at the top left, the way text is laid
/// out; glyphs are rasterised on demand per size.
/// </summary>
public sealed class DesktopText : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    public DesktopText(string fontsDirectory)
    {
        _regular = Load(Path.Combine(fontsDirectory, RegularFile));
        _bold = Load(Path.Combine(fontsDirectory, BoldFile));
    }

    /// <summary>The width and height of a text drawn at a pixel size (lines split at "\n").</summary>
    public System.Numerics.Vector2 Measure(string text, float size, bool bold = false)
    {
        XnaVector2 s = Font(size, bold).MeasureString(text);
        return new System.Numerics.Vector2(s.X, s.Y);
    }

    /// <summary>The distance between two baselines at a pixel size.</summary>
    public float LineHeight(float size, bool bold = false) => Font(size, bold).LineHeight;

    /// <summary>Draws into a sprite batch that the caller has begun with premultiplied alpha blending.</summary>
    public void Draw(SpriteBatch batch, string text, System.Numerics.Vector2 topLeft, float size, EngineColor color, bool bold = false) =>
        Font(size, bold).DrawText(batch, text, new XnaVector2(topLeft.X, topLeft.Y), Colors.Premultiplied(color));

    /// <summary>Draws as glyph quads through a renderer of the caller's (the UI's triangle batch); the colour is straight alpha.</summary>
    internal void Draw(FontStashSharp.Interfaces.IFontStashRenderer2 renderer, string text, System.Numerics.Vector2 topLeft, float size,
        EngineColor color, bool bold = false) =>
        Font(size, bold).DrawText(renderer, text, new XnaVector2(topLeft.X, topLeft.Y), Colors.Premultiplied(color));

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private SpriteFontBase Font(float size, bool bold) => (bold ? _bold : _regular).GetFont(Math.Max(1f, size));

    private static FontSystem Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file '{path}' is missing; the game ships it in content/fonts.", path);
        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }
}
