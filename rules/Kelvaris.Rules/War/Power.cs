using Kelvaris.Persistence;

namespace Kelvaris.Rules;

/// <summary>A player's power score: the soft-currency worth of the army and the finished defences, plus the station.</summary>
public static class Power
{
    /// <summary>Power of a finished station per player level.</summary>
    public const int StationWeight = 500;

    /// <summary>
    /// The army's unit costs, what was invested in each finished defence up to its level and the player's
    /// level times <see cref="StationWeight"/> per finished station, all in soft currency; at most
    /// 2147483647, and 0 without a state or a catalog.
    /// </summary>
    public static int Of(GameStateDto? state, GameCatalog? catalog)
    {
        if (state is null || catalog is null)
            return 0;
        var soft = catalog.Economy?.SoftCurrency;
        long sum = 0;
        foreach (var entry in state.Army ?? [])
        {
            if (entry is not null && catalog.Unit(entry.UnitId) is { } unit)
                sum += (long)entry.Count * Content.Sum(unit.Cost, soft);
        }

        foreach (var building in state.Buildings ?? [])
        {
            if (building is null || building.HasConstructionStart)
                continue;
            if (catalog.Building(building.DefinitionId) is not { } definition)
                continue;
            if (definition.IsDefense)
                sum += Content.Sum(definition.InvestedUpTo(building.Level), soft);
            if (definition.IsStation)
                sum += (long)state.Level * StationWeight;
        }

        return Saturating.ToInt(sum);
    }
}
