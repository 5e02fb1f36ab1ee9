/*
 * Pins the exact error lines, in order, that catalog validation gives for a table of catalogs. A
 * case holds a name, a way to make the catalog and the expected lines; Changed applies an edit to
 * a small valid catalog, while the other entries supply their own. The theory receives only names,
 * and AssertLines finds the case in the table again, so names must tell cases apart. Two more
 * tests call CheckId directly with their own error list and set of seen ids.
 */
using static Kelvaris.Rules.Tests.Validation.ValidationCase;

namespace Kelvaris.Rules.Tests.Validation;

public class ContentValidationTests
{
    /// <summary>
    /// The first case leaves the catalog unchanged and expects no lines, so in the other Changed
    /// cases each expected line comes from the edit. Repeated texts are listed as often as they
    /// occur, because a fault met twice is reported twice.
    /// </summary>
    private static readonly ValidationCase[] Cases =
    [
        Changed("valid", _ => { }),
        new("null catalog", () => null, ["catalog is null"]),
        Changed("version", c => c.Version = 2, "catalog version 2, expected 3"),
        Changed("one line of each family, in order", c =>
            {
                // One fault per family fixes the reporting order: version, currencies, units,
                // buildings, rules, economy, aliases. Adding a check in another place in the
                // validator shifts the lines expected here.
                c.Version = 4;
                c.Currencies!.Add(null);
                c.ScoutDef().Tier = 0;
                c.SiloDef().Footprint = 0;
                c.Rules!.BaseStorage = -1;
                // This economy value is reported after the rules, whereas the economy's currency
                // ids are checked before the buildings, as the default catalog case shows by
                // listing them ahead of the station count.
                c.Economy!.MaxExchange = 0;
                c.Aliases!["old_silo"] = "silo_two";
            },
            "catalog version 4, expected 3",
            "null currency",
            "unit scout: tier < 1",
            "building silo: footprint < 1",
            "rules: base storage < 0",
            "economy: max exchange < 1",
            "alias 'old_silo' points to unknown 'silo_two'"),
        new("default catalog", () => new GameCatalog(),
        [
            "economy: soft currency 'regolith' is not a soft currency",
            "economy: premium currency 'helion' is not a premium currency",
            "expected exactly one station, found 0",
            "rules: start building '' is not the station",
        ]),
        new("null top-level lists count as empty", () => new GameCatalog { Currencies = null, Units = null, Buildings = null, Aliases = null },
        [
            "economy: soft currency 'regolith' is not a soft currency",
            "economy: premium currency 'helion' is not a premium currency",
            "expected exactly one station, found 0",
            "rules: start building '' is not the station",
        ]),
        Changed("null inner lists count as empty", c =>
            {
                // Only this null has a consequence. An empty trainer list leaves the scout with no
                // building to train it, which gives the single expected line; the other nulls
                // simply count as nothing to check.
                c.BarracksDef().Trainer!.Units = null;
                c.BarracksDef().Limits = null;
                c.ScoutDef().Cost = null;
                c.HubDef().Levels![0]!.Cost = null;
                c.Rules!.StartWallet = null;
                c.Economy!.Drones!.Production![0]!.Cost = null;
                c.Economy!.Features = null;
                c.Economy!.SpeedUp!.Points = null;
            },
            "unit scout: no building trains it"),

        // Currencies and ids.
        Changed("currencies", c =>
            {
                c.Currencies!.Add(null);
                // A malformed id does not end the checks on an entry: the unknown kind is reported
                // too, with the id as written.
                c.Currencies!.Add(new CurrencyInfo { Id = "Gold", Kind = "hard" });
                // Only the duplicate is reported, so a currency that sets no kind has an accepted
                // one by default.
                c.Currencies!.Add(new CurrencyInfo { Id = SmallCatalog.Soft });
                // A null kind is printed as '' and a missing id leaves the name blank, hence the
                // odd-looking 'currency : unknown kind' text.
                c.Currencies!.Add(new CurrencyInfo { Id = "", Kind = null });
            },
            "null currency",
            "currency 'Gold': id must be lower_snake_case",
            "currency Gold: unknown kind 'hard'",
            "currency 'regolith': duplicate id",
            "currency without id",
            "currency : unknown kind ''"),
        Changed("unit ids", c =>
            {
                // Covers upper case, a duplicate, a trailing newline and an inner space. The
                // newline matters because a pattern ending in $ would let it pass.
                string[] odd = ["Big_Tank", "scout", "tank\n", "bad id"];
                foreach (var id in odd)
                    c.Units!.Add(new UnitInfo { Id = id });
                // The barracks must train these ids too, or each new one would add a 'no building
                // trains it' line. No 'trains unknown unit' line appears either, so malformed ids
                // still count as known units.
                c.BarracksDef().Trainer!.Units!.AddRange(odd);
            },
            "unit 'Big_Tank': id must be lower_snake_case",
            "unit 'scout': duplicate id",
            "unit 'tank\n': id must be lower_snake_case",
            "unit 'bad id': id must be lower_snake_case"),
        Changed("unit without id", c => c.Units!.Add(new UnitInfo { Id = null, HitPoints = 0 }),
            "unit without id",
            "unit : hit points < 1",
            "unit : no building trains it"),
        Changed("economy currencies swapped", c =>
            {
                // Both ids exist but have the wrong kind, which gives two lines. The third comes
                // from the cap rule, which looks at whichever currency is named premium, here the
                // capped soft one. In the next case the premium id matches no currency, so only
                // the kind line appears.
                c.Economy!.SoftCurrency = SmallCatalog.Premium;
                c.Economy!.PremiumCurrency = SmallCatalog.Soft;
            },
            "economy: soft currency 'helion' is not a soft currency",
            "economy: premium currency 'regolith' is not a premium currency",
            "economy: the premium currency must not be capped"),
        Changed("premium currency unknown", c => c.Economy!.PremiumCurrency = "crystal",
            "economy: premium currency 'crystal' is not a premium currency"),
        Changed("economy missing stops before units and buildings", c =>
            {
                // This fault comes before the economy check and is still reported.
                c.Currencies!.Add(null);
                c.Economy = null;
                // The scout and silo faults must stay silent: without an economy, validation ends
                // before it reaches units and buildings.
                c.ScoutDef().HitPoints = 0;
                c.SiloDef().Footprint = 0;
            },
            "null currency",
            "economy missing"),

        // Units.
        Changed("unit values", c =>
            {
                // The values sit just outside their bounds. Hit points, housing and tier need at
                // least 1; move speed, weapon range and interval must be above 0; train seconds
                // and weapon damage may be 0 but not negative.
                var scout = c.ScoutDef();
                scout.HitPoints = 0;
                scout.MoveSpeed = 0;
                scout.Housing = 0;
                scout.TrainSeconds = -1;
                scout.Tier = 0;
                scout.Weapon = new WeaponInfo { Damage = -1, Range = 0, Interval = 0 };
                // The null line and the -5 line give the same text, so it is expected twice. The
                // unknown 'ore' gets its own line, and an amount of 0 in a known currency is
                // accepted.
                scout.Cost = [null, new CostItem(SmallCatalog.Soft, -5), new CostItem("ore", 3), new CostItem(SmallCatalog.Soft, 0)];
            },
            "unit scout: hit points < 1",
            "unit scout: move speed <= 0",
            "unit scout: housing < 1",
            "unit scout: train seconds < 0",
            "unit scout: tier < 1",
            "unit scout: weapon damage < 0",
            "unit scout: weapon range <= 0",
            "unit scout: weapon interval <= 0",
            "unit scout: negative or empty cost line",
            "unit scout: negative or empty cost line",
            "unit scout: unknown currency 'ore'"),
        Changed("unit without weapon", c => c.ScoutDef().Weapon = null, "unit scout: no weapon"),
        Changed("unit that no building trains", c => c.Units!.Add(new UnitInfo { Id = "tank" }),
            "unit tank: no building trains it"),
        Changed("unit trained only from a higher level", c =>
            {
                c.Units!.Add(new UnitInfo { Id = "tank" });
                // The tank appears only in the trainer of the second level. That is enough to
                // count as trained, so no lines are expected: the search covers level modules as
                // well as the base one.
                c.BarracksDef().Levels!.Add(new BuildingLevel { Trainer = new TrainerModule { Units = ["scout", "tank"] } });
            }),

        // Buildings and their levels.
        Changed("building basics", c =>
            {
                var barracks = c.BarracksDef();
                // The new id is malformed but still names the building in the lines that follow,
                // so the other two faults are reported under 'Barracks'.
                barracks.Id = "Barracks";
                barracks.Footprint = 0;
                barracks.Category = "Military";
                // Appended last, so its line closes the list: buildings are checked in list order.
                c.Buildings!.Add(null);
            },
            "building 'Barracks': id must be lower_snake_case",
            "building Barracks: footprint < 1",
            "building Barracks: unknown category 'Military'",
            "null building"),
        Changed("building duplicate without levels", c => c.Buildings!.Add(new BuildingInfo { Id = "silo" }),
            "building 'silo': duplicate id",
            "building silo: no levels"),
        Changed("level records", c => c.BarracksDef().Levels =
            [
                new BuildingLevel { Cost = [new CostItem("ore", 5)], BuildSeconds = -1, HitPoints = 0, RequiredLevel = 3 },
                null,
                new BuildingLevel { RequiredLevel = 2, Drones = -1 },
                new BuildingLevel { RequiredLevel = 0 },
            ],
            "building barracks level 1: unknown currency 'ore'",
            "building barracks level 1: build seconds < 0",
            "building barracks level 1: hit points < 1",
            "building barracks level 2: null",
            "building barracks level 3: required level lower than the level below",
            "building barracks level 3: drones < 0",
            "building barracks level 4: required level < 1",
            "building barracks level 4: required level lower than the level below",
            "building barracks level 4: needs 1 drones but the hub holds 0 at player level 0"),
        Changed("module values without the base module", c =>
            {
                var silo = c.SiloDef();
                // Level modules only adjust a module the building itself has. Without the base
                // storage module, the level's storage values are an error like the other four.
                silo.Storage = null;
                // Each module is given so that its presence is the only fault; the producer, for
                // one, names a known currency. The result is one line per module: producer,
                // storage, trainer, defense, drone hub.
                silo.Levels![0] = new BuildingLevel
                {
                    Producer = new ProducerModule { Currency = SmallCatalog.Soft },
                    Storage = new StorageModule(),
                    Trainer = new TrainerModule(),
                    Defense = new DefenseModule(),
                    DroneHub = new DroneHubModule(),
                };
            },
            "building silo level 1: producer values on a building without the producer module",
            "building silo level 1: storage values on a building without the storage module",
            "building silo level 1: trainer values on a building without the trainer module",
            "building silo level 1: weapon on a building without the defense module",
            "building silo level 1: drone capacity on a building without the drone hub module"),
        Changed("producer in force", c => c.Buildings!.Add(new BuildingInfo
            {
                Id = "mine", Producer = new ProducerModule { Currency = "ore", BaseYield = 0 },
                Levels =
                [
                    new BuildingLevel(),
                    new BuildingLevel { Producer = new ProducerModule { Currency = SmallCatalog.Soft, BaseYield = 0 } },
                    new BuildingLevel { Producer = new ProducerModule { Currency = SmallCatalog.Soft } },
                ],
            }),
            "building mine level 1: producer yield < 1",
            "building mine level 1: produces unknown currency 'ore'",
            "building mine level 2: producer yield < 1"),
        Changed("storage bonus in force at every level", c =>
            {
                // The fault is in the base module, and a level without storage values of its own
                // uses the base ones. The silo has one level and gains another below, so the same
                // fault is reported for levels 1 and 2.
                c.SiloDef().Storage = new StorageModule { Bonus = -1 };
                c.SiloDef().Levels!.Add(new BuildingLevel());
            },
            "building silo level 1: storage bonus < 0",
            "building silo level 2: storage bonus < 0"),
        Changed("trainer in force at every level", c =>
            {
                var barracks = c.BarracksDef();
                // Two faults in the base trainer times three levels make six lines, grouped by
                // level. The scout stays in the list so that no 'no building trains it' line joins
                // them.
                barracks.Trainer = new TrainerModule { Units = ["scout", "tank"], QueueCapacity = 0 };
                barracks.Levels!.Add(new BuildingLevel());
                barracks.Levels!.Add(new BuildingLevel());
            },
            "building barracks level 1: queue capacity < 1",
            "building barracks level 1: trains unknown unit 'tank'",
            "building barracks level 2: queue capacity < 1",
            "building barracks level 2: trains unknown unit 'tank'",
            "building barracks level 3: queue capacity < 1",
            "building barracks level 3: trains unknown unit 'tank'"),
        Changed("trainer units are compared as written", c =>
            {
                // The alias itself is valid and draws no line. Trainer lists must hold live ids,
                // however, so 'trooper' is unknown there even though it leads to the scout.
                c.Aliases!["trooper"] = "scout";
                c.BarracksDef().Trainer!.Units = ["scout", "trooper"];
            },
            "building barracks level 1: trains unknown unit 'trooper'"),
        Changed("defence weapon in force", c => c.Buildings!.Add(new BuildingInfo
            {
                Id = "tower", Category = BuildingCategory.Defense, Defense = new DefenseModule { Weapon = null },
                Levels =
                [
                    new BuildingLevel(),
                    new BuildingLevel { Defense = new DefenseModule { Weapon = new WeaponInfo { Damage = 5, Range = 0, Interval = 1 } } },
                ],
            }),
            "building tower level 1: no weapon",
            "building tower level 2: weapon range <= 0"),
        Changed("drone hub capacity falls", c => c.HubDef().Levels =
            [
                new BuildingLevel { Drones = 0, DroneHub = new DroneHubModule { Capacity = 2 } },
                new BuildingLevel { DroneHub = new DroneHubModule { Capacity = 3 } },
                new BuildingLevel { DroneHub = new DroneHubModule { Capacity = 2 } },
            ],
            "building drone_hub level 3: drone capacity must be >= 1 and never fall"),
        Changed("drone hub of capacity 0", c => c.HubDef().DroneHub = new DroneHubModule { Capacity = 0 },
            "building drone_hub level 1: drone capacity must be >= 1 and never fall",
            "building barracks level 1: needs 1 drones but the hub holds 0 at player level 1",
            "building silo level 1: needs 1 drones but the hub holds 0 at player level 1"),

        // The station and the hub.
        Changed("sellable and buildable station, sellable hub", c =>
            {
                var station = c.StationDef();
                station.Sellable = true;
                station.Buildable = true;
                // A step at level 0 counts as a bad limit step on an ordinary buildable building.
                // No such line is expected here, so the station's limits are not checked even
                // while it is marked buildable.
                station.Limits = [new LevelStep { Level = 0, Value = 1 }];
                // The hub shares the rule against selling with the station but not the one against
                // building, so it adds one line only.
                c.HubDef().Sellable = true;
            },
            "building station: the station and the drone hub must not be sellable",
            "building station: the station must not be buildable",
            "building drone_hub: the station and the drone hub must not be sellable"),
        Changed("two stations", c => c.Buildings!.Add(new BuildingInfo
            {
                Id = "station_two", Category = BuildingCategory.Core, Buildable = false, Sellable = false,
                Station = new StationModule(), Levels = [new BuildingLevel { Drones = 0 }],
            }),
            "expected exactly one station, found 2"),
        Changed("a station without levels is not counted", c => c.StationDef().Levels = [],
            "building station: no levels",
            "expected exactly one station, found 0"),

        // Limits.
        Changed("limit steps with repeated levels", c => c.BarracksDef().Limits =
            [
                new LevelStep { Level = 1, Value = 1 }, new LevelStep { Level = 1, Value = 2 }, new LevelStep { Level = 3, Value = 3 },
            ],
            "building barracks: limit steps must have rising levels"),
        Changed("bad limit steps do not become the previous step", c => c.BarracksDef().Limits =
            [
                new LevelStep { Level = 2, Value = 1 }, new LevelStep { Level = 0, Value = 1 }, new LevelStep { Level = 3, Value = 2 },
                null, new LevelStep { Level = 5, Value = -1 }, new LevelStep { Level = 2, Value = 3 },
            ],
            "building barracks: bad limit step",
            "building barracks: bad limit step",
            "building barracks: bad limit step",
            "building barracks: limit steps must have rising levels"),
        Changed("limit steps of an unbuildable building are not checked", c => c.Buildings!.Add(new BuildingInfo
            {
                Id = "monument", Buildable = false, Levels = [new BuildingLevel { Drones = 0 }],
                Limits = [new LevelStep { Level = 0, Value = -1 }],
            })),

        // Start rules.
        Changed("start rules", c =>
            {
                // The silo is a real building, which shows that existing is not enough: the start
                // building must be the station.
                c.Rules!.StartBuilding = "silo";
                c.Rules!.BaseStorage = -1;
                // Wallet lines obey the same rules as unit costs: a known currency passes, 'ore'
                // is unknown and null is an empty line. The prefix names the wallet instead of a
                // unit.
                c.Rules!.StartWallet = [new CostItem(SmallCatalog.Soft, 500), new CostItem("ore", 1), null];
            },
            "rules: start building 'silo' is not the station",
            "rules: base storage < 0",
            "rules: start wallet: unknown currency 'ore'",
            "rules: start wallet: negative or empty cost line"),
        Changed("start building that names nothing", c => c.Rules!.StartBuilding = "palace",
            "rules: start building 'palace' is not the station"),
        Changed("start building naming the station", c => c.Rules!.StartBuilding = "station"),
        Changed("start building reached through an alias", c =>
            {
                // Renaming the station first frees the id 'station'; otherwise the alias below
                // would be reported as still a live id.
                c.StationDef().Id = "outpost";
                c.Aliases!["station"] = "outpost";
                // Unlike trainer units, the start building is resolved through aliases: 'station'
                // leads to 'outpost', which is the station, so no lines are expected.
                c.Rules!.StartBuilding = "station";
            }),
        Changed("no rules: the station is placed", c => c.Rules = null),
        Changed("empty start building without a station", c => c.Buildings!.RemoveAt(0),
            "expected exactly one station, found 0",
            "rules: start building '' is not the station"),

        // Aliases.
        Changed("aliases", c =>
            {
                // A correct alias, present to show that it draws no line and to serve as the
                // target of 'older_scout' below.
                c.Aliases!["old_scout"] = "scout";
                // The target is fine, but the key is the id of an existing building, so old
                // references and live ones could not be told apart.
                c.Aliases!["barracks"] = "silo";
                c.Aliases!["old_tank"] = "tank";
                // Two lines for one alias: 'old_scout' is no live id, and it is itself an alias
                // key. Chains are refused even when they would end at a real unit.
                c.Aliases!["older_scout"] = "old_scout";
                // Here the target is a live building, so it is not unknown, but the entry above
                // made it an alias key as well. Only the 'another alias' line follows.
                c.Aliases!["old_hub"] = "barracks";
            },
            "alias 'barracks' is still a live id",
            "alias 'old_tank' points to unknown 'tank'",
            "alias 'older_scout' points to unknown 'old_scout'",
            "alias 'older_scout' points to another alias 'old_scout'",
            "alias 'old_hub' points to another alias 'barracks'"),
    ];

