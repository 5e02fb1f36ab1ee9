/*
 * Ends the battle and sums it up. CheckEnd runs as the last step of a tick and picks the reason;
 * End then closes the battle once, fills the result object made with the simulator and adds the
 * closing event. MakeRoomFor works ahead of this, called for each unit created, so that the event
 * list and the counts need not grow during a tick.
 */
using System.Runtime.CompilerServices;

namespace Kelvaris.Battle;

// When the battle ends and what it comes to.
public sealed partial class BattleSimulator
{
    /// <summary>
    /// The order of the tests decides the reason: if the last building falls in the tick that runs
    /// out of time, the battle ends as destroyed, not as time up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CheckEnd()
    {
        if (!AnyBuildingStanding())
        {
            End(BattleEndReason.AllBuildingsDestroyed);
        }
        else if (Time >= _config.MaxDurationSeconds || TickIndex > _lastTick)
        {
            // Time is a running float sum and may fall short of the limit, so the tick count backs
            // it up: with a last tick of 20, tick 21 ends the battle regardless.
            End(BattleEndReason.TimeUp);
        }
        else if (!_deploymentEnded && (!_strikeLimited || AnyStrikeLeft()))
        {
            // An empty field does not end the battle while more attackers can still be deployed.
            return;
        }
        else if (!AnyAttackerAlive())
        {
            End(BattleEndReason.NoUnitsLeft);
        }
    }

    private void End(BattleEndReason reason)
    {
        // The first reason stands. MakeResult adds to one shared object, so a second pass would
        // double its counts.
        if (IsOver)
        {
            return;
        }
        IsOver = true;
        Result = MakeResult(reason);
        _events.Add(new BattleEvent(BattleEventType.BattleEnded, -1, -1, 0, -1));
    }

    private BattleResult MakeResult(BattleEndReason reason)
    {
        BattleResult result = _result;
        result.Reason = reason;
        result.DurationSeconds = Time;
        result.BuildingsTotal = _buildings.Length;
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp <= 0)
            {
                result.DestroyedBuildingIds.Add(building.Id);
                result.BuildingsDestroyed++;
                result.CommandCenterDestroyed |= building.IsCommandCenter;
            }
        }
        // The stars depend on the command centre flag, so the building loop has to finish first.
        if (_totalHp > 0)
        {
            result.Destruction = CurrentDestruction;
            result.Stars = BattleResult.StarsFor(result.Destruction, result.CommandCenterDestroyed);
        }
        // Walks the full list, since the rosters drop the fallen and would miss losses from
        // earlier ticks.
        foreach (BattleUnit unit in _units)
        {
            string kind = unit.DefinitionId ?? string.Empty;
            if (unit.Side == BattleSide.Defender)
            {
                if (unit.Hp <= 0)
                {
                    CountOne(result.DefendersLost, kind);
                }
                continue;
            }
            CountOne(result.UnitsDeployed, kind);
            if (unit.Hp <= 0)
            {
                CountOne(result.UnitsLost, kind);
            }
        }
        return result;
    }

    /// <summary>
    /// Grows, when a unit is created, what a tick and the result fill: a tick's events (each unit and building
    /// adds at most two, the end one) and the result's counts (a key per kind of each side).
    /// </summary>
    private void MakeRoomFor(string kind, BattleSide side)
    {
        // The new unit is not in the list yet, hence the extra 2: with 3 units and 2 buildings, 11
        // + 2 = 13, the most for 4 units.
        _events.EnsureCapacity(MostEvents() + 2);
        List<string> kinds = side == BattleSide.Defender ? _defenderKinds : _attackerKinds;
        if (kinds.Contains(kind))
        {
            return;
        }
        kinds.Add(kind);
        if (side == BattleSide.Defender)
        {
            _result.DefendersLost.EnsureCapacity(kinds.Count);
        }
        else
        {
            _result.UnitsDeployed.EnsureCapacity(kinds.Count);
            _result.UnitsLost.EnsureCapacity(kinds.Count);
        }
    }

    private int MostEvents() => (2 * (_units.Count + _buildings.Length)) + 1;

    private static void CountOne(OrderedDictionary<string, int> counts, string kind) =>
        counts[kind] = counts.TryGetValue(kind, out int count) ? count + 1 : 1;

    private bool AnyBuildingStanding()
    {
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Units that fell in this tick stay in the roster until its next Refresh, so its count alone
    /// would not do.
    /// </summary>
    private bool AnyAttackerAlive()
    {
        for (int i = 0; i < _attackers.Count; i++)
        {
            if (_attackers[i].Hp > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Counts partial damage too: 600 lost of 2000 in all makes a destruction of 0.3. The sum is a
    /// long because many int hit points could overflow an int.
    /// </summary>
    private long DestroyedHp()
    {
        long destroyed = 0;
        foreach (BattleBuilding building in _buildings)
        {
            destroyed += (long)building.MaxHp - building.Hp;
        }
        return destroyed;
    }
}
