/*
 * Checks the error lines that the catalog validator yields for economy data: level curve,
 * experience, harvest, expansion, drones, price curves, refunds, features and reachable storage.
 * Table entries build a catalog and list the lines expected from it, and the theory runs them by
 * name through the shared helper. The storage cases mostly start from a catalog whose storage is
 * bounded, and several share one that is too small for its dearest purchase. Storage lines are
 * expected only when nothing was reported before them, so those catalogs must be free of earlier
 * faults. Two separate tests cover the highest level checked and a list that already holds an
 * error.
 */
using static Kelvaris.Rules.Tests.Validation.ValidationCase;

namespace Kelvaris.Rules.Tests.Validation;

public class EconomyValidationTests
{
    /// <summary>
    /// The need is headroom times price: 1.2 × 2500 = 3000. The short purchase opens at level 3 and
    /// the check runs one level beyond the highest one asked for, so levels 3 and 4 both report it.
    /// </summary>
    private const string Short3 = "economy: at level 3 the reachable storage 2500 is below 3000 (headroom × most expensive purchase)";
    private const string Short4 = "economy: at level 4 the reachable storage 2500 is below 3000 (headroom × most expensive purchase)";

    private static readonly ValidationCase[] Cases =
    [
        // Level curve.
        Changed("level curve not starting at 0", c =>
            {
                c.Economy!.Levels!.Early = [5, 10];
                // A step of 0 is a fault of its own, as a case below shows, but it goes unreported
                // here: a curve with a wrong start is not checked any further.
                c.Economy!.Levels!.StepStart = 0;
            },
            "economy: level curve must start at 0 XP"),
        Changed("level curve missing", c => c.Economy!.Levels = null, "economy: level curve must start at 0 XP"),
        Changed("level curve with an empty table", c => c.Economy!.Levels!.Early = [], "economy: level curve must start at 0 XP"),
        Changed("level curve values", c =>
            {
                var curve = c.Economy!.Levels!;
                // The third entry equals the second, which already breaks the rise. Levels are
                // counted from 1, so it is reported as level 3.
                curve.Early = [0, 100, 100, 250];
                curve.StepStart = 0;
                curve.StepIncrease = -1;
                // The table covers four levels, so a plateau at level 3 would begin inside it.
                curve.PlateauLevel = 3;
            },
            "economy: level curve must rise (level 3)",
            "economy: level step must be at least 1",
            "economy: level step increase < 0",
            "economy: plateau level before the end of the early table"),

        // Experience and level rewards.
        Changed("xp rules missing", c => c.Economy!.Xp = null, "economy: xp rules missing"),
        Changed("battle xp rules missing", c => c.Economy!.Xp!.Battle = null, "economy: xp rules missing"),
        Changed("xp values", c =>
            {
                var xp = c.Economy!.Xp!;
                xp.TrainPerMinute = -1;
                // This is a share of a whole, so 1.5 lies above its upper bound of 1.
                xp.Battle!.BotDailyShare = 1.5f;
                // Empty, null and negative lists share one message without naming the list, so the
                // three equal lines expected are what shows that each list was checked.
                xp.Battle!.StarFactors = [];
                xp.Battle!.GapFactors = null;
                xp.Battle!.RepeatFactors = [1, -0.5f];
            },
            "economy: negative xp rate",
            "economy: battle xp rules out of range",
            "economy: battle xp factor list empty or negative",
            "economy: battle xp factor list empty or negative",
            "economy: battle xp factor list empty or negative"),
        Changed("battle xp cap negative", c => c.Economy!.Xp!.Battle!.DailyCap = -1, "economy: battle xp rules out of range"),
        Changed("level rewards missing", c => c.Economy!.Rewards = null, "economy: level rewards out of range"),
        Changed("level rewards negative", c => c.Economy!.Rewards!.MilestoneEvery = -1, "economy: level rewards out of range"),

        // Harvest and expansion.
        Changed("harvest option not positive", c =>
            {
                // Options are numbered from 0, unlike levels. Option 1 fails for its multiplier of
                // 0 and option 2 for its 0 minutes, while option 0 is fine.
                c.Economy!.Harvest!.Minutes = [30, 60, 0];
                c.Economy!.Harvest!.Multipliers = [1, 0, 1];
            },
            "economy: harvest option 1 must be positive",
            "economy: harvest option 2 must be positive"),
        Changed("harvest lists of different lengths", c =>
            {
                // Minutes and multipliers belong together by position, so the third duration has
                // no partner here. One line covers the whole table, with none per option.
                c.Economy!.Harvest!.Minutes = [5, 60, 240];
                c.Economy!.Harvest!.Multipliers = [1, 2];
            },
            "economy: harvest options broken"),
        Changed("harvest without options", c => c.Economy!.Harvest!.Minutes = null, "economy: harvest options broken"),
        Changed("harvest missing", c => c.Economy!.Harvest = null, "economy: harvest options broken"),
        Changed("expansion missing", c => c.Economy!.Expansion = null, "economy: expansion rules broken"),
        Changed("expansion without zones per level", c => c.Economy!.Expansion!.ZonesPerLevel = 0, "economy: expansion rules broken"),
        Changed("expansion without prices", c => c.Economy!.Expansion!.Costs = [], "economy: expansion rules broken"),
        Changed("expansion with a negative price", c => c.Economy!.Expansion!.Costs = [100, -1], "economy: expansion rules broken"),

        // Drones.
        Changed("drone rules missing", c => c.Economy!.Drones = null, "economy: drone rules missing"),
        Changed("two drone hubs", c => c.Buildings!.Add(new BuildingInfo
            {
                Id = "hub_two", Sellable = false, DroneHub = new DroneHubModule(),
                Levels = [new BuildingLevel { Drones = 0 }], Limits = [new LevelStep { Level = 1, Value = 1 }],
            }),
            "expected at most one drone hub, found 2"),
        Changed("drone steps", c => c.Economy!.Drones!.Production =
            [null, new DroneStep { Seconds = -1 }, new DroneStep { Cost = [new CostItem("ore", 1), new CostItem(SmallCatalog.Soft, -1)] }],
            "economy: drone step invalid",
            "economy: drone step invalid",
            "economy: drone price: unknown currency 'ore'",
            "economy: drone price: negative or empty cost line"),
        Changed("drones needed without a hub", c =>
            {
                // The drone hub is the second building of the small catalog, so this index depends
                // on the order there.
                c.Buildings!.RemoveAt(1);
                // An empty list is an error while a hub exists, but without one no such line is
                // expected.
                c.Economy!.Drones!.Production = [];
            },
            "buildings need drones but there is no drone hub"),
        Changed("no drone needed, no hub, no steps", c =>
            {
                c.Buildings!.RemoveAt(1);
                c.Economy!.Drones!.Production = [];
                // Clearing the first level is enough as long as no building in the small catalog
                // has a second level that needs drones.
                foreach (var building in c.Buildings)
                    building!.Levels![0]!.Drones = 0;
            }),
        Changed("no drone production steps", c => c.Economy!.Drones!.Production = [], "economy: no drone production steps"),
        Changed("drone hub not buildable", c =>
            {
                c.HubDef().Buildable = false;
                // A hub that needs a drone is normally reported, as a later case shows. No line
                // for it is expected here, since that rule is not applied to a hub that cannot be
                // built.
                c.HubDef().Levels![0]!.Drones = 1;
            },
            "building drone_hub: the drone hub must be buildable"),
        Changed("drone hub limit above one", c => c.HubDef().Limits =
            [new LevelStep { Level = 1, Value = 1 }, new LevelStep { Level = 150, Value = 2 }],
            "building drone_hub: the drone hub must be unique (limit 1)"),
        Changed("drone hub without limit steps", c => c.HubDef().Limits = [],
            "building drone_hub: the drone hub must be unique (limit 1)"),
        Changed("drone hub limit above one only past level 200", c => c.HubDef().Limits =
            [new LevelStep { Level = 1, Value = 1 }, new LevelStep { Level = 201, Value = 2 }]),
        Changed("drone hub that needs a drone", c => c.HubDef().Levels![0]!.Drones = 1,
            "building drone_hub level 1: the drone hub must need 0 drones (otherwise no drone can ever exist)"),
        Changed("drone hub level that needs more drones than the level below holds", c => c.HubDef().Levels!.Add(
                new BuildingLevel { Drones = 2, DroneHub = new DroneHubModule { Capacity = 3 } }),
            "building drone_hub level 2: needs more drones than level 1 holds"),
        Changed("building level that needs more drones than the hub holds", c =>
            {
                // This level needs one drone by default, which level 1 of the hub can supply, so
                // the hub itself gives no line.
                c.HubDef().Levels!.Add(new BuildingLevel { RequiredLevel = 2, DroneHub = new DroneHubModule { Capacity = 2 } });
                // At player level 3 the hub can be at its level 2 and holds 2 drones, so a need of
                // 3 fails. The level added next needs exactly 2 and passes.
                c.BarracksDef().Levels!.Add(SmallCatalog.Level(requiredLevel: 3, softCost: 400, drones: 3));
                c.BarracksDef().Levels!.Add(SmallCatalog.Level(requiredLevel: 3, softCost: 400, drones: 2));
            },
            "building barracks level 2: needs 3 drones but the hub holds 2 at player level 3"),

        // Price curves and limits.
        Changed("price curves missing", c =>
            {
                // Each missing curve is reported on its own, so the first does not hide the
                // second.
                c.Economy!.SpeedUp = null;
                c.Economy!.PremiumToSoft = null;
            },
            "economy: speed-up curve missing",
            "economy: premium exchange curve missing"),
        Changed("speed-up point on an equal amount", c => c.Economy!.SpeedUp!.Points =
            [new PricePoint { Amount = 0, Cost = 0 }, new PricePoint { Amount = 60, Cost = 5 }, new PricePoint { Amount = 60, Cost = 6 }],
            "economy: speed-up curve must rise (point 2)"),
        Changed("speed-up with equal costs on rising amounts", c => c.Economy!.SpeedUp!.Points =
            [new PricePoint { Amount = 0, Cost = 0 }, new PricePoint { Amount = 60, Cost = 5 }, new PricePoint { Amount = 120, Cost = 5 }]),
        Changed("premium exchange bounds and points", c =>
            {
                var curve = c.Economy!.PremiumToSoft!;
                curve.FreeBelow = -1;
                // Both bounds are negative but share a single line.
                curve.MinCost = -1;
                // Points are numbered from 0 and compared with their direct neighbour, even an
                // invalid one. Point 2 follows a null and is not compared, so its drop from 10 to
                // 5 goes unreported. Point 4 costs 1 after the 3 of point 3 and is said not to
                // rise, although it would pass against point 2, since equal costs are allowed.
                curve.Points =
                [
                    new PricePoint { Amount = 10, Cost = 2 }, null, new PricePoint { Amount = 5, Cost = 1 },
                    new PricePoint { Amount = -1, Cost = 3 }, new PricePoint { Amount = 20, Cost = 1 },
                ];
            },
            "economy: premium exchange curve negative bounds",
            "economy: premium exchange curve point 1 invalid",
            "economy: premium exchange curve point 3 invalid",
            "economy: premium exchange curve must rise (point 4)"),
        Changed("max exchange", c => c.Economy!.MaxExchange = 0, "economy: max exchange < 1"),
        Changed("refunds", c =>
            {
                // One value lies above the range and one below it, yet a single line covers both
                // refunds.
                c.Economy!.SellRefund = 1.5f;
                c.Economy!.CancelRefund = -0.1f;
            },
            "economy: refunds must be within 0..1"),
        Changed("refunds at the bounds", c =>
            {
                // Both ends of the range are valid: no refund at all and a full refund.
                c.Economy!.SellRefund = 0;
                c.Economy!.CancelRefund = 1;
            }),
        Changed("storage headroom", c => c.Economy!.StorageHeadroom = 0.9f, "economy: storage headroom < 1"),

        // Features.
        Changed("features", c => c.Economy!.Features =
            [
                null, new FeatureUnlock { Id = FeatureId.Attack, RequiredLevel = 0 }, new FeatureUnlock { Id = FeatureId.Attack },
                new FeatureUnlock { Id = "Premium", RequiredLevel = 3 }, new FeatureUnlock { Id = null, RequiredLevel = 2 },
            ],
            "economy: null feature",
            "feature attack: required level < 1",
            "feature 'attack': duplicate id",
            "feature 'Premium': id must be lower_snake_case",
            "feature without id"),

        // Storage reachability.
        new("bounded storage that suffices", SmallCatalog.BoundedStorage, []),
        new("storage below headroom × the dearest purchase", ShortOfStorage, [Short3, Short4]),
        new("storage lines only on an otherwise clean catalog", () =>
        {
            var catalog = ShortOfStorage();
            // Any earlier error holds back the storage lines, even one as unrelated as the
            // version.
            catalog.Version = 2;
            return catalog;
        }, ["catalog version 2, expected 3"]),
        new("storage lines come before the alias lines", () =>
        {
            var catalog = ShortOfStorage();
            // Aliases are checked after storage, so this fault comes too late to hold the storage
            // lines back.
            catalog.Aliases!["old_silo"] = "silo_two";
            return catalog;
        }, [Short3, Short4, "alias 'old_silo' points to unknown 'silo_two'"]),
        new("top level raised by a limit step", () =>
        {
            var catalog = ShortOfStorage();
            // The step changes neither storage nor prices; it raises the highest level asked for
            // from 3 to 5. The check then runs to level 6, which adds two lines for the same
            // purchase.
            catalog.SiloDef().Limits!.Add(new LevelStep { Level = 5, Value = 1 });
            return catalog;
        },
        [
            Short3, Short4,
            "economy: at level 5 the reachable storage 2500 is below 3000 (headroom × most expensive purchase)",
            "economy: at level 6 the reachable storage 2500 is below 3000 (headroom × most expensive purchase)",
        ]),
        new("top level raised by the zone prices", () =>
        {
            var catalog = SmallCatalog.BoundedStorage();
            // The third zone price first counts at level 2, where 1.2 × 2100 = 2520 exceeds 2500.
            // That also moves the last checked level to 3. The two prices of 1000 need just 1200.
            catalog.Economy!.Expansion!.Costs = [1000, 1000, 2100];
            return catalog;
        },
        [
            "economy: at level 2 the reachable storage 2500 is below 2520 (headroom × most expensive purchase)",
            "economy: at level 3 the reachable storage 2500 is below 2520 (headroom × most expensive purchase)",
        ]),
        new("need taken in single precision", () =>
        {
            var catalog = SmallCatalog.BoundedStorage();
            catalog.Economy!.StorageHeadroom = 1;
            // The silo adds 500, which brings the reachable storage to exactly 2^24, or 16777216.
            // From there on, neighbouring floats are 2 apart.
            catalog.Rules!.BaseStorage = 16_777_216 - 500;
            // This price lies midway between the floats 16777218 and 16777220, and rounding to
            // even picks the upper one. Computing the need in double would print 16777219 and fail
            // the case.
            catalog.BarracksDef().Levels!.Add(SmallCatalog.Level(requiredLevel: 1, softCost: 16_777_219));
            return catalog;
        },
        [
            // 16777219 is not a float: it becomes 16777220.
            "economy: at level 1 the reachable storage 16777216 is below 16777220 (headroom × most expensive purchase)",
            "economy: at level 2 the reachable storage 16777216 is below 16777220 (headroom × most expensive purchase)",
        ]),
    ];

