using System.Text.Json.Serialization;

namespace Kelvaris.Battle;

/// <summary>One fighting unit, owned by the simulator and read by the battle view and HUD.</summary>
public class BattleUnit
{
    public int Id;
    public string? DefinitionId;
    public BattleSide Side = BattleSide.Attacker;
    public Vec2 Position;

    /// <summary>Where a defender returns to; for an attacker its deployment point.</summary>
    public Vec2 GuardPost;

    public int MaxHp;
    public int Hp;
    public int Damage;
    public float MoveSpeed;
    public float Range;
    public float AttackInterval;
    public float AttackCooldown;
    public int TargetBuildingId = -1;
    public int TargetUnitId = -1;

    /// <summary>Set by a focus command: the unit ignores defender units until its target falls.</summary>
    public bool FocusLocked;

    /// <summary>The unit's place in its side's roster, where the simulator keeps a copy of its position.</summary>
    internal int RosterSlot = -1;

    /// <summary>The simulator's last look-up of a target id: the id and the building it found.</summary>
    internal int FoundBuildingId = -1;

    internal BattleBuilding? FoundBuilding;

    [JsonIgnore]
    public bool IsAlive => Hp > 0;

    [JsonIgnore]
    public bool IsDefender => Side == BattleSide.Defender;
}
