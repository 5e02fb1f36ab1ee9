/*
 * Draws the HUD and panel icons in code, one bitmap each. Write walks the Icons table, gives each
 * drawing method an IconPen over a new canvas and saves the result under the table's key. The
 * methods paint back to front with fixed coordinates on a grid whose middle is (64, 64), so the
 * order of calls decides what hides what. Helmet and Badge are shared parts, used by three icons
 * and two. Methods that turn the canvas restore it before going on.
 */
using Kelvaris.ArtTool.Drawing;
using Kelvaris.ArtTool.Output;
using SkiaSharp;

namespace Kelvaris.ArtTool.Icons;

/// <summary>
/// The HUD and panel icons: currencies, drones, shield, experience, reports, settings, build and its tabs, attack, lock,
/// and the figures of a battle and of the world map (war points, units lost, defenders, timer, strength, home).
/// </summary>
public static class IconArt
{
    private const int S = ArtScale.IconSize;

    /// <summary>
    /// Each key is also the name passed to ArtPaths.Icon. Keys are case-sensitive, and a repeated
    /// one would silently replace the earlier entry, because index initialisers assign rather than
    /// add.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<IconPen>> Icons = new Dictionary<string, Action<IconPen>>(StringComparer.Ordinal)
    {
        ["regolith"] = Regolith,
        ["helion"] = Helion,
        ["drones"] = Drones,
        ["shield"] = Shield,
        ["xp"] = Experience,
        ["reports"] = Reports,
        ["settings"] = Settings,
        ["build"] = Build,
        ["attack"] = Attack,
        ["tab_economy"] = Economy,
        ["tab_military"] = Military,
        ["tab_defence"] = Defence,
        ["lock"] = Lock,
        ["war_points"] = WarPoints,
        ["units_lost"] = UnitsLost,
        ["defenders"] = Defenders,
        ["timer"] = Timer,
        ["strength"] = Strength,
        ["home"] = Home,
    };

    public static void Write(ArtWriter writer)
    {
        foreach (var (name, draw) in Icons)
        {
            using var bitmap = Canvas.Paint(S, S, c => draw(new IconPen(c)));
            writer.Write(ArtPaths.Icon(name), bitmap, ArtScale.Centre);
        }
    }

    private static void Regolith(IconPen p)
    {
        p.Shape(IconPen.Poly((22, 78), (40, 40), (70, 24), (100, 44), (108, 82), (78, 106), (38, 102)), Palette.Regolith);
        // The two facets reuse corners of the rock's outline, such as (70, 24) and (78, 106), and
        // meet at (72, 60). A moved corner has to move in each shape and seam that names it.
        p.Shape(IconPen.Poly((40, 40), (70, 24), (72, 60), (48, 70)), Palette.Regolith.Mix(Palette.White, 0.35f), outline: false);
        p.Shape(IconPen.Poly((72, 60), (100, 44), (108, 82), (78, 106)), Palette.Regolith.Mix(Palette.Rust, 0.45f), outline: false);
        p.Stroke(IconPen.Line2((48, 70), (72, 60), (78, 106)), Palette.Outline, 3f);
        p.Stroke(IconPen.Line2((72, 60), (70, 24)), Palette.Outline, 3f);
    }

    private static void Helion(IconPen p)
    {
        p.Glow(new SKPoint(64, 64), 44, Palette.Helion);
        p.Shape(IconPen.Star(64, 64, 3, 44, 44, -90f), Palette.Helion);
        p.Shape(IconPen.Poly((64, 20), (102, 86), (26, 86)), Palette.Helion);
        p.Shape(IconPen.Poly((64, 36), (86, 76), (42, 76)), Palette.Helion.Mix(Palette.White, 0.55f), outline: false);
        p.Shape(IconPen.Circle(64, 62, 9), Palette.White, outline: false);
    }

