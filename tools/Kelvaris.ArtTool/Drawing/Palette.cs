namespace Kelvaris.ArtTool.Drawing;

/// <summary>
/// The colours of the Ashfall base: dark basalt and gunmetal hulls under a warm sun, one accent per role so a
/// building's job reads from its lights, and the player's team blue on the units.
/// </summary>
public static class Palette
{
    public static readonly Rgb Basalt = Rgb.Hex(0x3B3640);
    public static readonly Rgb Concrete = Rgb.Hex(0x77707A);
    public static readonly Rgb Hull = Rgb.Hex(0x9AA0A8);
    public static readonly Rgb HullLight = Rgb.Hex(0xC9CDD2);
    public static readonly Rgb Gunmetal = Rgb.Hex(0x575D68);
    public static readonly Rgb Dark = Rgb.Hex(0x24212B);
    public static readonly Rgb Outline = Rgb.Hex(0x17141C);
    public static readonly Rgb Sand = Rgb.Hex(0xC8A77E);
    public static readonly Rgb Rust = Rgb.Hex(0x8E4A33);
    public static readonly Rgb Brass = Rgb.Hex(0xD9A441);
    public static readonly Rgb Gold = Rgb.Hex(0xF2C94C);
    public static readonly Rgb Hazard = Rgb.Hex(0xE8B33A);

    /// <summary>Regolith: the orange ore.</summary>
    public static readonly Rgb Regolith = Rgb.Hex(0xEE9E54);
    public static readonly Rgb Lava = Rgb.Hex(0xFF7A2E);

    /// <summary>Helion: the premium blue gas.</summary>
    public static readonly Rgb Helion = Rgb.Hex(0x73DBFF);

    public static readonly Rgb CoreCyan = Rgb.Hex(0x5CE1E6);
    public static readonly Rgb EconomyAmber = Rgb.Hex(0xFFB347);
    public static readonly Rgb StorageSand = Rgb.Hex(0xE9D29A);
    public static readonly Rgb HubViolet = Rgb.Hex(0xB48CFF);
    public static readonly Rgb MilitaryGreen = Rgb.Hex(0x8BD35A);
    public static readonly Rgb DefenceRed = Rgb.Hex(0xFF5A4E);
    public static readonly Rgb RailMagenta = Rgb.Hex(0xFF8AF0);

    /// <summary>The player's colour on units; defenders are tinted warm by the battle view.</summary>
    public static readonly Rgb Team = Rgb.Hex(0x3FA9FF);
    public static readonly Rgb TeamLight = Rgb.Hex(0x9AD8FF);
    public static readonly Rgb Visor = Rgb.Hex(0xB6F3FF);
    public static readonly Rgb White = new(1f, 1f, 1f);
}
