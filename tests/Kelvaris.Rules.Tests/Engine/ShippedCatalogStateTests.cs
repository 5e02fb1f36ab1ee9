/*
 * Asks the engine's query methods about one fixed base on the shipped catalog: storage, drones,
 * occupied cells, open territory and prices, and finally the ledger entries of spending and
 * gaining. `Base` builds a new state on each call, so a test may change its own freely. No test
 * ticks the state, so the two constructions stay unfinished throughout. The expected numbers come
 * from the catalog and from `Base` together, and a change to either shifts several tests at once.
 */
using Kelvaris.Map;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>A hand-built base on the shipped catalog, asked what the screens and commands ask.</summary>
public class ShippedCatalogStateTests
{
    private const string Regolith = "regolith";
    private const string Helion = "helion";
    private const string Upgrading = "2030-01-02T12:00:00.0000000Z";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no engine is shared between
    /// them.
    /// </summary>
    private readonly StateEngine _engine = new(TestCatalog.Load());

    // The station at its start cell, a level-2 drone hub, a level-3 silo, a silo being upgraded to
    // level 2, an extractor under its first construction placed over the hub's corner, and barracks
    // standing in the locked corner zone (as an old save may have them).
    private static GameStateDto Base()
    {
        // The oddities are deliberate: more drones than the hub holds, an overlap and a building
        // on a border zone. Uids start at 1, which leaves 0 free to mean no building.
        var state = new GameStateDto
        {
            Level = 3,
            DronesBuilt = 3,
            UnlockedZones = ["z0_0"],
            Buildings =
            [
                new BuildingDto { Uid = 1, DefinitionId = "command_station", Level = 2, X = 17, Y = 17 },
                new BuildingDto { Uid = 2, DefinitionId = "drone_hub", Level = 2, X = 10, Y = 10 },
                new BuildingDto { Uid = 3, DefinitionId = "regolith_silo", Level = 3, X = 14, Y = 10 },
                new BuildingDto
                {
                    Uid = 4, DefinitionId = "regolith_silo", Level = 2, X = 20, Y = 10,
                    ConstructionStartUtc = Upgrading, BuildSeconds = 60,
                },
                new BuildingDto
                {
                    Uid = 5, DefinitionId = "regolith_extractor", Level = 1, X = 12, Y = 12,
                    ConstructionStartUtc = Upgrading, BuildSeconds = 10,
                },
                new BuildingDto { Uid = 6, DefinitionId = "barracks", Level = 1, X = 0, Y = 0 },
            ],
        };
        // The affordability rows are set close around these two balances.
        state.Balances[Regolith] = 5000;
        state.Balances[Helion] = 60;
        return state;
    }

    /// <summary>
    /// A building under construction works at one level below its stored `Level`: the upgrading
    /// silo is stored as 2 and counts as 1, the extractor is stored as 1 and counts as 0. The sum,
    /// 10000, is also the limit that the harvest gains in the ledger test run into.
    /// </summary>
    [Fact]
    public void Storage_counts_each_building_at_its_working_level()
    {
        // Base 2000, station level 2 1500, silo level 3 5000, the upgrading silo still at level 1 1500;
        // the extractor under construction adds nothing.
        Assert.Equal(2000 + 1500 + 5000 + 1500, _engine.StorageCapacity(Base()));
    }

    [Fact]
    public void Drones_of_the_hub_and_the_constructions()
    {
        var state = Base();

        var next = _engine.NextDrone(state)!;

        // Three built but the level-2 hub holds two; the silo upgrade and the extractor hold one each.
        Assert.Equal(2, _engine.Hub(state)!.Uid);
        Assert.Equal(2, _engine.DroneCapacity(state));
        // The usable drones are the smaller of built and capacity, here min(3, 2) = 2; with 2
        // busy, 0 are free.
        Assert.Equal(2, _engine.Drones(state));
        Assert.Equal(2, _engine.BusyDrones(state));
        Assert.Equal(0, _engine.FreeDrones(state));
        Assert.False(_engine.HasFreeDrones(state, 1));
        // The next drone has a price even though the hub is full, because capacity is a separate
        // question from the offer.
        Assert.Equal((8000, 3600), (Content.Sum(next.Cost, Regolith), next.Seconds));
    }

