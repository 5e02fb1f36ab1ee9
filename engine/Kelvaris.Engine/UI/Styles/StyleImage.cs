namespace Kelvaris.Engine.UI;

/// <summary>A background picture: a packaged image by resource path.</summary>
public sealed class StyleImage
{
    private StyleImage(string? path) => Path = path;

    /// <summary>The value of "background-image: none": no picture, overriding a sheet's image.</summary>
    public static readonly StyleImage None = new(null);

    public string? Path { get; }

    public bool IsNone => Path is null;

    public static StyleImage FromPath(string path) =>
        new(string.IsNullOrWhiteSpace(path) ? throw new ArgumentException("An image path must not be empty.", nameof(path)) : path);

    public override string ToString() => IsNone ? "none" : $"url(\"{Path}\")";
}
