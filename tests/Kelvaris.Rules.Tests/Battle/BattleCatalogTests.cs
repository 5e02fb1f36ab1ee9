/*
 * Checks the shipped game data against the battle rules, from single records up to a whole fight.
 * The first test turns catalog buildings into battle buildings through BattleFactory and compares
 * them with the catalog's own values; the second puts such buildings and the catalog's units into
 * a BattleSetup and plays it with BattleReplay. Both load the data through TestCatalog, so an edit
 * to the catalog can fail them without any code change.
 */
using Kelvaris.Battle;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>The shipped catalog turns into sane battle records.</summary>
public class BattleCatalogTests
{
    [Fact]
    public void Every_catalog_building_makes_a_battle_building_at_every_level()
    {
        GameCatalog catalog = TestCatalog.Load();
        foreach (BuildingInfo info in catalog.Buildings!.OfType<BuildingInfo>())
        {
            for (int level = 1; level <= info.MaxLevel; level++)
            {
                BattleBuilding building = BattleFactory.Building(info, level, 1, null, 0, 0);
                Assert.Equal((info.Id, info.Footprint, info.HitPointsAt(level), info.IsStation),
                    (building.DefinitionId, building.Footprint, building.MaxHp, building.IsCommandCenter));
                // Holds in both directions: a catalog defence must have damage and range at this
                // level, and a building of another sort must lack at least one of them.
                Assert.Equal(info.IsDefense, building.Attack > 0 && building.Range > 0f);
                Assert.True(building.AttackInterval > 0f);
            }
        }
        BattleBuilding turret = BattleFactory.Building(catalog.Building("pulse_turret")!, 2, 1, null, 0, 0);
        Assert.Equal((18, 5f, 1f), (turret.Attack, turret.Range, turret.AttackInterval));
    }

    [Fact]
    public void A_base_of_catalog_buildings_falls_to_catalog_units()
    {
        GameCatalog catalog = TestCatalog.Load();
        var setup = new BattleSetup
        {
            Config = new BattleConfig { MapWidth = 24, MapHeight = 24 },
            Buildings =
            [
                BattleFactory.Building(catalog.Building("command_station")!, 1, 1, null, 10, 10),
                BattleFactory.Building(catalog.Building("pulse_turret")!, 1, 2, null, 6, 10),
                BattleFactory.Building(catalog.Building("regolith_silo")!, 1, 3, null, 15, 11),
            ],
        };
        foreach (UnitInfo unit in catalog.Units!.OfType<UnitInfo>())
        {
            setup.Stats![unit.Id!] = unit.ToStats();
            setup.StrikeForce![unit.Id!] = 6;
        }
        // Defenders take their stats from the same map as the attackers, so this kind has to be
        // one that the loop above added.
        setup.Defenders!["trooper"] = 3;
        List<BattleCommand> commands = [];
        // Uses up the six crawlers and six rangers of the strike force, at ticks 0, 5 and so on up
        // to 25; a seventh of either would show up as a rejection.
        for (int i = 0; i < 6; i++)
        {
            commands.Add(BattleCommand.DeployAt(i * 5, "crawler", 1f + i, 1f));
            commands.Add(BattleCommand.DeployAt(i * 5, "ranger", 22f, 1f + i));
        }

        ReplayOutcome outcome = BattleReplay.Run(setup, commands);

        Assert.Empty(outcome.Rejections);
        Assert.Equal(BattleEndReason.AllBuildingsDestroyed, outcome.Result!.Reason);
        Assert.Equal((3, true), (outcome.Result.Stars, outcome.Result.CommandCenterDestroyed));
        Assert.Equal(3, outcome.Result.DefendersLost["trooper"]);
    }
}
