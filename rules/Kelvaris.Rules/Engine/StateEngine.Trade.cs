/*
 * Carries out four commands: unlocking a zone, starting a drone, exchanging premium for soft
 * currency and acknowledging level-ups. Each method finishes its checks before it spends or stores
 * anything, so a refusal leaves balances and lists alone. Payments go through Spend, which does
 * not test affordability itself.
 */
using System.Globalization;
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    private CommandResult UnlockZone(GameStateDto state, string? zoneId, IEconomyJournal? journal)
    {
        if (ZoneBlocker(state, zoneId) is { } blocker)
            return Refuse(blocker);

        Spend(state, NextZoneCost(state), 1, journal, LedgerReason.Zone, zoneId!);
        (state.UnlockedZones ??= []).Add(zoneId!);
        return CommandResult.Success();
    }

    private CommandResult ProduceDrone(GameStateDto state, BuildingDto? hub, DateTime now, IEconomyJournal? journal)
    {
        if (DroneBlocker(state, hub, now) is { } blocker)
            return Refuse(blocker);

        var step = NextDrone(state)!;
        // Counted in 64 bits so the largest DronesBuilt cannot wrap; with 4 built the ledger
        // reference is "#5".
        var number = ((long)state.DronesBuilt + 1).ToString(CultureInfo.InvariantCulture);
        Spend(state, step.Cost, 1, journal, LedgerReason.Drone, "#" + number);
        StartJob(state, hub!, JobKind.Drone, step.Seconds, now);
        return CommandResult.Success();
    }

    /// <summary>Buys soft currency with premium currency; the soft credit ignores storage capacity.</summary>
    private CommandResult Exchange(GameStateDto state, int? amount, IEconomyJournal? journal)
    {
        if (state.Level < (E?.FeatureLevel(FeatureId.PremiumExchange) ?? 1))
            return Refuse(RuleError.LevelTooLow);
        // Without economy rules the limit is 0, so every amount is refused here and E is not null
        // further down.
        if (amount is not { } soft || soft <= 0 || soft > (E?.MaxExchange ?? 0))
            return Refuse(RuleError.BadAmount);
        var price = ExchangeCost(soft);
        if (price <= 0)
            return Refuse(RuleError.NotOffered);
        List<CostItem?> cost = [new CostItem(E!.PremiumCurrency, price)];
        if (!CanAfford(state, cost, 1))
            return Refuse(RuleError.CannotAfford);
        // Gain would credit only the part that fits, after the price was taken, so the whole
        // amount must fit beforehand.
        if (RoomFor(state, E.SoftCurrency, false) < soft)
            return Refuse(RuleError.StorageFull);

        Spend(state, cost, 1, journal, LedgerReason.ExchangeOut, soft.ToString(CultureInfo.InvariantCulture));
        Gain(state, E.SoftCurrency, soft, false, journal, LedgerReason.ExchangeIn, price.ToString(CultureInfo.InvariantCulture));
        return CommandResult.Success();
    }

    private static CommandResult AckLevelUps(GameStateDto state, int? upTo)
    {
        if (upTo is not { } level || level <= 0 || level > state.Level)
            return Refuse(RuleError.BadLevel);

        // Waiting levels 3, 4 and 5 acknowledged up to 4 leave 5; repeating the command removes
        // nothing and still succeeds.
        state.PendingLevelUps?.RemoveAll(pending => pending <= level);
        return CommandResult.Success();
    }
}
