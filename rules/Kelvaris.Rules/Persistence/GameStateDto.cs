using System.Text.Json.Serialization;

namespace Kelvaris.Persistence;

/// <summary>
/// The player's whole base as it is stored and exchanged with the server. Member names are the
/// JSON names; times are round-trip UTC text, empty or null when not set.
/// </summary>
// Members carry their written order: the times are properties over both of their forms, which a writer would
// otherwise put after the fields.
public class GameStateDto
{
    private StoredInstant _savedAtUtc;

    public const int CurrentSchemaVersion = 9;

    [JsonPropertyOrder(0)]
    public int SchemaVersion = CurrentSchemaVersion;

    /// <summary>The time of the last tick or of the new game.</summary>
    [JsonPropertyOrder(1)]
    public string? SavedAtUtc { get => _savedAtUtc.Text; set => _savedAtUtc.Text = value; }

    /// <summary>Balance per currency id; a missing currency reads as 0.</summary>
    [JsonPropertyOrder(2)]
    public Dictionary<string, int> Balances = new();

    /// <summary>Balances of old saves (soft, soft, premium); always null after migration.</summary>
    [JsonPropertyOrder(3)]
    public int[]? Wallet;

    [JsonPropertyOrder(4)]
    public int Xp;

    /// <summary>Fraction of an experience point carried to the next award.</summary>
    [JsonPropertyOrder(5)]
    public double XpCarry;

    [JsonPropertyOrder(6)]
    public int Level = 1;

    /// <summary>Placed buildings in placement order.</summary>
    [JsonPropertyOrder(7)]
    public List<BuildingDto> Buildings = new();

    /// <summary>Trained units, one entry per unit id, in order of first arrival.</summary>
    [JsonPropertyOrder(8)]
    public List<UnitCountDto> Army = new();

    /// <summary>Zone ids in the order of unlocking; the core is never listed.</summary>
    [JsonPropertyOrder(9)]
    public List<string> UnlockedZones = new();

    [JsonPropertyOrder(10)]
    public int NextUid = 1;

    [JsonPropertyOrder(11)]
    public int DronesBuilt;

    /// <summary>Levels reached and not yet acknowledged, oldest first.</summary>
    [JsonPropertyOrder(12)]
    public List<int> PendingLevelUps = new();

    /// <summary>Completions that earned experience, by "definitionId:level".</summary>
    [JsonPropertyOrder(13)]
    public Dictionary<string, int> BuildXpAwards = new();

    /// <summary>UTC day of the battle experience counters as yyyymmdd.</summary>
    [JsonPropertyOrder(14)]
    public int BattleXpDay;

    [JsonPropertyOrder(15)]
    public int BattleXpToday;

    [JsonPropertyOrder(16)]
    public int BattleXpFromBotsToday;

    /// <summary>The instant of <see cref="SavedAtUtc"/>; null when it is not set or not a time.</summary>
    internal DateTime? SavedAt { get => _savedAtUtc.Instant; set => _savedAtUtc.Instant = value; }

    /// <summary><see cref="SavedAtUtc"/> is neither null nor empty.</summary>
    internal bool HasSavedAt => _savedAtUtc.HasText;
}