    /// <summary>
    /// A property rather than a field, so it is computed when the test data is read, after Cases
    /// has been filled.
    /// </summary>
    public static TheoryData<string> CaseNames => Names(Cases);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Catalog_yields_exactly_these_lines(string name) => AssertLines(Cases, name);

    [Theory]
    [InlineData("a", true)]
    [InlineData("scout", true)]
    [InlineData("heavy_tank_2", true)]
    [InlineData("scout\n", false)]
    [InlineData("scout\r\n", false)]
    [InlineData("\nscout", false)]
    [InlineData("Scout", false)]
    [InlineData("heavy tank", false)]
    [InlineData("2tank", false)]
    [InlineData("_tank", false)]
    [InlineData("tank-2", false)]
    [InlineData("t\u00e4nk", false)]
    public void Id_must_be_lower_snake_case_as_a_whole(string id, bool valid)
    {
        var errors = new List<string>();
        // The seen set is new in each run, so a duplicate line can never mix with the format
        // result.
        CatalogValidator.CheckId("unit", id, new HashSet<string>(), errors);
        string[] expected = valid ? [] : ["unit '" + id + "': id must be lower_snake_case"];
        Assert.Equal(expected, errors);
    }

    [Fact]
    public void Every_id_met_is_remembered_even_a_malformed_one()
    {
        var errors = new List<string>();
        var seen = new HashSet<string>();
        // The second 'Tank' gives two lines, malformed and then duplicate, because the first one
        // was remembered despite its form. The null and the empty id are both reported as missing,
        // and the second of them is not called a duplicate.
        foreach (var id in new[] { "Tank", null, "", "Tank" })
            CatalogValidator.CheckId("unit", id, seen, errors);
        Assert.Equal(
            new[]
            {
                "unit 'Tank': id must be lower_snake_case", "unit without id", "unit without id",
                "unit 'Tank': id must be lower_snake_case", "unit 'Tank': duplicate id",
            },
            errors);
        // Missing ids never enter the set, so later checks that use it cannot match an empty name.
        Assert.Equal(new[] { "Tank" }, seen);
    }
}
