/*
 * Checks the mapping from editable content assets to the plain info objects of the game catalog.
 * Asset references become id strings, null list entries are dropped, and a module appears only
 * when the building has it enabled. ContentMapper.ToInfo handles one building or unit at a time,
 * while Build joins both catalogs with the optional assets and supplies defaults for those that
 * are null. Level overrides depend on the building: a level cannot add a module that the building
 * itself lacks.
 */
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Economy;

namespace Kelvaris.Client.Services.Tests.Content;

public class ContentMapperTests
{
    /// <summary>
    /// Ore and Gem are shared by the tests as plain reference targets, so no test may change them.
    /// </summary>
    private static readonly CurrencyDefinition Ore = new() { id = "ore" };
    private static readonly CurrencyDefinition Gem = new() { id = "gem", kind = CurrencyKindOption.Premium, capped = false };

    /// <summary>
    /// A value outside the enum, such as 7, maps to "soft" instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(CurrencyKindOption.Soft, "soft")]
    [InlineData(CurrencyKindOption.Premium, "premium")]
    [InlineData((CurrencyKindOption)7, "soft")]
    public void Currency_kinds_map_to_their_text(CurrencyKindOption kind, string text)
    {
        var info = new CurrencyDefinition { id = "c", kind = kind, capped = false }.ToInfo();

        Assert.Equal(("c", text, false), (info.Id, info.Kind, info.Capped));
    }

    [Fact]
    public void Costs_leave_out_lines_without_currency_or_amount()
    {
        // Only a missing currency or an amount of exactly 0 drops a line: the negative gem amount
        // passes through. A null list gives an empty result.
        var items = CurrencyCost.ToItems([new(Ore, 5), new(null, 9), new(Gem, 0), new(Gem, -2)]);

        Assert.Equal(["ore 5", "gem -2"], items.Select(i => i!.ToString()));
        Assert.Empty(CurrencyCost.ToItems(null));
    }

    [Fact]
    public void Modules_and_overrides_exist_only_where_the_building_has_the_module()
    {
        var weapon = new WeaponDefinition { damage = 12, range = 4f, interval = 0.5f };
        // Each module is in a different state: the producer is on, storage is filled in but off,
        // defence is on without a weapon, and the drone hub is not set up. The levels try to
        // override all four.
        var building = new BuildingDefinition
        {
            id = "tower",
            category = BuildingCategoryKind.Defense,
            producer = new ProducerSettings { enabled = true, currency = Ore, baseYield = 40 },
            storage = new StorageSettings { enabled = false, bonus = 500 },
            defense = new DefenseSettings { enabled = true },
            levels =
            [
                new LevelSettings { storageChanges = true, storageBonus = 9, defenseChanges = true, weapon = weapon },
                new LevelSettings { producerChanges = true, baseYield = 70, hubCapacityChanges = true, hubCapacity = 3 },
                null,
            ],
            limits = [new LimitStep { playerLevel = 3, count = 2 }, null],
        };

        var info = ContentMapper.ToInfo(building);

        Assert.Equal(("tower", "defense"), (info.Id, info.Category));
        Assert.Equal(("ore", 40), (info.Producer!.Currency, info.Producer.BaseYield));
        Assert.Null(info.Storage);
        Assert.Null(info.Defense); // enabled, but no weapon is set
        Assert.Equal(2, info.Levels!.Count);
        // The level asks for a storage bonus of 9, but the building's storage is off, so the
        // override is dropped.
        Assert.Null(info.Levels[0]!.Storage);
        Assert.Null(info.Levels[0]!.Defense); // nor do its levels
        // The level sets only a new yield of 70, and the currency comes from the building's
        // producer.
        Assert.Equal(("ore", 70), (info.Levels[1]!.Producer!.Currency, info.Levels[1]!.Producer!.BaseYield));
        // The hub capacity of 3 is dropped, because the building has no enabled drone hub.
        Assert.Null(info.Levels[1]!.DroneHub);
        Assert.Equal((3, 2), (info.Limits!.Single()!.Level, info.Limits![0]!.Value));
    }