    /// <summary>Bounded storage of 2500, and a barracks level of 2500 opening at player level 3.</summary>
    private static GameCatalog ShortOfStorage()
    {
        var catalog = SmallCatalog.BoundedStorage();
        // The price equals the whole storage of 2500, so the purchase itself would fit; it is the
        // headroom factor of 1.2 that makes the storage too small.
        catalog.BarracksDef().Levels!.Add(SmallCatalog.Level(requiredLevel: 3, softCost: 2500));
        return catalog;
    }

    public static TheoryData<string> CaseNames => Names(Cases);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Catalog_yields_exactly_these_lines(string name) => AssertLines(Cases, name);

    [Fact]
    public void Storage_check_stops_at_the_highest_checked_level_however_high_a_level_asks()
    {
        var catalog = SmallCatalog.BoundedStorage();
        // With no base storage and a bonus of 0 the reachable storage is 0 at each level, so each
        // checked level must give a line and counting the lines counts the levels.
        catalog.Rules!.BaseStorage = 0;
        catalog.SiloDef().Storage = new StorageModule { Bonus = 0 };
        // Running one level past int.MaxValue would overflow, and looping up to it would not end
        // in reasonable time, so the cap has to apply. The price of 400 plays no part in the
        // result: the need of 1200 comes from a purchase of 1000.
        catalog.BarracksDef().Levels!.Add(SmallCatalog.Level(requiredLevel: int.MaxValue, softCost: 400));

        var lines = CatalogValidator.Validate(catalog);

        // The count shows that the check starts at level 1 and leaves no gap; the first and last
        // lines fix both ends.
        Assert.Equal(CatalogValidator.MaxCheckedPlayerLevel, lines.Count);
        Assert.Equal("economy: at level 1 the reachable storage 0 is below 1200 (headroom × most expensive purchase)", lines[0]);
        Assert.Equal(
            $"economy: at level {CatalogValidator.MaxCheckedPlayerLevel} the reachable storage 0 is below 1200 (headroom × most expensive purchase)",
            lines[^1]);
    }

    [Fact]
    public void Economy_check_appends_to_the_lines_already_found()
    {
        var catalog = ShortOfStorage();
        // The list starts with a line from elsewhere, as it would after other checks had found
        // something.
        var errors = new List<string> { "earlier" };

        CatalogValidator.ValidateEconomy(catalog, catalog.Economy!, errors);

        // The earlier line is kept, and the two storage lines this catalog gives when validated
        // from a clean start are absent, because the list was not empty.
        Assert.Equal(new[] { "earlier" }, errors);
    }
}
