namespace Kelvaris.Battle;

/// <summary>
/// What a battle starts from. The maps keep their insertion order (for a setup read from JSON,
/// the order of its members), which decides where the garrison stands. A list or map set to null
/// counts as empty.
/// </summary>
public class BattleSetup
{
    public BattleConfig? Config = new();
    public List<BattleBuilding>? Buildings = new();
    public OrderedDictionary<string, UnitStats>? Stats = new();

    /// <summary>How many units of each kind the attacker may deploy.</summary>
    public OrderedDictionary<string, int>? StrikeForce = new();

    /// <summary>The defender's garrison.</summary>
    public OrderedDictionary<string, int>? Defenders = new();
}
