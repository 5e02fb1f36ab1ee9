using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.UI;

/// <summary>A background picture: a packaged image by resource path, or a sprite made at run time.</summary>
public sealed class StyleImage
{
    private StyleImage(string? path, Sprite? sprite)
    {
        Path = path;
        Sprite = sprite;
    }

    /// <summary>The value of "background-image: none": no picture, overriding a sheet's image.</summary>
    public static readonly StyleImage None = new(null, null);

    public string? Path { get; }

    /// <summary>A sprite given directly; null for an image named by path.</summary>
    public Sprite? Sprite { get; }

    public bool IsNone => Path is null && Sprite is null;

    public static StyleImage FromPath(string path) =>
        new(string.IsNullOrWhiteSpace(path) ? throw new ArgumentException("An image path must not be empty.", nameof(path)) : path, null);

    public static StyleImage FromSprite(Sprite sprite) => new(null, sprite ?? throw new ArgumentNullException(nameof(sprite)));

    /// <summary>Two images are the same when they name the same path or the same sprite.</summary>
    public override bool Equals(object? obj) =>
        obj is StyleImage other && other.Path == Path && ReferenceEquals(other.Sprite, Sprite);

    public override int GetHashCode() => HashCode.Combine(Path, Sprite);

    public override string ToString() => IsNone ? "none" : Sprite is not null ? $"sprite({Sprite.Name})" : $"url(\"{Path}\")";
}
