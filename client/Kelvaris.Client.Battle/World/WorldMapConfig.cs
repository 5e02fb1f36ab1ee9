namespace Kelvaris.World;

/// <summary>The planet sector the world map shows: its name for the title, and its id.</summary>
public sealed class WorldMapConfig
{
    public string displayName = "Ashfall";
    public int planetId = 1;

    public string DisplayName => displayName;

    public int PlanetId => planetId;
}
