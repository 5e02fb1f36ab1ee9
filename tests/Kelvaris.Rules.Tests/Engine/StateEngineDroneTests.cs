using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.EngineFixture;

namespace Kelvaris.Rules.Tests.Engine;

public class StateEngineDroneTests
{
    private readonly StateEngine _engine = NewEngine();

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
    public void DroneCapacityOfTheFirstHubAtItsWorkingLevel(string what, BuildingDto[] buildings, int capacity)
    {
        Assert.True(capacity == _engine.DroneCapacity(State(buildings)), what);
    }

    [Fact]
    public void HubIsTheFirstKnownHub()
    {
        var state = State(Standing(1, "station"), Standing(4, "hub"), Standing(5, "hub"));

        Assert.Equal(4, _engine.Hub(state)!.Uid);
        Assert.Null(_engine.Hub(State(Standing(1, "station"))));
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    public void DronesAreTheBuiltOnesWithinCapacity(int built, int drones)
    {
        var state = State(Standing(2, "hub", 2));
        state.DronesBuilt = built;

        Assert.Equal(drones, _engine.Drones(state));
    }

    [Fact]
    public void ConstructionsHoldDronesOfTheLevelBeingBuilt()
    {
        // Capacity 3 with 2 built; constructions need 1 (silo level 1) and 2 (silo level 2).
        var state = State(Standing(1, "hub", 2), Building(2, "silo"), Building(3, "silo", 2), Standing(4, "silo", 2));
        state.DronesBuilt = 2;

        Assert.Equal(3, _engine.BusyDrones(state));
        Assert.Equal(0, _engine.FreeDrones(state));
        Assert.True(_engine.HasFreeDrones(state, 0));
        Assert.False(_engine.HasFreeDrones(state, 1));
    }

    [Fact]
    public void UnknownConstructionsHoldOneDroneAndNegativeNeedsHoldNone()
    {
        var state = State(Standing(1, "hub", 2), Building(2, "ghost"), Building(3, "silo", 3));
        state.DronesBuilt = 3;

        Assert.Equal(1, _engine.BusyDrones(state));
        Assert.Equal(2, _engine.FreeDrones(state));
        Assert.True(_engine.HasFreeDrones(state, 2));
        Assert.False(_engine.HasFreeDrones(state, 3));
    }

    [Theory]
    [InlineData(-1, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 300)]
    [InlineData(9, 300)]
    public void NextDroneRepeatsTheLastStep(int built, int price)
    {
        var state = State();
        state.DronesBuilt = built;

        Assert.Equal(price, _engine.NextDrone(state)!.Cost![0]!.Amount);
    }

    [Fact]
    public void NoNextDroneWithoutSteps()
    {
        var catalog = NewCatalog();
        catalog.Economy!.Drones!.Production = [];
        Assert.Null(new StateEngine(catalog).NextDrone(State()));

        catalog.Economy = null;
        Assert.Null(new StateEngine(catalog).NextDrone(State()));
    }
}
