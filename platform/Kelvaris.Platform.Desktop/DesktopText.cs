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

    /// <summary>The side of a glyph atlas, and of the solid white block kept in its corner.</summary>
    private const int AtlasSize = 1024, WhiteSize = 4;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly Dictionary<Texture2D, System.Numerics.Vector2> _whiteSpots = [];

    public DesktopText(string fontsDirectory, GraphicsDevice? device = null)
    {
        _regular = Load(Path.Combine(fontsDirectory, RegularFile), Atlas(device));
        _bold = Load(Path.Combine(fontsDirectory, BoldFile), Atlas(device));
    }

    /// <summary>
    /// A texture coordinate of solid white in a glyph atlas, when the texture is one with such a block: shapes drawn
    /// with it join the text's batch instead of switching textures around every text.
    /// </summary>
    internal bool TryWhiteSpot(Texture2D texture, out System.Numerics.Vector2 uv) => _whiteSpots.TryGetValue(texture, out uv);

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
        foreach (var atlas in _whiteSpots.Keys)
            atlas.Dispose();
    }

    private SpriteFontBase Font(float size, bool bold) => (bold ? _bold : _regular).GetFont(Math.Max(1f, size));

    /// <summary>The first glyph atlas, with a white block in its corner that the glyph packer leaves alone.</summary>
    private Texture2D? Atlas(GraphicsDevice? device)
    {
        if (device is null)
            return null;
        var atlas = new Texture2D(device, AtlasSize, AtlasSize, false, SurfaceFormat.Color);
        var white = new Microsoft.Xna.Framework.Color[WhiteSize * WhiteSize];
        Array.Fill(white, Microsoft.Xna.Framework.Color.White);
        atlas.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, 0, WhiteSize, WhiteSize), white, 0, white.Length);
        _whiteSpots[atlas] = new System.Numerics.Vector2(WhiteSize / 2f / AtlasSize, WhiteSize / 2f / AtlasSize);
        return atlas;
    }

    private static FontSystem Load(string path, Texture2D? atlas)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file '{path}' is missing; the game ships it in content/fonts.", path);
        var system = atlas is null
            ? new FontSystem()
            : new FontSystem(new FontSystemSettings
            {
                TextureWidth = AtlasSize,
                TextureHeight = AtlasSize,
                ExistingTexture = atlas,
                ExistingTextureUsedSpace = new Microsoft.Xna.Framework.Rectangle(0, 0, WhiteSize, WhiteSize),
            });
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }
}
