/*
 * Compares two ways of answering the same placement question: the engine's direct checks on the
 * state, and an occupancy grid and territory built from that state. Seeded random bases, many of
 * them malformed, are scanned cell by cell with several footprints and ignored uids. Neither side
 * is checked against a known answer there, so agreement is what counts; the second test pins down
 * one case with fixed results.
 */
using Kelvaris.Map;
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.EngineRig;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>
/// The placement checks answer from the buildings and zones directly; on any base, damaged ones included, they must
/// give what a freshly built occupancy grid and territory give.
/// </summary>
public class PlacementCheckTests
{
    /// <summary>
    /// Includes sizes no real building should have: negative, zero, and 45, which is larger than
    /// the widest random map of 40.
    /// </summary>
    private static readonly int[] Footprints = [-1, 0, 1, 2, 3, 4, 45];

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 8)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_checks_answer_as_a_fresh_grid_and_territory_would(int seed)
    {
        // One generator feeds the territory and then the base, so the order of draws decides what
        // a seed means. Adding or moving a draw turns every seed into another case.
        var random = new Random(seed);
        var catalog = NewCatalog();
        catalog.Buildings!.Add(new BuildingInfo { Id = "flat", Footprint = 0, Levels = [new BuildingLevel()] });
        catalog.Territory = RandomTerritory(random);
        var engine = new StateEngine(catalog);
        var state = RandomBase(random, catalog.Territory);

        // Uids in the base run from -1 to 13, so 99 matches no building, while 0 may also be drawn
        // as a real uid. Distinct drops the repeats that shared uids cause.
        foreach (var ignore in state.Buildings.Select(b => b.Uid).Append(0).Append(99).Distinct())
        {
            var grid = engine.Occupancy(state, ignore);
            var territory = engine.Territory(state);
            // Both loops go two cells past each edge, so squares partly or wholly off the map are
            // compared too.
            for (var y = -2; y < catalog.Territory.Height + 2; y++)
            {
                for (var x = -2; x < catalog.Territory.Width + 2; x++)
                {
                    foreach (var footprint in Footprints)
                    {
                        var cell = new CellCoord(x, y);
                        var step = $"seed {seed}, ignoring {ignore}, footprint {footprint} at {cell}";
                        // The ignored building was left out when the grid was built, so CanPlace
                        // gets 0 here while the direct check gets the uid itself.
                        Assert.True(grid.CanPlace(cell, footprint, 0) == engine.IsFootprintFree(state, cell, footprint, ignore), step);
                        Assert.True(territory.IsFootprintUnlocked(cell, footprint) == engine.IsFootprintUnlocked(state, cell, footprint), step);
                    }
                }
            }
        }
    }

    [Fact]
    public void A_later_holder_of_a_taken_uid_moves_it_and_frees_its_first_square()
    {
        // Both buildings hold uid 5. The later one takes the uid over, so the silo's square counts
        // as free and the mine's 3 × 3 square from 20 to 22 is the occupied one.
        var state = State(Standing(5, "silo", x: 10, y: 10), Standing(5, "mine", x: 20, y: 20));
        var engine = NewEngine();

        Assert.True(engine.IsFootprintFree(state, new CellCoord(10, 10), 2, 0));
        Assert.False(engine.IsFootprintFree(state, new CellCoord(21, 21), 1, 0));
        Assert.Equal(5, engine.Occupancy(state, 0).OccupantAt(new CellCoord(21, 21)));
    }

    /// <summary>
    /// Upper bounds of Next are exclusive, so the core ends by column 28 and row 18 and fits even
    /// the 30 × 20 map. ZoneSize can come out as -1 or 0, which both sides must survive alike.
    /// </summary>
    private static TerritoryInfo RandomTerritory(Random random) => new()
    {
        Width = random.Next(2) == 0 ? 40 : 30,
        Height = random.Next(2) == 0 ? 40 : 20,
        CoreX = random.Next(0, 10),
        CoreY = random.Next(0, 8),
        CoreWidth = random.Next(4, 20),
        CoreHeight = random.Next(4, 12),
        ZoneSize = random.Next(-1, 9),
        SquareZones = random.Next(2) == 0,
    };

    // Overlaps, shared and unset uids, unknown definitions and squares off the grid, as a damaged save may hold.
    private static GameStateDto RandomBase(Random random, TerritoryInfo territory)
    {
        string?[] definitions = ["station", "silo", "hub", "mine", "flat", "ghost", null];
        var state = State();
        var count = random.Next(5, 45);
        for (var i = 0; i < count; i++)
        {
            // The null definition is forced in on purpose. Fifteen possible uids for up to 44
            // buildings make duplicates common.
            state.Buildings.Add(Standing(random.Next(-1, 14), definitions[random.Next(definitions.Length)]!,
                x: random.Next(-3, territory.Width + 2), y: random.Next(-3, territory.Height + 2)));
        }

        // Both naming styles are mixed whichever value SquareZones drew, so a state may list zones
        // its territory does not have.
        string[] zones = ["z0_0", "z1_0", "z2_1", "z0_2", "z3_3", "n", "e", "sw", "ghost"];
        state.UnlockedZones = [.. zones.Where(_ => random.Next(2) == 0)];
        return state;
    }
}
