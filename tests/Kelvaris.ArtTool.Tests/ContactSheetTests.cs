/*
 * Draws two PNG files into the screenshots folder for a person to look at; the assertions only
 * catch a nearly empty file or a sheet with too few pictures. The first test leaves the drawing to
 * ContactSheet. The second paints an isometric base by hand: ground cells, then buildings from
 * back to front, then troopers and a drone. Place works out the screen rectangle of a picture from
 * its pivot and scale, and Working needs that rectangle to lay the glow and the spinning parts
 * over the building.
 */
using Kelvaris.Army;
using Kelvaris.ArtTool.Output;
using SkiaSharp;

namespace Kelvaris.ArtTool.Tests;

/// <summary>Sheets to look at: every picture at its in-game size, and a small base laid out on the home grid.</summary>
public sealed class ContactSheetTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share a rig.
    /// </summary>
    private readonly ArtRig _rig = new();

    [Fact]
    public void A_contact_sheet_shows_every_picture_at_its_in_game_size()
    {
        var sheet = new ContactSheet(ArtRig.ContentRoot);
        sheet.AddArt();

        var file = ArtRig.ScreenshotPath("art-contact-sheet.png");
        sheet.Save(file);

        Assert.True(new FileInfo(file).Length > 10_000);
        // A path named by several owners counts once. The sheet may hold more pictures than the
        // definitions name, but not fewer.
        Assert.True(sheet.Count >= _rig.NamedPictures().Select(n => n.Path).Distinct().Count());
    }

    [Fact]
    public void A_base_preview_puts_each_building_on_its_footprint_cells()
    {
        const float ppu = ArtScale.DefaultZoomPixelsPerUnit;
        const int width = 1280, height = 720;
        var origin = new SKPoint(width / 2f, height - 40);
        // Isometric projection: a step in x goes half a unit right and a quarter up, a step in y
        // half a unit left and a quarter up. Cell (1, 1) therefore lies straight above the origin
        // by half a unit. Height is subtracted because screen y grows downwards.
        SKPoint Cell(float x, float y) => new(origin.X + ((x - y) * 0.5f * ppu), origin.Y - ((x + y) * 0.25f * ppu));
        // X and Y are the footprint's corner nearest the viewer, not its centre.
        var layout = new (string Id, int Level, int X, int Y)[]
        {
            ("command_station", 10, 8, 8), ("regolith_extractor", 3, 4, 2), ("regolith_extractor", 10, 2, 4), ("regolith_silo", 5, 6, 3),
            ("regolith_silo", 10, 3, 6), ("drone_hub", 4, 13, 8), ("barracks", 6, 8, 13), ("vehicle_bay", 8, 12, 12),
            ("pulse_turret", 2, 5, 11), ("pulse_turret", 8, 11, 5), ("rail_cannon", 7, 14, 3), ("deep_drill", 6, 3, 13),
        };

        using var bitmap = Canvas.Paint(width, height, c =>
        {
            c.Clear(new SKColor(0x2A, 0x18, 0x16));
            using var grid = new SKPaint { Color = new SKColor(255, 255, 255, 50), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
            using var soil = new SKPaint { Color = new SKColor(0x6B, 0x33, 0x22), IsAntialias = true };
            for (var x = 0; x < 18; x++)
            {
                for (var y = 0; y < 18; y++)
                {
                    using var cell = Drawing.Paths.Polygon([Cell(x, y), Cell(x + 1, y), Cell(x + 1, y + 1), Cell(x, y + 1)], close: true);
                    c.DrawPath(cell, soil);
                    c.DrawPath(cell, grid);
                }
            }

            // A larger x + y lies farther back, so it is painted first and nearer buildings
            // overlap it. The vehicle bay (12 + 12 = 24) comes first, the two extractors (sum 6)
            // last.
            foreach (var (id, level, x, y) in layout.OrderByDescending(b => b.X + b.Y))
            {
                var building = _rig.Buildings.Find(id)!;
                int n = building.Footprint;
                // The centre of the footprint, where the sprite's pivot belongs: a footprint of 3
                // at (8, 8) centres on (9.5, 9.5).
                var at = Cell(x + (n / 2f), y + (n / 2f));
                var body = Place(c, building.SpriteAt(level)!, at, ppu);
                Working(c, building, body, ppu);
            }

            var trooper = _rig.Units.Find("trooper")!.AnimationSet!;
            foreach (var (facing, i) in Enum.GetValues<DrawnFacing>().Select((f, i) => (f, i)))
            {
                trooper.TryGetClip(facing, out var clip);
                // The remainder keeps the index inside the clip and shows a different step of the
                // walk from one facing to the next. The scale is corrected by the true world
                // height over the frame's height in units, so a frame drawn at
                // ArtScale.PixelsPerUnit comes out exactly WorldHeight units tall.
                _ = Place(c, clip!.Walk[i % clip.Walk.Count]!, Cell(6.5f + (i * 0.7f), 7.5f), ppu * trooper.WorldHeight / (ArtScale.UnitFrameHeight(trooper.WorldHeight) / ArtScale.PixelsPerUnit));
            }

            // Lifted 60 screen pixels above its cell, so that it hovers.
            _ = Place(c, ArtPaths.ConstructionDrone, Cell(13.5f, 9.5f) + new SKPoint(0, -60), ppu);
        });
        var file = ArtRig.ScreenshotPath("art-base-preview.png");
        // The block form closes the stream before the file's length is read below.
        using (var data = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(file))
            data.SaveTo(stream);

        Assert.True(new FileInfo(file).Length > 10_000);
    }

    /// <summary>The work animation at its brightest: the glow mask over the body and each spinning part at its anchor.</summary>
    private void Working(SKCanvas canvas, Kelvaris.Buildings.BuildingDefinition building, SKRect body, float screenPixelsPerUnit)
    {
        // A building in the layout must have work effects with a glow mask, or this throws.
        var fx = building.WorkFx!;
        using var glow = SKBitmap.Decode(Path.Combine(ArtRig.ContentRoot, fx.GlowMask! + ".png"));
        using var glowImage = SKImage.FromBitmap(glow);
        using var faint = new SKPaint { Color = new SKColor(255, 255, 255, 230) };
        // The mask is stretched over the body's rectangle, which lines up only because mask and
        // body share size and pivot; ShippedArtTests checks that.
        canvas.DrawImage(glowImage, body, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), faint);
        foreach (var part in fx.Parts.Where(p => p!.Mode == Kelvaris.Buildings.WorkPartMode.Spin))
        {
            var sprite = _rig.Load(part!.Sprite!)!;
            using var bitmap = SKBitmap.Decode(Path.Combine(ArtRig.ContentRoot, part.Sprite! + ".png"));
            using var image = SKImage.FromBitmap(bitmap);
            // Size is the part's height in world units; the width follows from the sprite's
            // proportions.
            float h = part.Size * screenPixelsPerUnit, w = h * sprite.Width / sprite.Height;
            // Anchors are fractions of the body counted from its bottom left. On a body 100 wide
            // and 80 high, (0.5, 0.25) is 50 from the left and 20 above the bottom.
            var centre = new SKPoint(body.Left + (part.Anchor.X * body.Width), body.Bottom - (part.Anchor.Y * body.Height));
            // Flatten shrinks the height only, and half of the flattened height is subtracted so
            // that the part stays centred on its anchor.
            canvas.DrawImage(image, SKRect.Create(centre.X - (w / 2f), centre.Y - (h * part.Flatten / 2f), w, h * part.Flatten), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), faint);
        }
    }

    /// <summary>Draws a picture with its pivot on a screen point, at the screen's pixels per world unit; returns where.</summary>
    private SKRect Place(SKCanvas canvas, string path, SKPoint at, float screenPixelsPerUnit)
    {
        using var bitmap = SKBitmap.Decode(Path.Combine(ArtRig.ContentRoot, path + ".png"));
        // Skia draws its own decoded bitmap, while pivot and scale come from the game's loader, so
        // the preview follows the sprite's settings.
        var picture = _rig.Load(path)!;
        float scale = screenPixelsPerUnit / picture.PixelsPerUnit;
        float w = bitmap.Width * scale, h = bitmap.Height * scale;
        // The pivot counts from the bottom but the rectangle starts at the top, hence 1 - Pivot.Y.
        // For a 100 by 80 picture with pivot (0.5, 0.25) at (200, 200), left is 150 and top is
        // 140.
        var rect = SKRect.Create(at.X - (picture.Pivot.X * w), at.Y - ((1f - picture.Pivot.Y) * h), w, h);
        using var image = SKImage.FromBitmap(bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        return rect;
    }
}