    /// <summary>
    /// The rows probe the edges of the footprints. The station at (17, 17) covers four cells each
    /// way, so (20, 20) is its last and (21, 21) is free; the barracks at (0, 0) cover three, so
    /// (3, 3) is free.
    /// </summary>
    [Theory]
    [InlineData(17, 17, 1)]
    [InlineData(20, 20, 1)]
    [InlineData(21, 21, 0)]
    [InlineData(12, 12, 2)]
    [InlineData(13, 13, 0)]
    [InlineData(14, 11, 3)]
    [InlineData(21, 11, 4)]
    [InlineData(2, 2, 6)]
    [InlineData(3, 3, 0)]
    public void Occupancy_gives_an_overlap_to_the_earlier_building(int x, int y, int occupant)
    {
        Assert.Equal(occupant, _engine.Occupancy(Base(), 0).OccupantAt(new CellCoord(x, y)));
    }

    [Fact]
    public void The_overlapping_extractor_keeps_only_the_cells_left_to_it()
    {
        // The hub covers (10..12, 10..12); the extractor at (12, 12) with footprint 2 overlaps it in one
        // cell, so it is left out as a whole.
        var grid = _engine.Occupancy(Base(), 0);
        // The second argument is the uid to leave out, as a move needs in order not to collide
        // with itself; 0 leaves out none. Without the hub nothing else claims (12, 12), so the
        // extractor gets its cells.
        var withoutHub = _engine.Occupancy(Base(), 2);

        Assert.Equal(2, grid.OccupantAt(new CellCoord(12, 12)));
        Assert.Equal(0, grid.OccupantAt(new CellCoord(13, 13)));
        Assert.Equal(5, withoutHub.OccupantAt(new CellCoord(12, 12)));
        Assert.Equal(0, withoutHub.OccupantAt(new CellCoord(10, 10)));
    }

    /// <summary>
    /// Zones are 8 cells wide, and the core from 8 to 31 is open without unlocking. (7, 7) is the
    /// last cell of the unlocked `z0_0`, (8, 0) already belongs to the locked `z1_0`, and (40, 0)
    /// lies outside every zone and must give false, not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(7, 7, true)]
    [InlineData(8, 0, false)]
    [InlineData(8, 8, true)]
    [InlineData(31, 31, true)]
    [InlineData(32, 32, false)]
    [InlineData(39, 39, false)]
    [InlineData(40, 0, false)]
    public void The_default_zones_open_the_core_and_the_unlocked_corner(int x, int y, bool open)
    {
        var territory = _engine.Territory(Base());

        // Five by five squares make 25, less the 3 by 3 of the core.
        Assert.Equal(16, territory.Zones.Count);
        Assert.Equal(open, territory.IsUnlocked(new CellCoord(x, y)));
    }

    [Fact]
    public void The_default_zones_are_the_ring_of_squares()
    {
        var zones = _engine.Territory(Base()).Zones;

        // The comparison includes the order, row by row from the top. An id holds column and row,
        // and the corner is eight times each: `z4_1` starts at (32, 8).
        Assert.Equal(
            [
                ("z0_0", 0, 0), ("z1_0", 8, 0), ("z2_0", 16, 0), ("z3_0", 24, 0), ("z4_0", 32, 0),
                ("z0_1", 0, 8), ("z4_1", 32, 8), ("z0_2", 0, 16), ("z4_2", 32, 16), ("z0_3", 0, 24), ("z4_3", 32, 24),
                ("z0_4", 0, 32), ("z1_4", 8, 32), ("z2_4", 16, 32), ("z3_4", 24, 32), ("z4_4", 32, 32),
            ],
            zones.Select(z => (z.Id, z.Rect.X, z.Rect.Y)));
        Assert.All(zones, z => Assert.Equal((8, 8), (z.Rect.Width, z.Rect.Height)));
    }

