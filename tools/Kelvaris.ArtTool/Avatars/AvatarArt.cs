/*
 * Paints the avatar portraits from a table of looks, plus one silhouette for players without a
 * photo. Write walks the table and Portrait stacks flat shapes from back to front, so the order of
 * its calls decides what covers what. Hair and Visor both branch on the look's headgear number and
 * have to agree about it. The shapes use literal pixel coordinates for a 160-pixel square, centred
 * on x = 80; only the backdrop follows the size constant.
 */
using Kelvaris.ArtTool.Drawing;
using Kelvaris.ArtTool.Icons;
using Kelvaris.ArtTool.Output;
using Kelvaris.Profile;
using SkiaSharp;

namespace Kelvaris.ArtTool.Avatars;

/// <summary>
/// Twelve portraits of the planet's colonists, each told apart by its backdrop, headgear, face and visor, and the
/// no-photo silhouette.
/// </summary>
public static class AvatarArt
{
    /// <summary>
    /// Changing the size resizes the canvas and backdrop but not the figure, whose coordinates are
    /// fixed.
    /// </summary>
    private const int S = ArtScale.AvatarSize;

    /// <summary>
    /// Headgear picks the shapes: 0 short hair, 1 a cap, 2 long hair, 3 a crest, 4 a helmet. Values
    /// 3 and 4 also get the wide visor in place of eyes.
    /// </summary>
    private sealed record Look(Rgb Backdrop, Rgb Skin, Rgb Suit, Rgb Hair, int Headgear, Rgb Visor, bool Beard);

    private static readonly Rgb[] Skins = [Rgb.Hex(0xF1C8A5), Rgb.Hex(0xD79E74), Rgb.Hex(0xA86F4C), Rgb.Hex(0x6E4530), Rgb.Hex(0xE8B990), Rgb.Hex(0x8C5A3C)];

