/*
 * Carries out the commands that upgrade, cancel, speed up or sell a building already in the state.
 * Each runs its checks first, then moves currency through the journal and edits the building. An
 * upgrade raises Level when it starts, so during construction Level names the level being built,
 * and cancelling and completing both count on that.
 */
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    private CommandResult UpgradeBuilding(GameStateDto state, BuildingDto? building, DateTime now, IEconomyJournal? journal)
    {
        if (UpgradeBlocker(state, building, now) is { } blocker)
            return Refuse(blocker);

        var next = DefinitionOf(building!)!.Level(building!.Level + 1)!;
        Spend(state, next.Cost, 1, journal, LedgerReason.Upgrade, UidText(building));
        // Raised before StartBuild because a build of 0 seconds completes inside that call, and
        // Complete awards experience for the level it finds here.
        building.Level++;
        StartBuild(state, building, next.BuildSeconds, now, journal);
        return CommandResult.Success();
    }

    private CommandResult CancelBuild(GameStateDto state, BuildingDto? building, IEconomyJournal? journal)
    {
        if (building is null)
            return Refuse(RuleError.NoSuchBuilding);
        if (!IsBuilding(building))
            return Refuse(RuleError.NotUnderConstruction);
        if (DefinitionOf(building) is null)
            return Refuse(RuleError.UnknownBuilding);
        // Taken before the fields below are reset: CancelRefund prices the current Level and gives
        // nothing for a building not under construction.
        var refund = CancelRefund(building);
        if (!FitsInWallet(state, refund))
            return Refuse(RuleError.StorageFull);

        GainAll(state, refund, false, journal, LedgerReason.CancelRefund, UidText(building));
        building.ConstructionStartUtc = null;
        building.BuildSeconds = 0;
        // A first construction has no finished level to return to, so the building goes; an
        // upgrade from 2 to 3 drops back to 2.
        if (building.Level < 2)
            state.Buildings.Remove(building);
        else
            building.Level--;
        return CommandResult.Success();
    }

    private CommandResult SpeedUp(GameStateDto state, BuildingDto? building, DateTime now, IEconomyJournal? journal)
    {
        if (building is null)
            return Refuse(RuleError.NoSuchBuilding);
        if (!IsBuilding(building) && !HasJob(building))
            return Refuse(RuleError.NotUnderConstruction);
        var price = SpeedUpCost(building, now);
        List<CostItem?> cost = [new CostItem(E?.PremiumCurrency, price)];
        if (price > 0 && !CanAfford(state, cost, 1))
            return Refuse(RuleError.CannotAfford);

        if (price > 0)
            Spend(state, cost, 1, journal, LedgerReason.SpeedUp, UidText(building));
        // Construction comes before a job, the order SpeedUpCost prices in, so what was paid for
        // is what ends.
        if (IsBuilding(building))
        {
            Complete(state, building, journal);
            SettleLevel(state, journal);
        }
        else
        {
            FinishJob(state, building);
        }

        return CommandResult.Success();
    }

    private CommandResult SellBuilding(GameStateDto state, BuildingDto? building, IEconomyJournal? journal)
    {
        if (SellBlocker(building) is { } blocker)
            return Refuse(blocker);
        var refund = SellRefund(building);
        // Checked before the removal, so a refusal leaves the building standing.
        if (!FitsInWallet(state, refund))
            return Refuse(RuleError.StorageFull);

        // A running harvest, job or uncollected rest goes with the building.
        state.Buildings.Remove(building!);
        GainAll(state, refund, false, journal, LedgerReason.SellRefund, UidText(building!));
        return CommandResult.Success();
    }
}
