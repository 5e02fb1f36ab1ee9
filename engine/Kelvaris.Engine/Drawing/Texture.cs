namespace Kelvaris.Engine.Drawing;

/// <summary>
/// An RGBA texture of 8 bits per channel whose pixels live on the CPU, so drawing code works without a window.
/// Row 0 is the bottom row; a pixel array is read row by row from the bottom row up, each row from the left.
/// Every change raises <see cref="Version"/>; the platform uploads the texture lazily when it next draws it
/// with a version it has not seen, with its mipmaps (smaller copies the GPU samples when the texture is drawn smaller
/// than its pixels, so thin outlines stay whole when zoomed out) unless <see cref="Mipmaps"/> is off.
/// </summary>
public sealed class Texture
{
    private readonly Color32[] _pixels;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    /// <summary>
    /// A shared 1 × 1 opaque white texture: the texture of a material that has none. Made with the type, since a
    /// lazy one could be made twice by two threads at once (tests run their runtimes side by side).
    /// </summary>
    public static Texture White { get; } = CreateWhite();

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Whether the GPU copy has mipmaps; on by default. Read when the texture is first drawn.</summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>Raised by every pixel change.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, bottom row first.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color)
    {
        _pixels[Index(x, y)] = color;
        Version++;
    }

    public void SetPixel(int x, int y, Color color) => SetPixel(x, y, color.ToColor32());

    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        CheckLength(pixels.Length);
        pixels.CopyTo(_pixels);
        Version++;
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        CheckLength(pixels.Length);
        for (int i = 0; i < pixels.Length; i++)
            _pixels[i] = pixels[i].ToColor32();
        Version++;
    }

    public void Fill(Color32 color)
    {
        Array.Fill(_pixels, color);
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside the {Width} x {Height} texture '{Name}'.");
        return y * Width + x;
    }

    private void CheckLength(int length)
    {
        if (length != _pixels.Length)
            throw new ArgumentException($"Texture '{Name}' has {_pixels.Length} pixels, got {length}.", nameof(length));
    }

    private static Texture CreateWhite()
    {
        var texture = new Texture(1, 1, "White") { Filter = TextureFilter.Point };
        texture.Fill(new Color32(255, 255, 255, 255));
        return texture;
    }
}
