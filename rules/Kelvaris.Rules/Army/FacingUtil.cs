namespace Kelvaris.Army;

/// <summary>Conversions between screen directions, facings and drawn facings.</summary>
public static class FacingUtil
{
    public const int DrawnCount = 5;

    /// <summary>The facing nearest to a screen direction (dy positive is north); a zero vector faces east.</summary>
    public static Facing8 FromScreenDelta(float dx, float dy)
    {
        // atan2 of a signed zero can give ±180 degrees; every zero vector faces east.
        if (dx == 0f && dy == 0f)
            return Facing8.E;
        var octant = Math.Atan2(dy, dx) * 180.0 / Math.PI / 45.0;
        return FromOctant(octant);
    }

    /// <summary>The facing of an angle given in eighths of a turn, halves to the even neighbour.</summary>
    internal static Facing8 FromOctant(double octant)
    {
        var index = (int)Math.Round(octant, MidpointRounding.ToEven) % 8;
        if (index < 0)
            index += 8;
        return (Facing8)index;
    }

    /// <summary>The drawing of a facing and whether it is mirrored horizontally.</summary>
    public static DrawnFacing ToDrawn(Facing8 facing, out bool flipX)
    {
        flipX = facing is Facing8.NW or Facing8.W or Facing8.SW;
        return facing switch
        {
            Facing8.E => DrawnFacing.E,
            Facing8.NE => DrawnFacing.NE,
            Facing8.N => DrawnFacing.N,
            Facing8.NW => DrawnFacing.NE,
            Facing8.W => DrawnFacing.E,
            Facing8.SW => DrawnFacing.SE,
            Facing8.S => DrawnFacing.S,
            _ => DrawnFacing.SE,
        };
    }

    /// <summary>The unit screen direction of a facing.</summary>
    public static void ToScreenDir(Facing8 facing, out float dx, out float dy)
    {
        var angle = (int)facing * 45 * Math.PI / 180.0;
        dx = (float)Math.Cos(angle);
        dy = (float)Math.Sin(angle);
    }
}
