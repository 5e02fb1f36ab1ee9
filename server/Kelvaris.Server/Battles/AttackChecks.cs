using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Battles;

/// <summary>
/// Whether one player may attack another now, by the war rules and the server's own limits. The refusals
/// are the error codes the world map shows to the player.
/// </summary>
internal static class AttackChecks
{
    public const string NotNeighbour = "not a neighbour";
    public const string OutOfReach = "target out of reach";
    public const string AttackedToday = "already attacked today";
    public const string Shielded = "shielded";
    public const string ArmyReturning = "army returning";
    public const string DailyLimit = "daily attack limit";
    public const string BattleInProgress = "battle in progress";
    public const string UnitsNotAvailable = "units not available";
    public const string EmptyStrikeForce = "empty strike force";

    /// <summary>Attacks older than this no longer count for anything.</summary>
    public static readonly TimeSpan Memory = TimeSpan.FromDays(2);

    /// <summary>The first reason the attacker may not attack the defender now, or null. Strike forces are checked apart.</summary>
    public static string? Refusal(PlayerRecord attacker, PlayerRecord defender, int attackerPower, int defenderPower, bool revenge, BattleBook battles, DateTime now) =>
        AttackerRefusal(attacker, battles, now) ?? TargetRefusal(attacker, defender, attackerPower, defenderPower, revenge, battles, now);

    /// <summary>Why the attacker may attack no one now (a battle of its own, its army away, its day's attacks spent), or null.</summary>
    public static string? AttackerRefusal(PlayerRecord attacker, BattleBook battles, DateTime now)
    {
        if (battles.ById(attacker.OpenBattleId)?.IsOpenAt(now) == true)
            return BattleInProgress;
        if (attacker.ArmyReturnUtc > now)
            return ArmyReturning;
        if (attacker.Attacks.Count(a => a.AtUtc.Date == now.Date) >= WarRules.MaxAttacksPerDay)
            return DailyLimit;
        return null;
    }

    /// <summary>Why the attacker may not attack this defender in particular now, or null.</summary>
    public static string? TargetRefusal(PlayerRecord attacker, PlayerRecord defender, int attackerPower, int defenderPower, bool revenge, BattleBook battles, DateTime now)
    {
        if (battles.ById(defender.DefendingBattleId)?.IsOpenAt(now) == true)
            return BattleInProgress;
        if (defender.ShieldUntilUtc > now)
            return Shielded;
        if (!revenge && attacker.Attacks.Any(a => a.TargetId == defender.PlayerId && now - a.AtUtc < WarRules.SameTargetCooldown))
            return AttackedToday;
        if (!WarRules.CanTarget(attacker.State.Level, defender.State.Level, attackerPower, defenderPower, revenge))
            return OutOfReach;
        return null;
    }

    /// <summary>
    /// The defender attacked the attacker within the revenge window, and the attacker has not struck back since.
    /// </summary>
    public static bool IsRevenge(PlayerRecord attacker, PlayerRecord defender, DateTime now)
    {
        var incoming = defender.Attacks.FindLast(a => a.TargetId == attacker.PlayerId && now - a.AtUtc < WarRules.RevengeWindow);
        return incoming is not null && !attacker.Attacks.Any(a => a.TargetId == defender.PlayerId && a.AtUtc >= incoming.AtUtc);
    }

    /// <summary>The strike force as ordered unit counts, or the refusal when it is empty or more than the army holds.</summary>
    public static (OrderedDictionary<string, int>? Force, string? Refusal) StrikeForce(Dictionary<string, int>? asked, PlayerRecord attacker, GameCatalog catalog)
    {
        var force = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (unit, count) in asked ?? [])
        {
            if (count < 0 || catalog.Unit(unit) is null)
                return (null, UnitsNotAvailable);
            if (count == 0)
                continue;
            var owned = attacker.State.Army.Where(u => u.UnitId == unit).Sum(u => (long)u.Count);
            if (count > owned)
                return (null, UnitsNotAvailable);
            force[unit] = count;
        }

        return force.Count == 0 ? (null, EmptyStrikeForce) : (force, null);
    }

    /// <summary>Drops the attacks that no rule reads any more.</summary>
    public static void Forget(PlayerRecord record, DateTime now) => record.Attacks.RemoveAll(a => now - a.AtUtc > Memory);
}
