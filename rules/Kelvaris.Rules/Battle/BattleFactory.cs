using Kelvaris.Rules;

namespace Kelvaris.Battle;

/// <summary>Turns catalog records into battle records.</summary>
public static class BattleFactory
{
    /// <summary>A building of the catalog at a level; the simulator fills its hit points when it takes it.</summary>
    public static BattleBuilding Building(BuildingInfo info, int level, int id, string? definitionId, int cellX, int cellY)
    {
        ArgumentNullException.ThrowIfNull(info);
        int used = Math.Max(1, level);
        var building = new BattleBuilding
        {
            Id = id,
            DefinitionId = definitionId ?? info.Id,
            CellX = cellX,
            CellY = cellY,
            Footprint = info.Footprint,
            MaxHp = info.HitPointsAt(used),
            IsCommandCenter = info.IsStation,
        };
        WeaponInfo? weapon = info.DefenseAt(used)?.Weapon;
        if (weapon is null)
        {
            return building;
        }
        building.AttackInterval = IntervalOf(weapon);
        if (weapon.Damage > 0 && weapon.Range > 0f)
        {
            building.Attack = weapon.Damage;
            building.Range = weapon.Range;
        }
        return building;
    }

    public static UnitStats Stats(UnitInfo unit) => unit.ToStats();

    /// <summary>Seconds between shots; one second when the weapon gives no positive interval.</summary>
    internal static float IntervalOf(WeaponInfo weapon) => weapon.Interval > 0f ? weapon.Interval : 1f;
}
