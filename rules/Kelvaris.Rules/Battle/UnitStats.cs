namespace Kelvaris.Battle;

/// <summary>The fighting values of one unit kind.</summary>
public class UnitStats
{
    public string? DefinitionId;
    public int HitPoints;
    public int Damage;
    public float MoveSpeed;
    public float Range;
    public float AttackInterval;
}
