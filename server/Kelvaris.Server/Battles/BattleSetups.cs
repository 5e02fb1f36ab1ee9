/*
 * Builds the self-contained setup that a battle is later replayed from, out of the defender's
 * state, the strike force and the catalog. Buildings, garrison and unit stats are written into it,
 * so a replay need not look at the defender's later state.
 */
using Kelvaris.Battle;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Server.Battles;

/// <summary>The battle a defender's base makes: its finished buildings at their working level, its army as the garrison.</summary>
internal static class BattleSetups
{
    public static BattleSetup From(GameStateDto defender, OrderedDictionary<string, int> strikeForce, GameCatalog catalog, int seed)
    {
        var territory = catalog.Territory ?? new TerritoryInfo();
        var setup = new BattleSetup
        {
            Config = new BattleConfig { MapWidth = territory.Width, MapHeight = territory.Height, Seed = seed },
            StrikeForce = new OrderedDictionary<string, int>(strikeForce, StringComparer.Ordinal),
            Defenders = new OrderedDictionary<string, int>(StringComparer.Ordinal),
            Stats = new OrderedDictionary<string, UnitStats>(StringComparer.Ordinal),
        };
        foreach (var building in defender.Buildings)
        {
            var level = StateEngine.WorkingLevel(building);
            // Skips buildings with a working level below 1 and those the catalog does not know.
            if (level >= 1 && catalog.Building(building.DefinitionId) is { } info)
                setup.Buildings!.Add(BattleFactory.Building(info, level, building.Uid, building.DefinitionId, building.X, building.Y));
        }

        foreach (var unit in defender.Army)
        {
            // Entries of the same unit are added up, so 3 and 4 make a garrison of 7.
            if (unit.Count > 0 && unit.UnitId is not null && catalog.Unit(unit.UnitId) is not null)
                setup.Defenders[unit.UnitId] = setup.Defenders.GetValueOrDefault(unit.UnitId) + unit.Count;
        }

        // Covers both sides; a unit that appears in both gets one stats entry, placed by its
        // strike force position.
        foreach (var unitId in strikeForce.Keys.Concat(setup.Defenders.Keys))
        {
            if (!setup.Stats.ContainsKey(unitId) && catalog.Unit(unitId) is { } info)
                setup.Stats[unitId] = BattleFactory.Stats(info);
        }

        return setup;
    }
}