    private static void Drones(IconPen p)
    {
        foreach (var (x, y) in new[] { (30f, 40f), (98f, 40f), (30f, 88f), (98f, 88f) })
        {
            p.Stroke(IconPen.Line2((64, 64), (x, y)), Palette.Outline, 12f);
            p.Stroke(IconPen.Line2((64, 64), (x, y)), Palette.Hull, 5f);
            p.Shape(Paths.Build(b => b.AddOval(new SKRect(x - 20, y - 7, x + 20, y + 7), SKPathDirection.Clockwise)), Palette.HullLight);
        }

        p.Shape(IconPen.RoundRect(42, 48, 86, 80, 12), Palette.HubViolet);
        p.Glow(new SKPoint(64, 64), 10, Palette.Helion);
        p.Shape(IconPen.Circle(64, 64, 7), Palette.Visor, outline: false);
    }

    private static void Shield(IconPen p)
    {
        var outer = Paths.Build(b =>
        {
            b.MoveTo(64, 14);
            b.LineTo(106, 28);
            b.CubicTo(106, 70, 92, 98, 64, 116);
            // Mirrors the right-hand curve about x = 64: 92 pairs with 36 and 106 with 22, so each
            // pair adds up to 128.
            b.CubicTo(36, 98, 22, 70, 22, 28);
            b.Close();
        });
        p.Shape(outer, Palette.Helion.Mix(Palette.Team, 0.5f));
        var inner = Paths.Build(b =>
        {
            b.MoveTo(64, 30);
            b.LineTo(90, 39);
            b.CubicTo(90, 68, 80, 87, 64, 99);
            // Only the right half was traced; closing runs straight up x = 64, so the pale panel
            // splits the shield down the middle.
            b.Close();
        });
        p.Shape(inner, Palette.Helion.Mix(Palette.White, 0.4f), outline: false);
    }

    private static void Experience(IconPen p)
    {
        p.Glow(new SKPoint(64, 66), 40, Palette.Gold);
        p.Shape(IconPen.Star(64, 68, 5, 50, 22), Palette.Gold);
        p.Shape(IconPen.Star(64, 68, 5, 24, 11), Palette.Gold.Mix(Palette.White, 0.6f), outline: false);
    }

    private static void Reports(IconPen p)
    {
        p.Shape(IconPen.RoundRect(26, 16, 102, 114, 10), Palette.Sand.Mix(Palette.White, 0.3f));
        p.Shape(IconPen.RoundRect(44, 8, 84, 28, 6), Palette.Gunmetal);
        // Rows at y 46, 63, 80 and 97; the last stops at x 70 instead of 86, like the end of a
        // paragraph.
        for (var i = 0; i < 4; i++)
            p.Stroke(IconPen.Line2((42, 46 + (i * 17)), (i == 3 ? 70 : 86, 46 + (i * 17))), Palette.Gunmetal, 6f);
    }

    private static void Settings(IconPen p)
    {
        // The extra 11.25° is a quarter of the 45° between neighbouring teeth.
        p.Shape(IconPen.Star(64, 64, 8, 52, 40, -90f + 11.25f), Palette.Hull);
        p.Shape(IconPen.Circle(64, 64, 30), Palette.HullLight);
        p.Shape(IconPen.Circle(64, 64, 13), Palette.Dark);
    }

    private static void Build(IconPen p)
    {
        p.Canvas.Save();
        // The hammer is laid out upright and turned as a whole about the middle; the negative
        // angle tips its head to the left.
        p.Canvas.RotateDegrees(-45, 64, 64);
        p.Shape(IconPen.RoundRect(56, 40, 72, 120, 6), Palette.Sand.Mix(Palette.Rust, 0.4f));
        p.Shape(IconPen.RoundRect(30, 14, 98, 44, 8), Palette.Hull);
        p.Shape(IconPen.RoundRect(30, 14, 50, 44, 6), Palette.HullLight, outline: false);
        p.Canvas.Restore();
    }

