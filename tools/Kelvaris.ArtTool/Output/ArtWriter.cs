using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Output;

/// <summary>
/// Writes the pictures under the content folder: "path.png" and beside it "path.sprite.json" with the pivot and the
/// pixels per unit the sprite loader reads.
/// </summary>
public sealed class ArtWriter(string contentRoot)
{
    public int Written { get; private set; }

    public long Bytes { get; private set; }

    public void Write(string path, SKBitmap bitmap, Vector2 pivot, float pixelsPerUnit = ArtScale.PixelsPerUnit)
    {
        var file = Path.Combine(contentRoot, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var image = SKImage.FromBitmap(bitmap))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(file))
        {
            data.SaveTo(stream);
            Bytes += data.Size;
        }

        File.WriteAllText(Path.Combine(contentRoot, path + ".sprite.json"), SettingsJson(pivot, pixelsPerUnit));
        Written++;
    }

    public static string SettingsJson(Vector2 pivot, float pixelsPerUnit) => string.Create(CultureInfo.InvariantCulture,
        $"{{\n  \"PivotX\": {Round(pivot.X)},\n  \"PivotY\": {Round(pivot.Y)},\n  \"PixelsPerUnit\": {pixelsPerUnit}\n}}\n");

    private static float Round(float v) => MathF.Round(v, 5);
}
