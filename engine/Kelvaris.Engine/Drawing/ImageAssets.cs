using System.Numerics;
using System.Runtime.InteropServices;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;
using StbImageSharp;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Textures and sprites from image files (PNG) among the packaged resources, by path without the extension
/// ("art/buildings/silo" reads "art/buildings/silo.png"). Each file is decoded once and its texture shared; a sprite
/// covers the whole image with the settings of its "name.sprite.json" (or <see cref="SpriteSettings"/>' defaults), or
/// with a pivot and pixels per unit the caller gives. It registers <see cref="Texture"/> and <see cref="Sprite"/> with
/// the resource store, so style sheets ("background-image: url(…)") and configuration assets name images by path.
/// A missing or undecodable file gives null and one log line.
/// </summary>
public sealed class ImageAssets
{
    private readonly ResourceStore _resources;
    private readonly Logger _logger;
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Vector2 Pivot, float PixelsPerUnit), Sprite> _sprites = new();
    private readonly Dictionary<string, Sprite?> _ownSprites = new(StringComparer.Ordinal);

    public ImageAssets(ResourceStore resources, Logger logger)
    {
        _resources = resources ?? throw new ArgumentNullException(nameof(resources));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        resources.RegisterLoader(LoadTexture);
        resources.RegisterLoader(LoadSprite);
    }

    /// <summary>Bytes of pixels held by the textures decoded so far (four a pixel).</summary>
    public long DecodedBytes { get; private set; }

    /// <summary>The image's texture, decoded on first use and shared after; null when there is no such image.</summary>
    public Texture? LoadTexture(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (_textures.TryGetValue(path, out var cached))
            return cached;
        var texture = Decode(path);
        _textures[path] = texture;
        return texture;
    }

    /// <summary>
    /// A sprite of the whole image with the image's own settings ("name.sprite.json", else the defaults). The settings
    /// file is read once per path: callers ask for the same sprite every frame.
    /// </summary>
    public Sprite? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (_ownSprites.TryGetValue(path, out var cached))
            return cached;
        var settings = SettingsOf(path);
        var sprite = LoadSprite(path, settings.Pivot, settings.PixelsPerUnit);
        _ownSprites[path] = sprite;
        return sprite;
    }

    /// <summary>A sprite of the whole image with this pivot and scale; the same arguments give the same sprite.</summary>
    public Sprite? LoadSprite(string path, Vector2 pivot, float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Pixels per unit must be positive, got {pixelsPerUnit}.");
        if (_sprites.TryGetValue((path, pivot, pixelsPerUnit), out var cached))
            return cached;
        if (LoadTexture(path) is not { } texture)
            return null;
        var sprite = Sprite.Create(texture, pivot, pixelsPerUnit, Path.GetFileName(path));
        _sprites[(path, pivot, pixelsPerUnit)] = sprite;
        return sprite;
    }

    /// <summary>The settings beside the image, or the defaults.</summary>
    public SpriteSettings SettingsOf(string path) =>
        _resources.Exists(path + ".sprite.json") ? _resources.LoadJson<SpriteSettings>(path + ".sprite.json") ?? new SpriteSettings() : new SpriteSettings();

    private Texture? Decode(string path)
    {
        var bytes = _resources.LoadBytes(FileOf(path));
        if (bytes is null)
        {
            _logger.Warning($"Image '{path}' not found.");
            return null;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            // The decoder reports a damaged or unknown file with plain exceptions of several kinds.
            _logger.Error($"Image '{path}' cannot be decoded: {ex.Message}");
            return null;
        }
        var settings = SettingsOf(path);
        var texture = new Texture(image.Width, image.Height, Path.GetFileName(path)) { Filter = settings.Filter, Wrap = settings.Wrap };
        texture.SetPixels(BottomRowFirst(image));
        DecodedBytes += 4L * image.Width * image.Height;
        return texture;
    }

    /// <summary>The PNG file of a path: "path.png" first, so a settings file of the same name is never taken for it.</summary>
    private string FileOf(string path) =>
        !Path.HasExtension(path) && _resources.Exists(path + ".png") ? path + ".png" : path;

    /// <summary>Image files store the top row first; textures keep the bottom row first.</summary>
    private static Color32[] BottomRowFirst(ImageResult image)
    {
        var source = MemoryMarshal.Cast<byte, Color32>(image.Data);
        var pixels = new Color32[image.Width * image.Height];
        for (var row = 0; row < image.Height; row++)
            source.Slice(row * image.Width, image.Width).CopyTo(pixels.AsSpan((image.Height - 1 - row) * image.Width, image.Width));
        return pixels;
    }
}
