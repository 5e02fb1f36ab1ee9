namespace Kelvaris.Rules;

/// <summary>The base grid, its always-open core and the size of the unlockable zones, in cells.</summary>
public sealed class TerritoryInfo
{
    public int Width = 40;
    public int Height = 40;
    public int CoreX = 8;
    public int CoreY = 8;
    public int CoreWidth = 24;
    public int CoreHeight = 24;
    public int ZoneSize = 8;

    /// <summary>Zones as squares over the whole grid rather than a ring around the core.</summary>
    public bool SquareZones = true;
}