    /// <summary>
    /// Regolith rows are measured against 5000: 12 crawlers at 400 cost 4800 and pass, 13 cost 5200
    /// and fail. A price equal to the balance is affordable. Two items of 3000 in the same currency
    /// must be added up to 6000, and an unknown currency is refused even at amount 0.
    /// </summary>
    public static TheoryData<string, List<CostItem?>, int, bool> Prices() => new()
    {
        { "silo level 4 (3500)", Level("regolith_silo", 4), 1, true },
        { "silo level 5 (6500)", Level("regolith_silo", 5), 1, false },
        { "20 troopers (800)", Unit("trooper"), 20, true },
        { "13 crawlers (5200)", Unit("crawler"), 13, false },
        { "12 crawlers (4800)", Unit("crawler"), 12, true },
        { "all the helion", [new CostItem(Helion, 60)], 1, true },
        { "one regolith price named twice", [new CostItem(Regolith, 3000), new CostItem(Regolith, 3000)], 1, false },
        { "an unknown currency", [new CostItem("ore", 0)], 1, false },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Affordability_of_catalog_prices(string what, List<CostItem?> cost, int times, bool affordable)
    {
        Assert.True(affordable == _engine.CanAfford(Base(), cost, times), what);
    }

    /// <summary>
    /// The regolith balance runs 5000, 1500, 10000, 12500, 4500, 3700. Eight calls leave seven
    /// entries, because a gain that adds nothing is not recorded.
    /// </summary>
    [Fact]
    public void Spending_and_gains_record_their_ledger_entries()
    {
        var state = Base();
        var journal = new ListJournal();

        _engine.Spend(state, Level("regolith_silo", 4), 1, journal, LedgerReason.Upgrade, "3");
        // Only 8500 of the 9000 fit below the capacity of 10000, and the entry holds what was
        // credited, not what was asked.
        _engine.Gain(state, Regolith, 9000, true, journal, LedgerReason.Harvest, "5");
        _engine.Gain(state, Regolith, 500, true, journal, LedgerReason.Harvest, "5");
        // With false the storage limit does not apply, so the refund lifts the balance above the
        // capacity.
        _engine.Gain(state, Regolith, 2500, false, journal, LedgerReason.SellRefund, "6");
        _engine.Spend(state, [new CostItem(Helion, 4)], 1, journal, LedgerReason.SpeedUp, "4");
        _engine.Gain(state, Helion, 100, true, journal, LedgerReason.LevelReward, "L3");
        _engine.Spend(state, _engine.NextDrone(state)!.Cost, 1, journal, LedgerReason.Drone, "#4");
        _engine.Spend(state, Unit("trooper"), 20, journal, LedgerReason.Train, "trooper");

        Assert.Equal(
            [
                (Regolith, -3500L, 1500L, LedgerReason.Upgrade, "3"),
                (Regolith, 8500L, 10000L, LedgerReason.Harvest, "5"),
                (Regolith, 2500L, 12500L, LedgerReason.SellRefund, "6"),
                (Helion, -4L, 56L, LedgerReason.SpeedUp, "4"),
                (Helion, 100L, 156L, LedgerReason.LevelReward, "L3"),
                (Regolith, -8000L, 4500L, LedgerReason.Drone, "#4"),
                (Regolith, -800L, 3700L, LedgerReason.Train, "trooper"),
            ],
            journal.Entries.Select(e => (e.Currency!, e.Delta, e.Balance, e.Reason!, e.Ref!)));
        Assert.Equal((3700, 156), (_engine.Soft(state), _engine.Premium(state)));
    }

    /// <summary>
    /// The price listed at a level is what it costs to reach that level. An id or level missing
    /// from the catalog makes the test fail with an exception here.
    /// </summary>
    private static List<CostItem?> Level(string building, int level) => TestCatalog.Load().Building(building)!.Level(level)!.Cost!;

    private static List<CostItem?> Unit(string unit) => TestCatalog.Load().Unit(unit)!.Cost!;
}