    private static void Attack(IconPen p)
    {
        p.Shape(Paths.Build(b =>
        {
            b.AddCircle(64, 64, 44, SKPathDirection.Clockwise);
            // Winding the inner circle the other way cancels the outer one, which cuts a hole and
            // leaves a ring 14 wide. Wound the same way, the two would fill as a solid disc.
            b.AddCircle(64, 64, 30, SKPathDirection.CounterClockwise);
        }), Palette.DefenceRed);
        // Each tuple is a start point and an end point. The top mark runs from y 6 to 36 and so
        // crosses the ring, which spans 20 to 34 there.
        foreach (var (a, c, d, e) in new[] { (64f, 6f, 64f, 36f), (64f, 92f, 64f, 122f), (6f, 64f, 36f, 64f), (92f, 64f, 122f, 64f) })
        {
            p.Stroke(IconPen.Line2((a, c), (d, e)), Palette.Outline, 14f);
            p.Stroke(IconPen.Line2((a, c), (d, e)), Palette.DefenceRed.Mix(Palette.White, 0.3f), 7f);
        }

        p.Shape(IconPen.Circle(64, 64, 8), Palette.White);
    }

    private static void Economy(IconPen p)
    {
        p.Shape(IconPen.Poly((18, 112), (18, 58), (46, 72), (46, 56), (74, 70), (74, 30), (96, 30), (96, 112)), Palette.EconomyAmber.Mix(Palette.Gunmetal, 0.45f));
        p.Shape(IconPen.RoundRect(76, 14, 94, 30, 3), Palette.Gunmetal);
        p.Shape(IconPen.Circle(88, 10, 7), Palette.HullLight, outline: false);
        for (var i = 0; i < 3; i++)
            p.Shape(IconPen.RoundRect(26 + (i * 22), 88, 40 + (i * 22), 100, 3), Palette.EconomyAmber, outline: false);
        p.Shape(IconPen.Poly((92, 112), (104, 84), (118, 112)), Palette.Regolith);
    }

    private static void Military(IconPen p) => Helmet(p, Palette.MilitaryGreen.Mix(Palette.Gunmetal, 0.35f), Palette.Visor);

    /// <summary>A trooper's helmet with its visor, filling the icon.</summary>
    private static void Helmet(IconPen p, Rgb shell, Rgb visor)
    {
        // Military, UnitsLost and Defenders draw this outline in their own colours, so a change
        // here alters three icons. Points mirror about x = 64, such as 18 with 110.
        var helmet = Paths.Build(b =>
        {
            b.MoveTo(18, 80);
            b.CubicTo(18, 36, 42, 18, 64, 18);
            b.CubicTo(86, 18, 110, 36, 110, 80);
            b.LineTo(96, 80);
            b.LineTo(92, 100);
            b.LineTo(36, 100);
            b.LineTo(32, 80);
            b.Close();
        });
        p.Shape(helmet, shell);
        p.Shape(IconPen.RoundRect(34, 58, 94, 78, 9), visor);
        p.Stroke(IconPen.Line2((64, 20), (64, 48)), Palette.Outline, 4f);
    }

    private static void Defence(IconPen p)
    {
        p.Shape(IconPen.RoundRect(28, 84, 100, 112, 6), Palette.Gunmetal);
        p.Shape(Paths.Build(b =>
        {
            b.MoveTo(34, 86);
            // The dome's foot at 86 dips 2 below the base's top at 84, so no gap opens. Control
            // points at 46 lift the crown only to 56.
            b.CubicTo(34, 46, 94, 46, 94, 86);
            b.Close();
        }), Palette.DefenceRed.Mix(Palette.Gunmetal, 0.3f));
        p.Stroke(IconPen.Line2((70, 62), (112, 30)), Palette.Outline, 16f);
        p.Stroke(IconPen.Line2((70, 62), (112, 30)), Palette.HullLight, 8f);
        p.Glow(new SKPoint(114, 28), 10, Palette.Helion);
    }

