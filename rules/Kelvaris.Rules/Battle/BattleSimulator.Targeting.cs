namespace Kelvaris.Battle;

// Choosing what a unit goes for: its building target and the nearest enemy unit.
public sealed partial class BattleSimulator
{
    private BattleBuilding? ResolveTarget(BattleUnit unit)
    {
        if (unit.TargetBuildingId >= 0)
        {
            BattleBuilding? current = FindBuilding(unit.TargetBuildingId);
            if (current is not null && current.Hp > 0)
            {
                return current;
            }
        }
        unit.FocusLocked = false;
        unit.TargetBuildingId = -1;
        BattleBuilding? nearest = NearestBuilding(unit.Position, shootersOnly: false);
        if (nearest is not null)
        {
            unit.TargetBuildingId = nearest.Id;
        }
        return nearest;
    }

    /// <summary>The nearest standing building; the first of equally near ones wins.</summary>
    private BattleBuilding? NearestBuilding(Vec2 from, bool shootersOnly)
    {
        BattleBuilding? best = null;
        float bestDistance = float.MaxValue;
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp <= 0 || (shootersOnly && (building.Attack <= 0 || building.Range <= 0f)))
            {
                continue;
            }
            float distance = building.DistanceTo(from);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = building;
            }
        }
        return best;
    }

    /// <summary>The nearest living unit of a side within a distance; the last of equally near ones wins.</summary>
    private static BattleUnit? NearestUnit(Vec2 from, List<BattleUnit> side, float within)
    {
        BattleUnit? best = null;
        float bestDistance = within;
        for (int i = 0; i < side.Count; i++)
        {
            BattleUnit unit = side[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            float distance = Vec2.Distance(from, unit.Position);
            if (distance <= bestDistance)
            {
                bestDistance = distance;
                best = unit;
            }
        }
        return best;
    }

    /// <summary>The first building with the id in list order.</summary>
    private BattleBuilding? FindBuilding(int id) => _buildingById.GetValueOrDefault(id);
}