    /// <summary>
    /// The row's position is its identity: row 0 becomes avatar_01, so inserting or reordering rows
    /// changes the picture behind an existing number. Add new rows at the end.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(Palette.Team, Skins[0], Palette.Gunmetal, Rgb.Hex(0x4A2E1E), 0, Palette.Visor, false),
        new(Palette.DefenceRed, Skins[2], Palette.Dark, Rgb.Hex(0x1C1618), 1, Palette.Gold, true),
        new(Palette.MilitaryGreen, Skins[1], Palette.MilitaryGreen.Mix(Palette.Dark, 0.5f), Rgb.Hex(0xC9803A), 2, Palette.Helion, false),
        new(Palette.HubViolet, Skins[3], Palette.Hull, Rgb.Hex(0x101014), 3, Palette.RailMagenta, false),
        new(Palette.EconomyAmber, Skins[4], Palette.Rust, Rgb.Hex(0xE7D07A), 0, Palette.Visor, true),
        new(Palette.CoreCyan, Skins[5], Palette.Gunmetal, Rgb.Hex(0xE8E8E8), 4, Palette.CoreCyan, false),
        new(Palette.RailMagenta, Skins[0], Palette.HubViolet.Mix(Palette.Dark, 0.4f), Rgb.Hex(0xB23A48), 3, Palette.Gold, false),
        new(Palette.Lava, Skins[2], Palette.Sand.Mix(Palette.Rust, 0.3f), Rgb.Hex(0x2B1B12), 2, Palette.MilitaryGreen, true),
        new(Palette.Helion, Skins[1], Palette.Team.Mix(Palette.Dark, 0.3f), Rgb.Hex(0x603A22), 1, Palette.Visor, false),
        new(Palette.StorageSand, Skins[3], Palette.Gunmetal, Rgb.Hex(0x0E0E10), 4, Palette.Lava, true),
        new(Palette.Gold, Skins[4], Palette.DefenceRed.Mix(Palette.Dark, 0.4f), Rgb.Hex(0x8A8A8A), 0, Palette.DefenceRed, false),
        new(Palette.Hull, Skins[5], Palette.MilitaryGreen.Mix(Palette.Gunmetal, 0.6f), Rgb.Hex(0x3A2416), 2, Palette.Gold, false),
    ];

    public static int Count => Looks.Length;

    public static void Write(ArtWriter writer)
    {
        // Rows beyond the catalog's maximum are not drawn, and a table shorter than the maximum
        // simply yields fewer files.
        for (var i = 0; i < Math.Min(Looks.Length, AvatarCatalog.MaxCount); i++)
        {
            var look = Looks[i];
            using var bitmap = Canvas.Paint(S, S, c => Portrait(new IconPen(c), look));
            writer.Write(ArtPaths.Avatar(i + 1), bitmap, ArtScale.Centre);
        }

        using var none = Canvas.Paint(S, S, c => NoPhoto(new IconPen(c)));
        writer.Write(ArtPaths.NoPhoto, none, ArtScale.Centre);
    }

    private static void Backdrop(IconPen p, Rgb colour)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The light sits up and to the left, at (56, 48), and fades to dark at a radius of 144
        // pixels, so the lower right corner is darkest.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(S * 0.35f, S * 0.3f), S * 0.9f,
            [colour.Mix(Palette.White, 0.25f).Sk, colour.Scale(0.55f).Sk, Palette.Dark.Sk], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        p.Canvas.DrawRoundRect(new SKRect(0, 0, S, S), 18, 18, paint);
        paint.Shader.Dispose();
    }

    private static void Portrait(IconPen p, Look look)
    {
        Backdrop(p, look.Backdrop);
        p.Shape(Shoulders(), look.Suit);
        p.Shape(IconPen.RoundRect(68, 96, 92, 124, 6), look.Skin.Scale(0.85f));
        // The helmet goes down before the face: its radius of 46 against the face's half width of
        // 28 leaves a rim of about 18 pixels at each side.
        if (look.Headgear is 4)
            p.Shape(IconPen.Circle(80, 66, 46), look.Suit.Mix(Palette.HullLight, 0.4f));
        p.Shape(Paths.Build(b => b.AddOval(new SKRect(52, 38, 108, 104), SKPathDirection.Clockwise)), look.Skin);
        Hair(p, look);
        // The beard ends at the chin, y = 104 in the middle, and is drawn before the mouth at y =
        // 92, which would otherwise be hidden under it.
        if (look.Beard)
            p.Shape(Paths.Build(b => { b.MoveTo(56, 80); b.CubicTo(60, 112, 100, 112, 104, 80); b.CubicTo(96, 92, 64, 92, 56, 80); b.Close(); }), look.Hair, outline: false);
        Visor(p, look);
        p.Stroke(IconPen.Line2((72, 92), (88, 92)), look.Skin.Scale(0.55f), 3f);
        // A stripe in the backdrop's colour across the chest ties the suit to the portrait's main
        // colour.
        p.Shape(IconPen.RoundRect(40, 128, 120, 134, 3), look.Backdrop, outline: false);
    }

    /// <summary>
    /// The outline starts and ends at y = 160, the bottom row, so the bust runs off the picture.
    /// The portraits and the silhouette share it.
    /// </summary>
    private static SKPath Shoulders() => Paths.Build(b =>
    {
        b.MoveTo(14, 160);
        b.CubicTo(16, 124, 40, 112, 80, 112);
        b.CubicTo(120, 112, 144, 124, 146, 160);
        b.Close();
    });

    private static void Hair(IconPen p, Look look)
    {
        switch (look.Headgear)
        {
            case 0:
                // The second curve returns below the first, leaving a crescent: on the centre line
                // the hair covers y = 39 to 54 and the forehead shows beneath.
                p.Shape(Paths.Build(b => { b.MoveTo(50, 66); b.CubicTo(48, 30, 112, 30, 110, 66); b.CubicTo(96, 50, 64, 50, 50, 66); b.Close(); }), look.Hair);
                break;
            case 1:
                // The cap takes the suit's colour, so with this headgear the hair colour shows
                // only in a beard.
                p.Shape(Paths.Build(b => { b.MoveTo(48, 70); b.CubicTo(44, 24, 116, 24, 112, 70); b.LineTo(106, 62); b.LineTo(54, 62); b.Close(); }), look.Suit.Mix(Palette.HullLight, 0.5f));
                p.Shape(IconPen.RoundRect(46, 58, 114, 66, 3), look.Visor, outline: false);
                break;
            case 2:
                p.Shape(Paths.Build(b => { b.MoveTo(50, 70); b.CubicTo(40, 20, 120, 20, 110, 70); b.LineTo(116, 110); b.CubicTo(110, 80, 104, 56, 80, 52); b.CubicTo(56, 56, 50, 80, 44, 110); b.Close(); }), look.Hair);
                break;
            case 3:
                p.Shape(Paths.Build(b => { b.MoveTo(70, 44); b.LineTo(80, 14); b.LineTo(90, 44); b.Close(); }), look.Hair);
                p.Shape(Paths.Build(b => { b.MoveTo(52, 64); b.CubicTo(52, 38, 108, 38, 108, 64); b.CubicTo(96, 52, 64, 52, 52, 64); b.Close(); }), look.Hair);
                break;
            // Headgear 4 lands here because Portrait has already drawn the helmet and no hair
            // shows.
            default:
                break;
        }
    }

    private static void Visor(IconPen p, Look look)
    {
        // The wide visor covers the eye area, so this branch returns before the eyes are drawn.
        // Its glow goes first to stay behind the glass.
        if (look.Headgear is 4 or 3)
        {
            p.Glow(new SKPoint(80, 72), 20, look.Visor);
            p.Shape(IconPen.RoundRect(54, 62, 106, 80, 9), look.Visor.Mix(Palette.Dark, 0.25f));
            p.Shape(IconPen.RoundRect(60, 65, 82, 70, 2), Palette.White.WithAlpha(0.8f), outline: false);
            return;
        }

        // The eyes sit 12 pixels either side of the centre line; the small white dot up and to the
        // right is the catchlight.
        foreach (float x in new[] { 68f, 92f })
        {
            p.Shape(IconPen.Circle(x, 72, 4.5f), Palette.Outline, outline: false);
            p.Shape(IconPen.Circle(x + 1.3f, 70.8f, 1.4f), Palette.White, outline: false);
        }

        // Faces with bare eyes still show the visor colour, as a short lit strip at the right
        // temple.
        p.Stroke(IconPen.Line2((102, 66), (112, 74)), look.Visor, 4f);
        p.Glow(new SKPoint(112, 74), 5, look.Visor);
    }

    private static void NoPhoto(IconPen p)
    {
        Backdrop(p, Palette.Gunmetal);
        p.Shape(Shoulders(), Palette.Hull.Scale(0.7f));
        p.Shape(IconPen.Circle(80, 70, 30), Palette.Hull.Scale(0.8f));
        // The hook of a question mark, ending at (80, 80); the circle below is its dot.
        p.Stroke(Paths.Build(b => { b.MoveTo(70, 62); b.CubicTo(70, 48, 92, 48, 91, 62); b.CubicTo(90, 72, 80, 70, 80, 80); }), Palette.Dark, 7f);
        p.Shape(IconPen.Circle(80, 91, 4.5f), Palette.Dark, outline: false);
    }
}
