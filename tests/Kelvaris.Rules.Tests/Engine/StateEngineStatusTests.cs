/*
 * Checks the engine's static queries on stored buildings, which need neither a catalog nor an
 * engine instance. Each test fills only the fields its query reads, then compares the answer.
 * Together they fix how lookup by uid, construction, jobs and counting treat null, empty and
 * duplicate values.
 */
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Engine;

public class StateEngineStatusTests
{
    private static GameStateDto StateWith(params BuildingDto[] buildings) => new() { Buildings = buildings.ToList() };

    /// <summary>
    /// Uid 4 occurs twice and the earlier entry wins. Null, 0, negative and unmatched uids all give
    /// null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    [InlineData(9, null)]
    [InlineData(4, "first")]
    [InlineData(5, "other")]
    public void By_uid_finds_the_first_building_with_a_positive_uid(int? uid, string? expected)
    {
        var state = StateWith(
            new BuildingDto { Uid = 4, DefinitionId = "first" },
            new BuildingDto { Uid = 5, DefinitionId = "other" },
            new BuildingDto { Uid = 4, DefinitionId = "second" });

        Assert.Equal(expected, StateEngine.ByUid(state, uid)?.DefinitionId);
    }

    /// <summary>
    /// Level already holds the target while a construction runs, so level 3 with a start time works
    /// as 2, and a first construction works as 0. A null or empty start means no construction.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false, 1)]
    [InlineData("", 3, false, 3)]
    [InlineData("2030-01-02T12:00:00.0000000Z", 1, true, 0)]
    [InlineData("2030-01-02T12:00:00.0000000Z", 3, true, 2)]
    public void Working_level_is_the_previous_level_while_building(string? start, int level, bool building, int working)
    {
        var b = new BuildingDto { Level = level, ConstructionStartUtc = start };

        Assert.Equal(building, StateEngine.IsBuilding(b));
        Assert.Equal(working, StateEngine.WorkingLevel(b));
    }

    /// <summary>
    /// Any non-empty kind is a job, even one the engine does not know, but drone production needs
    /// the exact lower-case text.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("drone", true, true)]
    [InlineData("Drone", true, false)]
    [InlineData("refit", true, false)]
    public void Job_queries(string? kind, bool hasJob, bool producingDrone)
    {
        var b = new BuildingDto { JobKind = kind };

        Assert.Equal(hasJob, StateEngine.HasJob(b));
        Assert.Equal(producingDrone, StateEngine.IsProducingDrone(b));
    }

    /// <summary>
    /// The unfinished second mine counts, "Mine" differs by case and does not, and a null id
    /// matches nothing.
    /// </summary>
    [Fact]
    public void Count_includes_buildings_under_construction_and_compares_ordinally()
    {
        var state = StateWith(
            new BuildingDto { Uid = 1, DefinitionId = "mine" },
            new BuildingDto { Uid = 2, DefinitionId = "mine", ConstructionStartUtc = "2030-01-02T12:00:00Z" },
            new BuildingDto { Uid = 3, DefinitionId = "Mine" });

        Assert.Equal(2, StateEngine.Count(state, "mine"));
        Assert.Equal(0, StateEngine.Count(state, "silo"));
        Assert.Equal(0, StateEngine.Count(state, null));
    }
}
