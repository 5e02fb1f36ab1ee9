/*
 * Checks how BattleFactory turns catalog data into battle records, and what it puts in place of
 * missing or unusable values. Turret builds a two-level building with a chosen weapon in its base
 * module and, if wanted, another at level two, and the tests read back the record made from it.
 * Units are converted both through BattleFactory.Stats and through their own ToStats, and new
 * blueprints are checked for their defaults.
 */
using Kelvaris.Battle;
using Kelvaris.Rules;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleFactoryTests
{
    /// <summary>
    /// Level one has no weapon of its own, so it uses the base one. If no second weapon is given,
    /// level two has no module either.
    /// </summary>
    private static BuildingInfo Turret(WeaponInfo? baseWeapon, WeaponInfo? levelTwoWeapon = null) => new()
    {
        Id = "turret",
        Footprint = 3,
        Defense = new DefenseModule { Weapon = baseWeapon },
        Levels =
        [
            new BuildingLevel { HitPoints = 300 },
            new BuildingLevel { HitPoints = 450, Defense = levelTwoWeapon is null ? null : new DefenseModule { Weapon = levelTwoWeapon } },
        ],
    };

    [Fact]
    public void A_building_takes_its_levels_hit_points_and_weapon()
    {
        BuildingInfo info = Turret(new WeaponInfo { Damage = 10, Range = 4f, Interval = 1.5f }, new WeaponInfo { Damage = 14, Range = 4.5f, Interval = 1.2f });
        BattleBuilding building = BattleFactory.Building(info, 2, 7, "old_turret", 3, 5);
        // The id passed in, old_turret, wins over the catalog's turret. The level's 450 goes into
        // MaxHp alone: Hp is still 0 in a record fresh from the factory.
        Assert.Equal((7, "old_turret", 3, 5, 3, 450, 0, false), (building.Id, building.DefinitionId, building.CellX, building.CellY,
            building.Footprint, building.MaxHp, building.Hp, building.IsCommandCenter));
        Assert.Equal((14, 4.5f, 1.2f, 0f), (building.Attack, building.Range, building.AttackInterval, building.AttackCooldown));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_level_below_one_uses_level_one(int level)
    {
        BuildingInfo info = Turret(new WeaponInfo { Damage = 10, Range = 4f }, new WeaponInfo { Damage = 14, Range = 4.5f });
        BattleBuilding building = BattleFactory.Building(info, level, 1, null, 0, 0);
        Assert.Equal(("turret", 300, 10), (building.DefinitionId, building.MaxHp, building.Attack));
    }

    /// <summary>
    /// Damage and range stand or fall together: if either is not above zero, both come out as 0.
    /// The interval is judged separately, so a weapon with 0 damage keeps its interval of 2, while
    /// an interval of 0, -1 or NaN becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0, 4f, 2f, 0, 0f, 2f)]         // no damage: cannot shoot, keeps its interval
    [InlineData(-5, 4f, 0f, 0, 0f, 1f)]
    [InlineData(10, 0f, -1f, 0, 0f, 1f)]       // no range
    [InlineData(10, float.NaN, 2f, 0, 0f, 2f)]
    [InlineData(10, 4f, 0f, 10, 4f, 1f)]       // no positive interval: one second
    [InlineData(10, 4f, float.NaN, 10, 4f, 1f)]
    public void A_weapon_that_cannot_hurt_makes_a_building_that_does_not_shoot(int damage, float range, float interval, int attack, float battleRange, float battleInterval)
    {
        BuildingInfo info = Turret(new WeaponInfo { Damage = damage, Range = range, Interval = interval });
        BattleBuilding building = BattleFactory.Building(info, 1, 1, null, 0, 0);
        Assert.Equal((attack, battleRange, battleInterval), (building.Attack, building.Range, building.AttackInterval));
    }

    [Fact]
    public void A_building_without_a_defence_module_or_weapon_does_not_shoot()
    {
        // With no level data given, the maximum comes out as 1 and not 0, and the station module
        // is what makes the building a command center.
        var depot = new BuildingInfo { Id = "depot", Station = new StationModule(), Defense = null };
        BattleBuilding building = BattleFactory.Building(depot, 1, 1, null, 0, 0);
        Assert.Equal((0, 0f, 1f, 1, true), (building.Attack, building.Range, building.AttackInterval, building.MaxHp, building.IsCommandCenter));

        BattleBuilding unarmed = BattleFactory.Building(Turret(null), 1, 1, null, 0, 0);
        Assert.Equal((0, 0f, 1f), (unarmed.Attack, unarmed.Range, unarmed.AttackInterval));
    }

    [Fact]
    public void A_unit_becomes_battle_stats()
    {
        var unit = new UnitInfo { Id = "rover", HitPoints = 70, MoveSpeed = 1.6f, Weapon = new WeaponInfo { Damage = 9, Range = 2.5f, Interval = 0f } };
        UnitStats stats = BattleFactory.Stats(unit);
        Assert.Equal(("rover", 70, 9, 1.6f, 2.5f, 1f), (stats.DefinitionId, stats.HitPoints, stats.Damage, stats.MoveSpeed, stats.Range, stats.AttackInterval));

        // A weapon left unset still gives 8 damage at range 0.8, whereas an explicit null, as for
        // the drone below, disarms the unit.
        UnitStats defaults = new UnitInfo { Id = "scout" }.ToStats();
        Assert.Equal((50, 8, 1.2f, 0.8f, 1f), (defaults.HitPoints, defaults.Damage, defaults.MoveSpeed, defaults.Range, defaults.AttackInterval));

        UnitStats unarmed = new UnitInfo { Id = "drone", Weapon = null }.ToStats();
        Assert.Equal((0, 0f, 1f), (unarmed.Damage, unarmed.Range, unarmed.AttackInterval));
    }

    [Fact]
    public void A_blueprint_starts_empty_with_its_default_name()
    {
        var blueprint = new BaseBlueprint();
        Assert.Equal("Enemy base", blueprint.DisplayName);
        Assert.Empty(blueprint.Buildings);
        Assert.Empty(blueprint.LootPool);
        Assert.Equal(1, new BlueprintBuilding().Level);
    }
}
