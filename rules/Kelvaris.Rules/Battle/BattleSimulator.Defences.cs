/*
 * Lets each standing, armed building fire at most one shot per tick at an attacker. Buildings act
 * in list order and damage lands at once, so a later one meets the hit points an earlier one left.
 * Shots and deaths are logged in _events.
 */
using System.Runtime.CompilerServices;

namespace Kelvaris.Battle;

// The shooting buildings' step in a tick.
public sealed partial class BattleSimulator
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            BattleUnit? target = _attackers.NearestTo(building);
            if (target is null)
            {
                // Holding the cooldown at 0 stops it sinking while idle; otherwise a long wait
                // would be paid back as shots on several ticks in a row.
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
                _attackers.Fell(target);
            }
        }
    }
}
