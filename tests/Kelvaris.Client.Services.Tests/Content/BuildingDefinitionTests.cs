/*
 * Checks the values a building definition works out from its modules and per-level settings, and
 * how the catalogs look up an id. All definitions are built in memory, so neither a host nor files
 * are needed. The recurring rules are that null list entries are skipped and that a level changes
 * units or weapons only when its own flag says so.
 */
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Economy;

namespace Kelvaris.Client.Services.Tests.Content;

public class BuildingDefinitionTests
{
    /// <summary>
    /// Level n is the entry at index n - 1, and the search goes down from there past null entries
    /// and those without a sprite. Level 5 passes the null fifth and the plain fourth entry and
    /// stops at level3; 99 starts from the end of the list, and 0 or less gives the building's own
    /// sprite.
    /// </summary>
    [Theory]
    [InlineData(-1, "base")]
    [InlineData(0, "base")]
    [InlineData(1, "level1")]
    [InlineData(2, "level1")]
    [InlineData(3, "level3")]
    [InlineData(5, "level3")]
    [InlineData(99, "level3")]
    public void Sprite_at_shows_the_highest_level_at_or_below_that_names_one(int level, string sprite)
    {
        var building = new BuildingDefinition
        {
            sprite = "base",
            levels = [new LevelSettings { sprite = "level1" }, null, new LevelSettings { sprite = "level3" }, new LevelSettings(), null],
        };

        Assert.Equal(sprite, building.SpriteAt(level));
    }

    [Theory]
    [InlineData(BuildingCategoryKind.Core, "core")]
    [InlineData(BuildingCategoryKind.Economy, "economy")]
    [InlineData(BuildingCategoryKind.Military, "military")]
    [InlineData(BuildingCategoryKind.Defense, "defense")]
    public void Category_id_is_the_lower_case_name(BuildingCategoryKind category, string id)
    {
        Assert.Equal(id, new BuildingDefinition { category = category }.CategoryId);
    }

    [Fact]
    public void Module_queries_follow_whether_each_module_is_enabled()
    {
        var ore = new CurrencyDefinition();
        // Each module is filled in but left disabled, to show which queries look at the flag.
        var disabled = new BuildingDefinition
        {
            producer = new ProducerSettings { currency = ore, baseYield = 250 },
            storage = new StorageSettings { bonus = 800 },
            trainer = new TrainerSettings { units = [new UnitDefinition()], queueCapacity = 4 },
            defense = new DefenseSettings { weapon = new WeaponDefinition() },
            droneHub = new DroneHubSettings { capacity = 3 },
        };
        var enabled = new BuildingDefinition
        {
            producer = new ProducerSettings { enabled = true, currency = ore },
            storage = new StorageSettings { enabled = true, bonus = 800 },
            defense = new DefenseSettings { enabled = true, weapon = disabled.defense.weapon },
        };

        Assert.Equal((false, false, false, false, false), (disabled.IsStation, disabled.Produces, disabled.HasStorage, disabled.CanTrain, disabled.IsDroneHub));
        // Not every number follows the flag: base yield, queue capacity, drone capacity and the
        // unit list come through from disabled modules, whereas the storage bonus drops to 0 and
        // the currency and weapon below read as null.
        Assert.Equal((250, 0, 4, 3, 1), (disabled.BaseYield, disabled.StorageBonus, disabled.TrainingQueueCapacity, disabled.DroneCapacity, disabled.TrainableUnits.Count));
        Assert.Null(disabled.ProducedCurrency);
        Assert.Null(disabled.Weapon);
        Assert.Same(ore, enabled.ProducedCurrency);
        Assert.Equal(800, enabled.StorageBonus);
        Assert.Same(disabled.defense.weapon, enabled.Weapon);
    }

    /// <summary>
    /// The trainer gives a, the first level is ignored because it does not set trainerChanges, and
    /// the third adds a and b. The result is a, a, b: repeats stay and nulls are dropped.
    /// </summary>
    [Fact]
    public void All_trainable_units_list_the_trainer_then_each_changing_level_with_duplicates()
    {
        UnitDefinition a = new() { id = "a" }, b = new() { id = "b" }, c = new() { id = "c" };
        var building = new BuildingDefinition
        {
            trainer = new TrainerSettings { enabled = true, units = [a, null] },
            levels =
            [
                new LevelSettings { units = [c] },
                null,
                new LevelSettings { trainerChanges = true, units = [a, b, null] },
            ],
        };

        Assert.Equal(["a", "a", "b"], building.AllTrainableUnits.Select(u => u.Id));
        // The trainer's flag rules over the levels too, so the units of the third level disappear
        // with it.
        building.trainer.enabled = false;
        Assert.Empty(building.AllTrainableUnits);
    }

    /// <summary>
    /// The first level changes the defence but names no weapon, and the second names w3 without the
    /// flag, so neither adds anything. Only the defence's w1 and the last level's w2 remain.
    /// </summary>
    [Fact]
    public void All_weapons_list_the_defence_then_each_changing_level_that_names_one()
    {
        WeaponDefinition w1 = new() { damage = 1 }, w2 = new() { damage = 2 }, w3 = new() { damage = 3 };
        var building = new BuildingDefinition
        {
            defense = new DefenseSettings { enabled = true, weapon = w1 },
            levels =
            [
                new LevelSettings { defenseChanges = true },
                new LevelSettings { weapon = w3 },
                null,
                new LevelSettings { defenseChanges = true, weapon = w2 },
            ],
        };

        Assert.Equal([1, 2], building.AllWeapons.Select(w => w.Damage));
        // Without a weapon of its own the enabled defence still lets the levels add theirs, which
        // leaves w2; disabling it empties the list.
        building.defense.weapon = null;
        Assert.Equal([2], building.AllWeapons.Select(w => w.Damage));
        building.defense.enabled = false;
        Assert.Empty(building.AllWeapons);
    }

    /// <summary>
    /// The search skips the null entry, returns the earlier of two equal ids and is case-sensitive,
    /// so "Silo" finds nothing. A null id gives null instead of throwing.
    /// </summary>
    [Fact]
    public void Catalogs_find_the_first_entry_with_the_id_exactly()
    {
        BuildingDefinition first = new() { id = "silo" }, second = new() { id = "silo" };
        var buildings = new BuildingCatalog { buildings = [null, first, second] };
        var units = new UnitCatalog { units = [null, new UnitDefinition { id = "trooper" }] };

        Assert.Same(first, buildings.Find("silo"));
        Assert.Null(buildings.Find("Silo"));
        Assert.Equal("trooper", units.Find("trooper")?.Id);
        Assert.Null(units.Find(null));
    }
}
