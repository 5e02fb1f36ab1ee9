using Kelvaris.Rules;

namespace Kelvaris.Battle;

public static class UnitInfoBattleExtensions
{
    /// <summary>The battle statistics of a catalog unit; a unit without a weapon does no damage.</summary>
    public static UnitStats ToStats(this UnitInfo unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var stats = new UnitStats
        {
            DefinitionId = unit.Id,
            HitPoints = unit.HitPoints,
            MoveSpeed = unit.MoveSpeed,
            AttackInterval = 1f,
        };
        if (unit.Weapon is { } weapon)
        {
            stats.Damage = weapon.Damage;
            stats.Range = weapon.Range;
            stats.AttackInterval = BattleFactory.IntervalOf(weapon);
        }
        return stats;
    }
}
