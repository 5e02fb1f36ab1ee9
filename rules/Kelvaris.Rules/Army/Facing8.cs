namespace Kelvaris.Army;

/// <summary>The eight facings of a unit, counter-clockwise from east, 45 degrees apart.</summary>
public enum Facing8
{
    E = 0,
    NE = 1,
    N = 2,
    NW = 3,
    W = 4,
    SW = 5,
    S = 6,
    SE = 7,
}
