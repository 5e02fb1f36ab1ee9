/*
 * Checks how the engine counts drones: the hub sets the capacity, the built count is cut to it,
 * constructions hold some of the result and the rest is free. Each test builds a state from
 * finished (Standing) and unfinished (Building) buildings, then asks the engine for one of these
 * figures. The last two tests cover the price of the next drone, which depends on the built count
 * and the catalog's production steps.
 */
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.EngineRig;

namespace Kelvaris.Rules.Tests.Engine;

public class StateEngineDroneTests
{
    private readonly StateEngine _engine = NewEngine();

    /// <summary>
    /// A hub at level 1 gives 2 drones and at level 2 gives 3. An unfinished hub counts one level
    /// lower, so Building(2, "hub", 2) still gives 2 and a first construction gives 0. With two
    /// hubs the capacities are not added: list order picks one.
    /// </summary>
    public static TheoryData<string, BuildingDto[], int> CapacityCases() => new()
    {
        { "no hub", [Standing(1, "station")], 0 },
        { "a hub at level 1", [Standing(1, "station"), Standing(2, "hub")], 2 },
        { "a hub at level 2", [Standing(2, "hub", 2)], 3 },
        { "a hub under its first construction", [Building(2, "hub")], 0 },
        { "a hub being upgraded keeps its previous level", [Building(2, "hub", 2)], 2 },
        { "the first hub counts", [Standing(2, "hub", 1), Standing(3, "hub", 2)], 2 },
        { "an unknown building before the hub", [Standing(1, "ghost"), Standing(2, "hub", 2)], 3 },
    };

    [Theory]
    [MemberData(nameof(CapacityCases))]
    public void Drone_capacity_of_the_first_hub_at_its_working_level(string what, BuildingDto[] buildings, int capacity)
    {
        Assert.True(capacity == _engine.DroneCapacity(State(buildings)), what);
    }

    [Fact]
    public void Hub_is_the_first_known_hub()
    {
        var state = State(Standing(1, "station"), Standing(4, "hub"), Standing(5, "hub"));

        Assert.Equal(4, _engine.Hub(state)!.Uid);
        Assert.Null(_engine.Hub(State(Standing(1, "station"))));
    }

    /// <summary>
    /// The hub at level 2 caps the result at 3, so 7 built read as 3, and a negative count reads as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    public void Drones_are_the_built_ones_within_capacity(int built, int drones)
    {
        var state = State(Standing(2, "hub", 2));
        state.DronesBuilt = built;

        Assert.Equal(drones, _engine.Drones(state));
    }

    [Fact]
    public void Constructions_hold_drones_of_the_level_being_built()
    {
        // Capacity 3 with 2 built; constructions need 1 (silo level 1) and 2 (silo level 2).
        var state = State(Standing(1, "hub", 2), Building(2, "silo"), Building(3, "silo", 2), Standing(4, "silo", 2));
        state.DronesBuilt = 2;

        // The finished silo holds nothing, so 1 + 2 = 3 are busy while 2 exist. Free drones stop
        // at 0 instead of going to -1, which keeps a need of 0 satisfiable.
        Assert.Equal(3, _engine.BusyDrones(state));
        Assert.Equal(0, _engine.FreeDrones(state));
        Assert.True(_engine.HasFreeDrones(state, 0));
        Assert.False(_engine.HasFreeDrones(state, 1));
    }

    [Fact]
    public void Unknown_constructions_hold_one_drone_and_negative_needs_hold_none()
    {
        var state = State(Standing(1, "hub", 2), Building(2, "ghost"), Building(3, "silo", 3));
        state.DronesBuilt = 3;

        // The unknown ghost holds 1 and the silo going to level 3 holds 0, leaving 3 - 1 = 2 free.
        Assert.Equal(1, _engine.BusyDrones(state));
        Assert.Equal(2, _engine.FreeDrones(state));
        Assert.True(_engine.HasFreeDrones(state, 2));
        Assert.False(_engine.HasFreeDrones(state, 3));
    }

    /// <summary>
    /// The built count picks the step and is held inside the list: -1 reads the first price, 9 the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(-1, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 300)]
    [InlineData(9, 300)]
    public void Next_drone_repeats_the_last_step(int built, int price)
    {
        var state = State();
        state.DronesBuilt = built;

        Assert.Equal(price, _engine.NextDrone(state)!.Cost![0]!.Amount);
    }

    [Fact]
    public void No_next_drone_without_steps()
    {
        var catalog = NewCatalog();
        catalog.Economy!.Drones!.Production = [];
        Assert.Null(new StateEngine(catalog).NextDrone(State()));

        catalog.Economy = null;
        Assert.Null(new StateEngine(catalog).NextDrone(State()));
    }
}
