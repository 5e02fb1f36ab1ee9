using System.Runtime.CompilerServices;

namespace Kelvaris.Battle;

// Choosing what a unit goes for: its building target and the nearest enemy unit.
public sealed partial class BattleSimulator
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private BattleBuilding? ResolveTarget(BattleUnit unit)
    {
        if (unit.TargetBuildingId >= 0)
        {
            BattleBuilding? current = TargetOf(unit);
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private BattleBuilding? NearestBuilding(Vec2 from, bool shootersOnly)
    {
        BattleBuilding? best = null;
        float bestDistance = float.MaxValue;
        float reach = UnitRoster.ReachOf(bestDistance);
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp <= 0 || (shootersOnly && (building.Attack <= 0 || building.Range <= 0f)))
            {
                continue;
            }
            // Only a building the squared distance cannot rule out takes a square root: the same root of
            // the same sum of squares as its DistanceTo.
            float squared = (from - building.NearestPoint(from)).SqrLength;
            if (!(squared <= reach))
            {
                continue;
            }
            float distance = MathF.Sqrt(squared);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = building;
                reach = UnitRoster.ReachOf(distance);
            }
        }
        return best;
    }

    /// <summary>The building of the unit's target id, kept on the unit until the id changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private BattleBuilding? TargetOf(BattleUnit unit)
    {
        int id = unit.TargetBuildingId;
        if (unit.FoundBuilding is { } found && unit.FoundBuildingId == id)
        {
            return found;
        }
        BattleBuilding? building = FindBuilding(id);
        unit.FoundBuilding = building;
        unit.FoundBuildingId = id;
        return building;
    }

    /// <summary>The first building with the id in list order.</summary>
    private BattleBuilding? FindBuilding(int id) => _buildingById.GetValueOrDefault(id);
}
