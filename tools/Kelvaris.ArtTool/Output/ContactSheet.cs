/*
 * Collects picture paths and renders them as one labelled PNG for looking over at game size. Add
 * queues a single picture and AddArt queues a folder scan; nothing is opened until Save, which
 * asks Layout to decode the pictures and assign rectangles, then paints and writes the sheet.
 * Paths are relative to the content root, use forward slashes and carry no extension, because
 * Layout appends ".png" and PixelsPerUnitOf appends ".sprite.json" to the same string. Order
 * matters: a heading is placed whenever the group differs from the previous item's, so items of
 * one group should be queued together.
 */
using System.Text.Json;
using SkiaSharp;

namespace Kelvaris.ArtTool.Output;

/// <summary>
/// Lays pictures out on one sheet, each at the size the game shows it: world sprites at the default zoom's pixels per
/// world unit, icons and portraits at their panel size. Rows break by group; every picture is labelled.
/// </summary>
public sealed class ContactSheet(string contentRoot, float worldPixelsPerUnit = ArtScale.DefaultZoomPixelsPerUnit)
{
    private const int Width = 1600;
    private const int Pad = 10;
    private static readonly SKColor Ground = new(0x3A, 0x22, 0x1C);

    /// <summary>
    /// A null UiSize marks a world sprite, scaled by pixels per unit; a number is the width in
    /// pixels the picture is fitted to.
    /// </summary>
    private readonly List<(string Group, string Path, float? UiSize)> _items = [];

    /// <summary>Panel sizes, in pixels, of the icons and portraits on the HUD and in the profile window.</summary>
    public const float IconPanelSize = 48f, AvatarPanelSize = 96f;

    public int Count => _items.Count;

    public void Add(string group, string path, float? uiSize = null) => _items.Add((group, path, uiSize));

    /// <summary>Every picture under the art folder whose path contains the filter, grouped by folder.</summary>
    public void AddArt(string filter = "")
    {
        var art = Path.Combine(contentRoot, ArtPaths.Root);
        // Ordinal sorting makes the sheet's order independent of the file system and of the
        // machine's culture.
        foreach (var png in Directory.EnumerateFiles(art, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Cutting four characters removes ".png", and the slashes are normalised so filters
            // and group names match on Windows too.
            var path = Path.GetRelativePath(contentRoot, png)[..^4].Replace('\\', '/');
            if (!path.Contains(filter, StringComparison.Ordinal))
                continue;
            var group = Path.GetDirectoryName(path)!.Replace('\\', '/');
            float? ui = group.EndsWith("Icons", StringComparison.Ordinal) ? IconPanelSize : group.EndsWith("Avatars", StringComparison.Ordinal) ? AvatarPanelSize : null;
            Add(group, path, ui);
        }
    }

    /// <summary>
    /// Overwrites an existing file. Queued items stay in the list, so a second call decodes and
    /// draws them again.
    /// </summary>
    public void Save(string file)
    {
        var fontFile = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");
        using var typeface = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var font = new SKFont(typeface, 11);
        using var title = new SKFont(typeface, 16);
        // The height must be known before the bitmap can be created, so layout runs as a separate
        // pass ahead of painting.
        var placed = Layout(out int height);
        using var bitmap = Canvas.Paint(Width, height, canvas =>
        {
            canvas.Clear(Ground);
            using var text = new SKPaint { Color = new SKColor(0xF0, 0xE6, 0xD8), IsAntialias = true };
            using var paint = new SKPaint { IsAntialias = true };
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            foreach (var p in placed)
            {
                // An entry without a bitmap is a group heading; its rectangle has no width and
                // only gives the text's left edge and baseline.
                if (p.Bitmap is null)
                {
                    canvas.DrawText(p.Label, p.Rect.Left, p.Rect.Bottom, SKTextAlign.Left, title, text);
                    continue;
                }

                using var image = SKImage.FromBitmap(p.Bitmap);
                canvas.DrawImage(image, p.Rect, sampling, paint);
                canvas.DrawText(p.Label, p.Rect.Left, p.Rect.Bottom + 12, SKTextAlign.Left, font, text);
            }
        });
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var data = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
        // Layout hands its decoded bitmaps over to this method, which can release them only after
        // painting is done.
        foreach (var p in placed)
            p.Bitmap?.Dispose();
    }

    /// <summary>
    /// Flows pictures left to right, where y is the top of the current row and rowHeight its
    /// tallest picture so far. With nothing queued the height is 10 + 0 + 30 = 40, so the sheet is
    /// still a valid bitmap.
    /// </summary>
    private List<(SKRect Rect, SKBitmap? Bitmap, string Label)> Layout(out int height)
    {
        var placed = new List<(SKRect, SKBitmap?, string)>();
        float x = Pad, y = Pad, rowHeight = 0;
        string? group = null;
        foreach (var (g, path, uiSize) in _items)
        {
            if (g != group)
            {
                // Closes the previous group's last row; the extra 24 leaves space for that row's
                // labels and is not needed above the first heading.
                y += rowHeight + (group is null ? 0 : 24);
                placed.Add((new SKRect(Pad, y, Pad, y + 16), null, g));
                y += 24;
                x = Pad;
                rowHeight = 0;
                group = g;
            }

            var bitmap = SKBitmap.Decode(Path.Combine(contentRoot, path + ".png"));
            float ppu = PixelsPerUnitOf(path);
            // A UI picture 96 pixels wide with size 48 gets scale 0.5, its height following in
            // proportion. A world sprite stored at twice the sheet's pixels per unit is halved as
            // well.
            float scale = uiSize is { } size ? size / bitmap.Width : worldPixelsPerUnit / ppu;
            float w = bitmap.Width * scale, h = bitmap.Height * scale;
            // Narrow pictures still take 64 pixels, leaving some width for the label. Icons 48
            // wide therefore advance x by 74, and 21 of them fit in a row.
            float cell = MathF.Max(w, 64);
            if (x + cell > Width - Pad)
            {
                x = Pad;
                // Labels have their baseline 12 pixels below the picture, so the 18 keeps the next
                // row clear of them.
                y += rowHeight + 18;
                rowHeight = 0;
            }

            placed.Add((new SKRect(x, y, x + w, y + h), bitmap, Path.GetFileName(path)));
            x += cell + Pad;
            rowHeight = MathF.Max(rowHeight, h);
        }

        height = (int)(y + rowHeight + 30);
        return placed;
    }

    /// <summary>
    /// Falls back to the standard density when the settings file or its property is absent;
    /// malformed JSON throws.
    /// </summary>
    private float PixelsPerUnitOf(string path)
    {
        var file = Path.Combine(contentRoot, path + ".sprite.json");
        if (!File.Exists(file))
            return ArtScale.PixelsPerUnit;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.TryGetProperty("PixelsPerUnit", out var v) ? v.GetSingle() : ArtScale.PixelsPerUnit;
    }
}
