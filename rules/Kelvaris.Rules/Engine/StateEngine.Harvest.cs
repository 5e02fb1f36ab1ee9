using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    private CommandResult StartHarvest(BuildingDto? building, int? mode, DateTime now)
    {
        if (building is null)
            return Refuse(RuleError.NoSuchBuilding);
        if (DefinitionOf(building) is not { Produces: true })
            return Refuse(RuleError.NotAProducer);
        if (mode is not { } index || E?.Harvest is not { } rules || !rules.IsValid(index))
            return Refuse(RuleError.BadMode);
        if (IsBuilding(building))
            return Refuse(RuleError.UnderConstruction);
        if (IsDamaged(building, now))
            return Refuse(RuleError.Damaged);
        if (HasHarvest(building))
            return Refuse(RuleError.HarvestRunning);

        building.HarvestMode = index;
        building.HarvestStarted = now;
        return CommandResult.Success();
    }

    /// <summary>
    /// Credits a ready harvest up to the room in storage; what does not fit waits as a leftover, which a
    /// later collect credits without experience and without needing the harvest itself any more.
    /// </summary>
    private CommandResult Collect(GameStateDto state, BuildingDto? building, DateTime now, IEconomyJournal? journal)
    {
        if (building is null)
            return Refuse(RuleError.NoSuchBuilding);
        if (DefinitionOf(building) is not { } definition)
            return Refuse(RuleError.NothingToCollect);
        var leftover = building.HarvestLeft > 0;
        var job = HarvestOf(building);
        if (!leftover && job is null)
            return Refuse(RuleError.NothingToCollect);
        // A leftover needs no running harvest, but one that is still running must be ready.
        if (job is { } running && now - running.StartedUtc < running.Duration)
            return Refuse(RuleError.NotReady);
        var currency = definition.ProducerAt(Math.Max(1, WorkingLevel(building)))?.Currency;
        if (currency is null)
            return Refuse(RuleError.NothingToCollect);
        long amount = leftover ? building.HarvestLeft : job!.Value.Yield;
        if (Math.Min(amount, RoomFor(state, currency, true)) <= 0)
            return Refuse(RuleError.StorageFull);

        var uid = UidText(building);
        var credited = Gain(state, currency, amount, true, journal, LedgerReason.Harvest, uid);
        if (!leftover && E?.Xp is { } xp && E.Harvest is { } rules)
            AddXp(state, xp.HarvestXp(rules.Minutes![job!.Value.Mode]), journal, LedgerReason.XpHarvest, uid);
        var rest = amount - credited;
        if (rest <= 0)
            EndHarvest(building);
        else
            building.HarvestLeft = (int)rest;
        return CommandResult.Success();
    }
}
