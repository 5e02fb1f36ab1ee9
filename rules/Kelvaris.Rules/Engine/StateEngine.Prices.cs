using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    /// <summary>The share of the level being built that cancelling returns, each line rounded down.</summary>
    public List<CostItem> CancelRefund(BuildingDto? building)
    {
        if (building is null || !IsBuilding(building) || DefinitionOf(building) is not { } definition)
            return [];
        return Content.Scale(definition.Level(building.Level)?.Cost, E?.CancelRefund ?? 0f);
    }

    /// <summary>The share of everything invested up to the building's level that selling returns.</summary>
    public List<CostItem> SellRefund(BuildingDto? building)
    {
        if (building is null || DefinitionOf(building) is not { } definition)
            return [];
        return Content.Scale(definition.InvestedUpTo(building.Level), E?.SellRefund ?? 0f);
    }

    /// <summary>Premium price of finishing the construction, or else the job, now; 0 when nothing is left.</summary>
    public int SpeedUpCost(BuildingDto? building, DateTime now)
    {
        if (building is null || E?.SpeedUp is not { } curve)
            return 0;
        DateTime start;
        int seconds;
        if (building.ConstructionStart is { } built)
        {
            (start, seconds) = (built, building.BuildSeconds);
        }
        else if (HasJob(building) && building.JobStart is { } job)
        {
            (start, seconds) = (job, building.JobSeconds);
        }
        else
        {
            return 0;
        }

        var remaining = TimeSpan.FromSeconds(Math.Max(0, seconds)) - (AsUtc(now) - start);
        if (remaining <= TimeSpan.Zero)
            return 0;
        // Started seconds count whole: the ceiling, taken on ticks so that no rounding slips in.
        var whole = (remaining.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond;
        return curve.CostFor(whole);
    }

    /// <summary>The soft-currency price of the next zone; it depends only on how many are open.</summary>
    public List<CostItem> NextZoneCost(GameStateDto state) =>
        [new CostItem(E?.SoftCurrency, E?.Expansion?.CostFor(OpenZones(state)) ?? 0)];

    public int NextZoneRequiredLevel(GameStateDto state)
    {
        var feature = E?.FeatureLevel(FeatureId.Expansion) ?? 1;
        var zones = E?.Expansion?.RequiredLevelFor(OpenZones(state)) ?? 1;
        return Math.Max(feature, zones);
    }

    /// <summary>The premium price of buying an amount of soft currency; 0 when that amount is not offered.</summary>
    public int ExchangeCost(int amount)
    {
        if (amount <= 0 || E is null || amount > E.MaxExchange || E.PremiumToSoft is not { } curve)
            return 0;
        return curve.CostFor(amount);
    }

    private static int OpenZones(GameStateDto state) => state.UnlockedZones?.Count ?? 0;

    /// <summary>
    /// How much of a currency the wallet can still take: nothing for a currency the catalog does not
    /// know, up to the storage capacity for a capped one when asked, and never past 2147483647.
    /// </summary>
    private long RoomFor(GameStateDto state, string? currency, bool capped)
    {
        if (Catalog.Currency(currency) is null)
            return 0;
        long room = int.MaxValue - (long)Balance(state, currency);
        if (capped && Catalog.IsCapped(currency))
            room = Math.Min(room, (long)StorageCapacity(state) - Balance(state, currency));
        return Math.Max(0, room);
    }

    // A refund must land whole: a command never gives up a building or a construction for less than
    // it promised because a balance is near the 32-bit maximum.
    private bool FitsInWallet(GameStateDto state, IReadOnlyList<CostItem?> credit)
    {
        foreach (var line in Content.Add(credit, null))
        {
            if (line.Amount > 0 && Catalog.Currency(line.Currency) is not null && RoomFor(state, line.Currency, false) < line.Amount)
                return false;
        }

        return true;
    }
}
