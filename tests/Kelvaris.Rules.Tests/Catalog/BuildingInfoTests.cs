/*
 * Pins how BuildingInfo answers questions about a level from its base modules, its per-level
 * overrides and its list of limits. Levels count from 1, and a query outside the list is generally
 * clamped into it. A module lookup starts from the base module and takes the latest override at or
 * below the level, whereas costs are added up and limits are read in list order. Null lists, null
 * entries and missing levels must give defaults instead of exceptions.
 */
namespace Kelvaris.Rules.Tests.Catalog;

public class BuildingInfoTests
{
    /// <summary>
    /// A cost of 0 gives an empty cost list, not an item with amount 0, so such a level adds
    /// nothing to the invested sum.
    /// </summary>
    private static BuildingLevel Level(int cost = 0, int requiredLevel = 1) => new()
    {
        Cost = cost == 0 ? [] : [new CostItem("regolith", cost)],
        RequiredLevel = requiredLevel,
    };

    [Fact]
    public void A_level_module_without_a_base_module_never_takes_effect()
    {
        // Level 3 carries a producer, but the building has no base producer for it to override.
        var building = new BuildingInfo { Levels = [Level(), Level(), new BuildingLevel { Producer = new ProducerModule { BaseYield = 300 } }] };

        // The range goes below the first level and past the third, so clamping cannot bring the
        // override into effect either.
        for (var level = -1; level <= 4; level++)
        {
            Assert.Null(building.ProducerAt(level));
        }

        Assert.False(building.Produces);
    }