    [Fact]
    public void Level_values_and_trainers_are_copied()
    {
        var trooper = new UnitDefinition { id = "trooper" };
        var ranger = new UnitDefinition { id = "ranger" };
        var building = new BuildingDefinition
        {
            trainer = new TrainerSettings { enabled = true, units = [trooper, null], queueCapacity = 6 },
            defense = new DefenseSettings { enabled = true, weapon = new WeaponDefinition() },
            levels =
            [
                new LevelSettings { cost = [new(Ore, 100)], buildSeconds = 0, requiredLevel = 2, hitPoints = 900, drones = 0 },
                new LevelSettings { trainerChanges = true, units = [trooper, ranger], queueCapacity = 8, defenseChanges = true },
            ],
        };

        var info = ContentMapper.ToInfo(building);

        Assert.Equal(["trooper"], info.Trainer!.Units!);
        Assert.Equal(6, info.Trainer.QueueCapacity);
        // These are the defaults of a new WeaponDefinition, so an untouched weapon still counts as
        // one.
        Assert.Equal((8f, 2.5f, 1f), (info.Defense!.Weapon!.Damage, info.Defense.Weapon.Range, info.Defense.Weapon.Interval));
        var first = info.Levels![0]!;
        // The zeros for build time and drones are copied as they are and not taken as "not set".
        Assert.Equal(("ore 100", 0, 2, 900, 0), (first.Cost!.Single()!.ToString(), first.BuildSeconds, first.RequiredLevel, first.HitPoints, first.Drones));
        // The level's unit list replaces the building's list and is not added to it, so "trooper"
        // appears once.
        Assert.Equal(["trooper", "ranger"], info.Levels[1]!.Trainer!.Units!);
        Assert.Equal(8, info.Levels[1]!.Trainer!.QueueCapacity);
        Assert.Null(info.Levels[1]!.Defense); // the level changes the weapon but names none
    }

    [Fact]
    public void A_unit_without_a_weapon_maps_to_the_unarmed_values()
    {
        // Family and class are set to null on purpose: they must come out as empty strings.
        var info = ContentMapper.ToInfo(new UnitDefinition { family = null, unitClass = null, cost = [new(Ore, 15)] });

        Assert.Equal(("soldier", "Soldier", "", "", 1), (info.Id, info.DisplayName, info.Family, info.Class, info.Tier));
        // Weapon is filled in even for an unarmed unit, with damage 0, range 0.5 and interval 1,
        // so readers need no null check.
        Assert.Equal((0, 0.5f, 1f), (info.Weapon!.Damage, info.Weapon.Range, info.Weapon.Interval));
        Assert.Equal(["ore 15"], info.Cost!.Select(c => c!.ToString()));
        Assert.Equal((10, 1, 50, 1.2f), (info.TrainSeconds, info.Housing, info.HitPoints, info.MoveSpeed));
    }

    [Fact]
    public void Build_without_the_optional_assets_keeps_the_catalog_defaults()
    {
        // The three nulls stand for the optional assets. The two catalogs each hold a null entry
        // beside one default definition, which leaves a single building and a single unit.
        var catalog = ContentMapper.Build(
            new BuildingCatalog { buildings = [new BuildingDefinition(), null] },
            new UnitCatalog { units = [null, new UnitDefinition()] },
            null, null, null);

        Assert.Equal(["station"], catalog.Buildings!.Select(b => b!.Id));
        Assert.Equal(["soldier"], catalog.Units!.Select(u => u!.Id));
        Assert.Equal((40, 8, true), (catalog.Territory!.Width, catalog.Territory.ZoneSize, catalog.Territory.SquareZones));
        Assert.Equal(("regolith", 2000), (catalog.Economy!.SoftCurrency, catalog.Rules!.BaseStorage));
        // Currencies and aliases come out as empty lists: Assert.Empty would fail on null.
        Assert.Empty(catalog.Currencies!);
        Assert.Empty(catalog.Aliases!);
    }
}
