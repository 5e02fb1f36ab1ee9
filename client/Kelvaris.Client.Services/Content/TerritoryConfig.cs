using System.Text.Json.Serialization;

namespace Kelvaris.Map;

/// <summary>The territory asset: the base grid, its always-open core and the unlockable zones, in cells.</summary>
public sealed class TerritoryConfig
{
    [JsonInclude] internal int width = 40;
    [JsonInclude] internal int height = 40;
    [JsonInclude] internal int coreX = 8;
    [JsonInclude] internal int coreY = 8;
    [JsonInclude] internal int coreWidth = 24;
    [JsonInclude] internal int coreHeight = 24;
    [JsonInclude] internal bool squareZones = true;
    [JsonInclude] internal int ringThickness = 8;
    [JsonInclude] internal List<ZoneDef?> zones = [];

    public int Width => width;

    public int Height => height;

    public CellRect Core => new(coreX, coreY, coreWidth, coreHeight);

    public int ZoneSize => ringThickness;

    public bool SquareZones => squareZones;

    /// <summary>
    /// The territory with the given zones unlocked: the asset's own zones when it lists any, else the default squares
    /// or ring around the core.
    /// </summary>
    public TerritoryState ToState(IEnumerable<string>? unlockedIds)
    {
        var listed = (zones ?? []).Where(z => z is not null).Select(z => z!.ToZone()).ToList();
        var layout = listed.Count > 0 ? listed
            : squareZones ? TerritoryState.DefaultSquares(Core, ringThickness)
            : TerritoryState.DefaultRing(Core, ringThickness);
        return new TerritoryState(width, height, Core, layout, unlockedIds);
    }

    public sealed class ZoneDef
    {
        [JsonInclude] internal string id = "n";
        [JsonInclude] internal int x;
        [JsonInclude] internal int y;
        [JsonInclude] internal int width = 8;
        [JsonInclude] internal int height = 8;

        public TerritoryZone ToZone() => new(id ?? "", new CellRect(x, y, width, height));
    }
}