    private static void Lock(IconPen p)
    {
        // The path stays open because only its line is drawn, and it is kept in a variable because
        // it is stroked twice.
        using var shackle = Paths.Build(b =>
        {
            b.MoveTo(40, 62);
            b.LineTo(40, 44);
            b.CubicTo(40, 12, 88, 12, 88, 44);
            b.LineTo(88, 62);
        });
        p.Stroke(shackle, Palette.Outline, 22f);
        p.Stroke(shackle, Palette.HullLight, 11f);
        // The body starts at y 56 and hides the shackle's ends at 62, so it must follow both
        // strokes.
        p.Shape(IconPen.RoundRect(22, 56, 106, 116, 12), Palette.Gold);
        p.Shape(IconPen.Circle(64, 80, 9), Palette.Dark, outline: false);
        p.Shape(IconPen.RoundRect(60, 82, 68, 102, 3), Palette.Dark, outline: false);
    }

    /// <summary>War points: two crossed blades joined by a violet gem.</summary>
    private static void WarPoints(IconPen p)
    {
        p.Glow(new SKPoint(64, 64), 40, Palette.HubViolet);
        foreach (var turn in new[] { -45f, 45f })
        {
            // Saving and restoring inside the loop matters: without it the second turn of 45 would
            // only undo the first of -45 and leave that blade upright.
            p.Canvas.Save();
            p.Canvas.RotateDegrees(turn, 64, 64);
            p.Shape(IconPen.Poly((55, 28), (64, 6), (73, 28), (73, 88), (55, 88)), Palette.HullLight);
            p.Shape(IconPen.RoundRect(40, 86, 88, 98, 5), Palette.Gold);
            p.Shape(IconPen.RoundRect(58, 98, 70, 114, 3), Palette.Rust);
            p.Shape(IconPen.Circle(64, 118, 7), Palette.Gold);
            p.Canvas.Restore();
        }

        p.Shape(IconPen.Star(64, 64, 4, 20, 20, -90f), Palette.HubViolet);
        p.Shape(IconPen.Star(64, 60, 4, 8, 8, -90f), Palette.HubViolet.Mix(Palette.White, 0.6f), outline: false);
    }

    /// <summary>Units lost: the player's blue helmet with a red minus.</summary>
    private static void UnitsLost(IconPen p)
    {
        Helmet(p, Palette.Team.Mix(Palette.Gunmetal, 0.2f), Palette.Visor);
        Badge(p, Palette.DefenceRed);
        // Centred on the badge at (96, 98), as are the sights in Defenders; both must follow if
        // Badge moves.
        p.Shape(IconPen.RoundRect(80, 92, 112, 104, 4), Palette.White, outline: false);
    }

    /// <summary>Defenders: the defender's warm helmet under the attacker's sights.</summary>
    private static void Defenders(IconPen p)
    {
        Helmet(p, Palette.DefenceRed.Mix(Palette.Gunmetal, 0.2f), Palette.Gold.Mix(Palette.White, 0.3f));
        Badge(p, Palette.Dark);
        p.Stroke(IconPen.Circle(96, 98, 12), Palette.White, 5f);
        // The marks run from the ring's radius of 12 out to 22, inside the badge's 26.
        foreach (var (a, b, c, d) in new[] { (96f, 76f, 96f, 86f), (96f, 110f, 96f, 120f), (74f, 98f, 84f, 98f), (108f, 98f, 118f, 98f) })
            p.Stroke(IconPen.Line2((a, b), (c, d)), Palette.White, 5f);
    }

    /// <summary>A round badge at the icon's lower right, for a mark over a figure.</summary>
    private static void Badge(IconPen p, Rgb colour) => p.Shape(IconPen.Circle(96, 98, 26), colour);

