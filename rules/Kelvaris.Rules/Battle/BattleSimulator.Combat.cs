/*
 * Plays one tick for a single unit, which either moves or fights in it. AttackerStep looks for
 * defenders first and falls back to a building, while DefenderStep fights near its guard post or
 * walks back to it. Both close in through MoveTowards while out of range, and otherwise strike
 * when CoolDown says a hit is due. Hits lower hit points in place and are logged in _events, where
 * a kill adds a second event after the damage.
 */
using System.Runtime.CompilerServices;

namespace Kelvaris.Battle;

// A unit's step in a tick: engaging enemy units, striking buildings, moving.
public sealed partial class BattleSimulator
{
    private const float GuardPostSlack = 0.1f;
    private const float ArrivalOvershoot = 0.001f;

    /// <summary>
    /// A focus-locked unit skips the search for defenders and goes for its building. For the others
    /// the search reaches beyond striking range: with Range 2 and the default factor 1.5, a
    /// defender 2.5 cells away is chased before any building.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AttackerStep(BattleUnit unit, float dt)
    {
        if (!unit.FocusLocked)
        {
            BattleUnit? defender = _defenders.Nearest(unit.Position, (float)(unit.Range * _config.UnitEngageFactor));
            if (defender is not null)
            {
                Engage(unit, defender, dt);
                return;
            }
        }
        BattleBuilding? target = ResolveTarget(unit);
        if (target is null)
        {
            return;
        }
        Vec2 nearest = target.NearestPoint(unit.Position);
        float distance = Vec2.Distance(unit.Position, nearest);
        if (distance > unit.Range)
        {
            MoveTowards(unit, nearest, distance, distance - unit.Range, dt);
            return;
        }
        if (!CoolDown(unit, dt))
        {
            return;
        }
        int damage = DamageOf(unit.Damage, target.Hp);
        target.Hp -= damage;
        _events.Add(new BattleEvent(BattleEventType.UnitAttacked, unit.Id, target.Id, damage, -1));
        if (target.Hp <= 0)
        {
            _events.Add(new BattleEvent(BattleEventType.BuildingDestroyed, unit.Id, target.Id, 0, -1));
            // Releasing the lock lets this unit turn on defenders again; other units aimed at the
            // same building are not touched here.
            unit.FocusLocked = false;
            unit.TargetBuildingId = -1;
        }
    }

    /// <summary>
    /// The search is centred on the guard post, not on the unit, so at the default radius of 7 an
    /// attacker 8 cells from the post is ignored even when it stands beside the defender.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DefenderStep(BattleUnit unit, float dt)
    {
        BattleUnit? attacker = _attackers.Nearest(unit.GuardPost, _config.GuardRadius);
        if (attacker is not null)
        {
            Engage(unit, attacker, dt);
            return;
        }
        float distance = Vec2.Distance(unit.Position, unit.GuardPost);
        if (distance > GuardPostSlack)
        {
            MoveTowards(unit, unit.GuardPost, distance, distance, dt);
        }
        unit.TargetUnitId = -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Engage(BattleUnit unit, BattleUnit enemy, float dt)
    {
        unit.TargetUnitId = enemy.Id;
        float distance = Vec2.Distance(unit.Position, enemy.Position);
        if (distance > unit.Range)
        {
            MoveTowards(unit, enemy.Position, distance, distance - unit.Range, dt);
            return;
        }
        if (!CoolDown(unit, dt))
        {
            return;
        }
        int damage = DamageOf(unit.Damage, enemy.Hp);
        enemy.Hp -= damage;
        _events.Add(new BattleEvent(BattleEventType.UnitHitUnit, unit.Id, -1, damage, enemy.Id));
        if (enemy.Hp <= 0)
        {
            _events.Add(new BattleEvent(BattleEventType.UnitDied, enemy.Id, -1, 0, unit.Id));
            (enemy.Side == BattleSide.Defender ? _defenders : _attackers).Fell(enemy);
            unit.TargetUnitId = -1;
        }
    }

    /// <summary>Lowers the cooldown by a tick; true when a hit is due, and then the next one is scheduled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CoolDown(BattleUnit unit, float dt)
    {
        // With 0.05 s left, a 0.1 s tick gives -0.05, and an interval of 1 s then makes the next
        // wait 0.95 s.
        unit.AttackCooldown -= dt;
        if (unit.AttackCooldown > 0f)
        {
            return false;
        }
        // A negative remainder carries over, so the cadence does not drift.
        unit.AttackCooldown += unit.AttackInterval;
        return true;
    }

    /// <summary>A hit takes at most what is left and never heals.</summary>
    private static int DamageOf(int damage, int hp) => Math.Max(0, Math.Min(damage, hp));

    /// <summary>A step towards the goal, whose distance from the unit the caller has just measured.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MoveTowards(BattleUnit unit, Vec2 goal, float distance, float remaining, float dt)
    {
        Vec2 direction = (goal - unit.Position).NormalizedBy(distance);
        float step = (float)(unit.MoveSpeed * dt);
        if (remaining <= step)
        {
            // The last step goes 0.001 too far on purpose, since rounding could otherwise leave
            // the unit just out of range. With 0.05 remaining and a full step of 0.2, it moves
            // 0.051.
            float overshoot = remaining + ArrivalOvershoot;
            step = overshoot > 0f ? overshoot : 0f;
        }
        unit.Position += direction * step;
        (unit.Side == BattleSide.Defender ? _defenders : _attackers).Moved(unit);
        // A unit that has been moving strikes at most half an interval after it arrives.
        float halfInterval = (float)(unit.AttackInterval * 0.5f);
        if (halfInterval < unit.AttackCooldown)
        {
            unit.AttackCooldown = halfInterval;
        }
    }
}
