namespace Kelvaris.Map;

/// <summary>A territory zone that the player unlocks as a whole.</summary>
public sealed class TerritoryZone
{
    public TerritoryZone(string id, CellRect rect)
    {
        Id = id;
        Rect = rect;
    }

    public string Id { get; }

    public CellRect Rect { get; }

    public override string ToString() => Id + " " + Rect;
}
