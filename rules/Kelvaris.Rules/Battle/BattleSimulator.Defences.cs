namespace Kelvaris.Battle;

// The shooting buildings' step in a tick.
public sealed partial class BattleSimulator
{
    private void DefencesStep(float dt)
    {
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp <= 0 || building.Attack <= 0 || building.Range <= 0f)
            {
                continue;
            }
            building.AttackCooldown -= dt;
            if (building.AttackCooldown > 0f)
            {
                continue;
            }
            BattleUnit? target = NearestAttackerInRange(building);
            if (target is null)
            {
                building.AttackCooldown = 0f;
                continue;
            }
            building.AttackCooldown += building.AttackInterval;
            int damage = DamageOf(building.Attack, target.Hp);
            target.Hp -= damage;
            _events.Add(new BattleEvent(BattleEventType.BuildingFired, target.Id, building.Id, damage, -1));
            if (target.Hp <= 0)
            {
                _events.Add(new BattleEvent(BattleEventType.UnitDied, target.Id, building.Id, 0, -1));
            }
        }
    }

    /// <summary>The attacker a defence shoots: the nearest within range; the first of equally near ones wins.</summary>
    private BattleUnit? NearestAttackerInRange(BattleBuilding building)
    {
        BattleUnit? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _attackers.Count; i++)
        {
            BattleUnit unit = _attackers[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            float distance = building.DistanceTo(unit.Position);
            if (distance <= building.Range && distance < bestDistance)
            {
                bestDistance = distance;
                best = unit;
            }
        }
        return best;
    }
}
