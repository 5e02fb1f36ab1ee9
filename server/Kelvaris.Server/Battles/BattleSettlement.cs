/*
 * Turns a finished or expired battle into its consequences for both players. The replay of the
 * recorded commands decides stars, destruction and losses, and those figures drive loot,
 * casualties, damage, war points, army return, experience and shield in turn. All changes land on
 * copies, which are returned together as one outcome, so nothing is live until the caller stores
 * and publishes it. The order matters, because several steps read state that later steps alter.
 */
using Kelvaris.Battle;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Api;

namespace Kelvaris.Server.Battles;

/// <summary>
/// Settles a battle from its record: the stored setup replayed with every received command gives the verdict,
/// whatever the client says it saw. The outcome goes to both players through the state engine's own entries.
/// </summary>
internal static class BattleSettlement
{
    /// <summary>What settling changes: the battle with its verdict, both players' next records and a report for each.</summary>
    public sealed record Outcome(BattleRecord Battle, PlayerRecord Attacker, PlayerRecord Defender, ReportItem AttackerReport, ReportItem DefenderReport);

    public static Outcome Settle(
        BattleRecord open, IEnumerable<BattleCommand?> lastCommands, PlayerRecord attackerNow, PlayerRecord defenderNow, StateEngine engine, DateTime now)
    {
        // The last commands are appended to a copy, so the live battle stays as it was if settling
        // throws.
        var battle = open.Copy();
        battle.Commands.AddRange(lastCommands);
        var replay = BattleReplay.Run(battle.Setup, battle.Commands);
        var result = replay.Result ?? new BattleResult();

        var attacker = attackerNow.Copy();
        var defender = defenderNow.Copy();
        // Both states are ticked to now before power, ore and army are read, so all of them are
        // measured at the same moment.
        engine.Tick(attacker.State, now, null);
        engine.Tick(defender.State, now, null);
        var catalog = engine.Catalog;
        // Power is taken before casualties and damage, so the losses of this battle do not shift
        // the war points it is worth.
        int attackerPower = Power.Of(attacker.State, catalog), defenderPower = Power.Of(defender.State, catalog);
        var stars = result.Stars;
        var won = stars >= 2;

        var soft = catalog.Economy?.SoftCurrency;
        var loot = WarRules.Loot(engine.Soft(defender.State), Silos(defender.State, catalog), defender.State.Level, result.Destruction, attacker.State.Level);
        // Take's return value, not the loot asked for, is what the attacker is granted. The grant
        // is capped and its result is not read, so the reply and both reports state what the
        // defender lost.
        var taken = (int)engine.Take(defender.State, soft, loot, null, LedgerReason.LootOut, battle.Id);
        engine.Grant(attacker.State, soft, taken, capped: true, null, LedgerReason.LootIn, battle.Id);
        Remove(attacker.State, result.UnitsLost);
        Remove(defender.State, result.DefendersLost);
        StateEngine.ApplyDamage(defender.State, result.DestroyedBuildingIds, now + WarRules.RepairTime(stars));

        var attackerDelta = WarRules.AttackerDelta(stars, attackerPower, defenderPower, attacker.State.Level, defender.State.Level);
        var defenderDelta = WarRules.DefenderDelta(stars);
        // The total stops at 0 but the delta is reported unclamped: 5 points with a delta of -8
        // leave 0, while the reply still says -8.
        attacker.WarPoints = Math.Max(0, attacker.WarPoints + attackerDelta);
        defender.WarPoints = Math.Max(0, defender.WarPoints + defenderDelta);

        // This battle's own entry is left out, so only other attacks lengthen the return or count
        // as repeats on the target.
        var earlier = attacker.Attacks.Where(a => a.BattleId != battle.Id);
        // This is a rolling hour, while the next count uses the UTC calendar day. At 00:10 an
        // attack made at 23:50 counts here but not there.
        var lastHour = earlier.Count(a => now - a.AtUtc < TimeSpan.FromHours(1));
        var earlierOnTarget = earlier.Count(a => a.TargetId == defender.PlayerId && a.AtUtc.Date == now.Date);
        // An army that never left, as in a battle given up before a unit was deployed, is home at once.
        attacker.ArmyReturnUtc = result.UnitsDeployed.Values.Sum() > 0 ? now + WarRules.ReturnTime(lastHour) : now;
        engine.GrantBattleXp(attacker.State, stars, defender.State.Level, earlierOnTarget, defender.IsBot, now, null, battle.Id);

        if (won)
        {
            attacker.Stats.AttacksWon++;
            defender.Stats.DefencesLost++;
            defender.ShieldUntilUtc = now + WarRules.ShieldAfterDefeat;
        }
        else
        {
            attacker.Stats.AttacksLost++;
            defender.Stats.DefencesWon++;
        }

        attacker.OpenBattleId = null;
        // Once a battle expires, another attack on the defender may begin, so the mark is cleared
        // only if it still names this battle.
        if (defender.DefendingBattleId == battle.Id)
            defender.DefendingBattleId = null;
        // Both versions rise, so a command batch based on either player's earlier state is
        // answered with a conflict. Only the attacker is marked active, as the defender did
        // nothing.
        attacker.Version++;
        defender.Version++;
        attacker.LastActiveUtc = now;

        // Setting the verdict is what closes the battle, since IsOpenAt requires it to be null.
        battle.Verdict = new FinishBattleReply
        {
            battleId = battle.Id,
            stars = stars,
            destruction = result.Destruction,
            lootOre = taken,
            unitsLost = new Dictionary<string, int>(result.UnitsLost, StringComparer.Ordinal),
            defendersLost = new Dictionary<string, int>(result.DefendersLost, StringComparer.Ordinal),
            pointsDelta = attackerDelta,
            warPoints = attacker.WarPoints,
            armyReturnUtc = attacker.ArmyReturnUtc.Value,
            commandsApplied = replay.CommandsApplied,
            commandsRejected = replay.CommandsRejected,
            durationSeconds = result.DurationSeconds,
        };
        var lost = result.UnitsLost.Values.Sum();
        var defendersLost = result.DefendersLost.Values.Sum();
        // Each report names the opponent and carries its reader's own points and losses. The
        // opponent's level is read after experience was granted.
        return new Outcome(
            battle,
            attacker,
            defender,
            Report(battle, now, incoming: false, defender, result, taken, attackerDelta, lost),
            Report(battle, now, incoming: true, attacker, result, taken, defenderDelta, defendersLost));
    }

