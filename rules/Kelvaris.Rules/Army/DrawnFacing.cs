namespace Kelvaris.Army;

/// <summary>The facings that have drawings of their own; the others are mirrors of these.</summary>
public enum DrawnFacing
{
    S = 0,
    SE = 1,
    E = 2,
    NE = 3,
    N = 4,
}
