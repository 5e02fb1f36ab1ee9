namespace Kelvaris.Persistence;

/// <summary>
/// The player's whole base as it is stored and exchanged with the server. Member names are the
/// JSON names; times are round-trip UTC text, empty or null when not set.
/// </summary>
public class GameStateDto
{
    public const int CurrentSchemaVersion = 9;

    public int SchemaVersion = CurrentSchemaVersion;

    /// <summary>The time of the last tick or of the new game.</summary>
    public string? SavedAtUtc;

    /// <summary>Balance per currency id; a missing currency reads as 0.</summary>
    public Dictionary<string, int> Balances = new();

    /// <summary>Balances of old saves (soft, soft, premium); always null after migration.</summary>
    public int[]? Wallet;

    public int Xp;

    /// <summary>Fraction of an experience point carried to the next award.</summary>
    public double XpCarry;

    public int Level = 1;

    /// <summary>Placed buildings in placement order.</summary>
    public List<BuildingDto> Buildings = new();

    /// <summary>Trained units, one entry per unit id, in order of first arrival.</summary>
    public List<UnitCountDto> Army = new();

    /// <summary>Zone ids in the order of unlocking; the core is never listed.</summary>
    public List<string> UnlockedZones = new();

    public int NextUid = 1;

    public int DronesBuilt;

    /// <summary>Levels reached and not yet acknowledged, oldest first.</summary>
    public List<int> PendingLevelUps = new();

    /// <summary>Completions that earned experience, by "definitionId:level".</summary>
    public Dictionary<string, int> BuildXpAwards = new();

    /// <summary>UTC day of the battle experience counters as yyyymmdd.</summary>
    public int BattleXpDay;

    public int BattleXpToday;

    public int BattleXpFromBotsToday;
}