    /// <summary>A stopwatch whose green sector is the time still to run.</summary>
    private static void Timer(IconPen p)
    {
        p.Shape(IconPen.RoundRect(54, 6, 74, 20, 4), Palette.Gunmetal);
        p.Shape(IconPen.RoundRect(59, 16, 69, 28, 2), Palette.Gunmetal);
        p.Canvas.Save();
        // The side button is laid out at twelve o'clock and turned 45° clockwise about the dial's
        // centre, not the icon's. The case, radius 46, is drawn later and covers the button's
        // inner end at 44.
        p.Canvas.RotateDegrees(45, 64, 72);
        p.Shape(IconPen.RoundRect(58, 14, 70, 28, 3), Palette.Gunmetal);
        p.Canvas.Restore();
        p.Shape(IconPen.Circle(64, 72, 46), Palette.HullLight);
        p.Shape(IconPen.Circle(64, 72, 36), Palette.White.Mix(Palette.Sand, 0.15f), outline: false);
        p.Shape(Paths.Build(b =>
        {
            b.MoveTo(64, 72);
            // Starts at the top and sweeps 240° clockwise, two thirds of the dial, to eight
            // o'clock. The path is already at the centre, so a line joins it to the arc and Close
            // completes the wedge.
            b.ArcTo(new SKRect(30, 38, 98, 106), -90f, 240f, false);
            b.Close();
        }), Palette.MilitaryGreen, outline: false);
        for (var i = 0; i < 12; i += 3)
        {
            // Steps of 3 put marks at 12, 3, 6 and 9. Sine for x and minus cosine for y make zero
            // point up and angles run clockwise: i = 3 gives (94, 72) to (100, 72).
            float a = i * MathF.PI / 6f;
            p.Stroke(IconPen.Line2((64 + (MathF.Sin(a) * 30), 72 - (MathF.Cos(a) * 30)), (64 + (MathF.Sin(a) * 36), 72 - (MathF.Cos(a) * 36))), Palette.Outline, 4f);
        }

        p.Stroke(IconPen.Line2((64, 72), (64, 42)), Palette.Outline, 6f);
        p.Stroke(IconPen.Line2((64, 72), (86, 86)), Palette.Outline, 6f);
        p.Shape(IconPen.Circle(64, 72, 6), Palette.Dark, outline: false);
    }

    /// <summary>Strength: a glowing bolt of power.</summary>
    private static void Strength(IconPen p)
    {
        p.Glow(new SKPoint(64, 64), 42, Palette.DefenceRed);
        p.Shape(IconPen.Poly((78, 8), (28, 72), (58, 72), (46, 120), (100, 50), (70, 50), (88, 8)), Palette.DefenceRed.Mix(Palette.Regolith, 0.3f));
        // This narrower bolt lies wholly inside the first, whose colour is left showing as a
        // border.
        p.Shape(IconPen.Poly((74, 20), (42, 64), (62, 64), (56, 94), (86, 58)), Palette.Gold.Mix(Palette.White, 0.35f), outline: false);
    }

    /// <summary>Home: the player's blue house with its door lit.</summary>
    private static void Home(IconPen p)
    {
        // The chimney goes first so that the roof hides its foot: it ends at y 52, within the
        // sloping band painted over it later.
        p.Shape(IconPen.RoundRect(84, 18, 98, 52, 2), Palette.Gunmetal);
        p.Shape(IconPen.Poly((28, 62), (64, 30), (100, 62), (100, 114), (28, 114)), Palette.Team);
        p.Shape(IconPen.Poly((10, 66), (64, 16), (118, 66), (106, 76), (64, 38), (22, 76)), Palette.Gunmetal.Mix(Palette.HullLight, 0.3f));
        p.Glow(new SKPoint(64, 96), 16, Palette.Visor);
        p.Shape(IconPen.RoundRect(52, 76, 76, 114, 6), Palette.Visor);
        p.Shape(IconPen.RoundRect(58, 82, 70, 114, 4), Palette.Helion.Mix(Palette.White, 0.5f), outline: false);
    }
}