    /// <summary>The defender's storage buildings besides the station: each puts more of its ore at stake.</summary>
    public static int Silos(GameStateDto state, GameCatalog catalog) =>
        state.Buildings.Count(b => catalog.Building(b.DefinitionId) is { Storage: not null, IsStation: false });

    /// <summary>
    /// Spreads each loss over all army entries of that unit in order: 7 lost from entries of 5 and
    /// 4 leaves 0 and 2. A loss beyond what is held is dropped, so no count goes negative.
    /// </summary>
    private static void Remove(GameStateDto state, OrderedDictionary<string, int> lost)
    {
        foreach (var (unitId, count) in lost)
        {
            var left = count;
            foreach (var entry in state.Army.Where(u => u.UnitId == unitId))
            {
                var taken = Math.Min(entry.Count, left);
                entry.Count -= taken;
                left -= taken;
            }
        }

        // Emptied entries are removed only after the loops, because removing them while the army
        // list is being enumerated would throw.
        state.Army.RemoveAll(u => u.Count <= 0);
    }

    private static ReportItem Report(BattleRecord battle, DateTime now, bool incoming, PlayerRecord other, BattleResult result, int loot, int points, int unitsLost) =>
        new()
        {
            battleId = battle.Id,
            atUtc = now,
            incoming = incoming,
            otherId = other.PlayerId,
            otherName = other.Name,
            otherTag = other.Tag,
            otherAvatarId = other.AvatarId,
            otherLevel = other.State.Level,
            stars = result.Stars,
            destruction = result.DestructionPercent,
            lootOre = loot,
            pointsDelta = points,
            unitsLost = unitsLost,
        };
}