    [Theory]
    [InlineData(-5, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(3, 150)]
    [InlineData(4, 200)]
    [InlineData(99, 200)]
    public void A_level_module_stays_in_effect_until_a_later_level_replaces_it(int level, int expectedYield)
    {
        // Levels 2 and 4 override the base. Level 3 has no producer of its own, so it keeps the
        // 150 of level 2; level 99 clamps to 4 and gives 200; level -5 acts as level 1 and falls
        // back to the base 100.
        var building = new BuildingInfo
        {
            Producer = new ProducerModule { Currency = "regolith", BaseYield = 100 },
            Levels =
            [
                Level(),
                new BuildingLevel { Producer = new ProducerModule { Currency = "regolith", BaseYield = 150 } },
                Level(),
                new BuildingLevel { Producer = new ProducerModule { Currency = "regolith", BaseYield = 200 } },
            ],
        };

        Assert.Equal(expectedYield, building.ProducerAt(level)!.BaseYield);
    }

    [Fact]
    public void Every_module_kind_follows_its_own_overrides()
    {
        // The four kinds are overridden together at level 2, so a lookup that read the wrong
        // module or ignored the level would show up in one of the values below.
        var building = new BuildingInfo
        {
            Storage = new StorageModule { Bonus = 500 },
            Trainer = new TrainerModule { Units = ["trooper"] },
            Defense = new DefenseModule { Weapon = new WeaponInfo { Damage = 3 } },
            DroneHub = new DroneHubModule { Capacity = 1 },
            Levels =
            [
                Level(),
                new BuildingLevel
                {
                    Storage = new StorageModule { Bonus = 900 },
                    Trainer = new TrainerModule { Units = ["trooper", "ranger"] },
                    Defense = new DefenseModule { Weapon = new WeaponInfo { Damage = 7 } },
                    DroneHub = new DroneHubModule { Capacity = 2 },
                },
            ],
        };

        Assert.Equal(500, building.StorageBonusAt(1));
        Assert.Equal(900, building.StorageBonusAt(2));
        Assert.Equal(7, building.DefenseAt(2)!.Weapon!.Damage);
        // Level 5 lies past the two levels and uses the override of level 2.
        Assert.Equal(2, building.DroneHubAt(5)!.Capacity);
        // At level 1 the base unit list applies, which lacks the ranger; the override at level 2
        // brings in a list that has it.
        Assert.False(building.TrainsAt(1, "ranger"));
        Assert.True(building.TrainsAt(2, "ranger"));
        // Without the module the answer is a plain 0 or false, so callers need no null check for
        // these two queries.
        Assert.Equal(0, new BuildingInfo { Levels = [Level()] }.StorageBonusAt(1));
        Assert.False(new BuildingInfo { Levels = [Level()] }.TrainsAt(1, "trooper"));
    }

    [Fact]
    public void Levels_are_clamped_into_the_list()
    {
        var first = Level(10);
        var last = Level(30);
        var building = new BuildingInfo { Levels = [first, Level(20), last] };

        // Same rather than Equal: the lookup must hand out the stored level object itself.
        Assert.Same(first, building.Level(0));
        Assert.Same(first, building.Level(-5));
        Assert.Same(last, building.Level(99));
        Assert.Equal(3, building.MaxLevel);
        // With no levels there is nothing to clamp to, so the result is null even for level 1.
        Assert.Null(new BuildingInfo().Level(1));
        Assert.Equal(0, new BuildingInfo { Levels = null }.MaxLevel);
    }

    [Fact]
    public void Hit_points_and_drones_have_floors_and_a_default_without_levels()
    {
        // Both values of level 1 lie below their floors: 0 hit points are raised to 1, and -2
        // drones to 0.
        var building = new BuildingInfo { Levels = [new BuildingLevel { HitPoints = 0, Drones = -2 }, new BuildingLevel { HitPoints = 400, Drones = 3 }] };

        Assert.Equal(1, building.HitPointsAt(1));
        Assert.Equal(0, building.DronesFor(1));
        Assert.Equal(400, building.HitPointsAt(2));
        Assert.Equal(3, building.DronesFor(7));
        Assert.Equal(1, new BuildingInfo().HitPointsAt(1));
        // A missing level gives the default of 1 drone, which differs from the floor of 0 used
        // when a level exists.
        Assert.Equal(1, new BuildingInfo { Levels = null }.DronesFor(1));
    }

    [Fact]
    public void Null_level_entries_are_never_dereferenced()
    {
        // Levels 2 and 4 are null, so one hole lies between real levels and one at the end of the
        // list.
        var building = new BuildingInfo
        {
            Producer = new ProducerModule { BaseYield = 100 },
            Levels = [Level(10), null, new BuildingLevel { Cost = [new CostItem("regolith", 5)], Producer = new ProducerModule { BaseYield = 300 } }, null],
        };

        Assert.Null(building.Level(2));
        Assert.Equal(1, building.HitPointsAt(2));
        // A null entry counts as a missing level and gives the default; the value is not taken
        // from level 3 before it.
        Assert.Equal(1, building.DronesFor(4));
        Assert.Equal(100, building.ProducerAt(2)!.BaseYield);
        // The module search skips the null at level 4 and still finds the override of level 3.
        Assert.Equal(300, building.ProducerAt(4)!.BaseYield);
        // The holes add nothing: 10 from level 1 plus 5 from level 3.
        Assert.Equal(15, Content.Sum(building.InvestedUpTo(4), "regolith"));
    }

    [Fact]
    public void Invested_sums_the_costs_up_to_the_level_in_a_new_list()
    {
        var building = new BuildingInfo
        {
            Levels =
            [
                new BuildingLevel { Cost = [new CostItem("regolith", 100)] },
                new BuildingLevel { Cost = [new CostItem("helion", 2), new CostItem("regolith", 250)] },
                new BuildingLevel { Cost = [new CostItem("regolith", 700)] },
            ],
        };

        var invested = building.InvestedUpTo(2);
        // Overwriting a returned item shows that the sums are fresh objects. If the list shared
        // its items with the levels, the 100 of level 1 would turn to 0 and the checks below would
        // fail.
        invested[0].Amount = 0;

        // Currencies come in order of first appearance: level 1 brings regolith, and level 2 adds
        // helion although it lists helion first.
        Assert.Equal(["regolith", "helion"], building.InvestedUpTo(2).Select(c => c.Currency));
        Assert.Equal(350, Content.Sum(building.InvestedUpTo(2), "regolith"));
        // Level 9 stops at the third level: 100 + 250 + 700 = 1050.
        Assert.Equal(1050, Content.Sum(building.InvestedUpTo(9), "regolith"));
        // Level 0 means nothing has been paid yet, so here it is not clamped up to 1 as in
        // Level(0).
        Assert.Empty(building.InvestedUpTo(0));
        Assert.Equal(100, building.Levels![0]!.Cost![0]!.Amount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 9)]
    [InlineData(4, 9)]
    [InlineData(5, 9)] // the last applicable step in list order wins, not the highest level
    [InlineData(50, 9)]
    public void Max_count_takes_the_last_applicable_step(int playerLevel, int expected)
    {
        // Each step is a required player level and a count. At player level 5 the three real steps
        // apply and (3, 9) stands last, so the result is 9 and not the 2 of step 5. At level 0 no
        // step applies, which gives 0 rather than unlimited.
        var building = new BuildingInfo { Limits = [new LevelStep(1, 1), null, new LevelStep(5, 2), new LevelStep(3, 9)] };

        Assert.Equal(expected, building.MaxCount(playerLevel));
        Assert.True(building.HasLimit);
    }

    [Fact]
    public void Max_count_of_the_station_and_of_a_building_without_limits()
    {
        // The station module overrides the listed limit of 5.
        Assert.Equal(1, new BuildingInfo { Station = new StationModule(), Limits = [new LevelStep(1, 5)] }.MaxCount(10));
        // An absence of steps means no limit, unlike a list whose steps do not apply yet.
        Assert.Equal(int.MaxValue, new BuildingInfo().MaxCount(1));
        Assert.Equal(int.MaxValue, new BuildingInfo { Limits = null }.MaxCount(1));
        Assert.False(new BuildingInfo().HasLimit);
    }

    [Fact]
    public void Trains_at_compares_ids_as_written()
    {
        // The null stands before the match, so the search has to get past it.
        var building = new BuildingInfo { Trainer = new TrainerModule { Units = [null, "trooper"] }, Levels = [Level()] };

        Assert.True(building.TrainsAt(1, "trooper"));
        Assert.False(building.TrainsAt(1, "Trooper"));
        Assert.False(new BuildingInfo { Trainer = new TrainerModule { Units = null }, Levels = [Level()] }.TrainsAt(1, "trooper"));
    }

    [Fact]
    public void Defaults_are_the_documented_ones()
    {
        var building = new BuildingInfo();
        var level = new BuildingLevel();
        var unit = new UnitInfo();

        Assert.Equal((BuildingCategory.Economy, true, true, 2), (building.Category, building.Buildable, building.Sellable, building.Footprint));
        Assert.Equal((0, 1, 1, 1), (level.BuildSeconds, level.RequiredLevel, level.HitPoints, level.Drones));
        Assert.Equal((10, 1, 50, 1.2f), (unit.TrainSeconds, unit.Housing, unit.HitPoints, unit.MoveSpeed));
        // A new unit comes with a weapon whose values differ from those of a bare WeaponInfo,
        // checked on the next line.
        Assert.Equal((8, 0.8f, 1f), (unit.Weapon!.Damage, unit.Weapon.Range, unit.Weapon.Interval));
        Assert.Equal((0, 0f, 1f), (new WeaponInfo().Damage, new WeaponInfo().Range, new WeaponInfo().Interval));
        Assert.Equal(["core", "economy", "military", "defense"], BuildingCategory.All);
    }
}
