/*
 * Checks how GameStore.Signature.Of reduces a game state to five integers: working buildings,
 * queued units, army, level and repairs. Two tests build a state by hand and compare its signature
 * with one written out in that order. The last compares signatures directly, without a state.
 */
using Kelvaris.Core;
using Kelvaris.Persistence;

namespace Kelvaris.Client.Services.Tests.Store;

public class SignatureTests
{
    private const string Start = "2030-01-02T12:00:00.0000000Z";

    [Fact]
    public void Counts_each_working_building_once_and_weighs_drones()
    {
        // Building 1 has both a construction and a job but counts once, and the empty start of
        // building 4 counts as none, which leaves 2 working. Training gives 4 + 2 = 6; the army is
        // 5 + 1 plus 100003 for each of 2 drones.
        var state = new GameStateDto
        {
            Level = 3,
            DronesBuilt = 2,
            Army = [new UnitCountDto { UnitId = "trooper", Count = 5 }, new UnitCountDto { UnitId = "ranger", Count = 1 }],
            Buildings =
            [
                new BuildingDto { Uid = 1, ConstructionStartUtc = Start, JobKind = "drone", JobStartUtc = Start },
                new BuildingDto { Uid = 2, JobKind = "drone", JobStartUtc = Start, RepairUntilUtc = Start },
                new BuildingDto
                {
                    Uid = 3,
                    Training = [new TrainingBatchDto { UnitId = "trooper", Remaining = 4 }, new TrainingBatchDto { UnitId = "ranger", Remaining = 2 }],
                },
                new BuildingDto { Uid = 4, ConstructionStartUtc = "" },
            ],
        };

        Assert.Equal(new GameStore.Signature(2, 6, 6 + 2 * 100003, 3, 1), GameStore.Signature.Of(state));
    }

    [Fact]
    public void Army_counts_wrap_instead_of_failing()
    {
        var state = new GameStateDto { DronesBuilt = int.MaxValue, Army = [new UnitCountDto { Count = int.MaxValue }] };

        // This wraps to -100004. Without unchecked the compiler rejects the overflowing constant.
        // The expected level of 1 is the DTO's default, as the state sets none.
        var army = unchecked(int.MaxValue + int.MaxValue * 100003);
        Assert.Equal(new GameStore.Signature(0, 0, army, 1, 0), GameStore.Signature.Of(state));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, true)]
    [InlineData(1, 0, 0, 0, 0, false)]
    [InlineData(0, 1, 0, 0, 0, false)]
    [InlineData(0, 0, 1, 0, 0, false)]
    [InlineData(0, 0, 0, 1, 0, false)]
    [InlineData(0, 0, 0, 0, 1, false)]
    public void Signatures_are_equal_when_all_five_counters_are(int building, int queued, int army, int level, int repairs, bool equal)
    {
        var a = new GameStore.Signature(2, 7, 100003, 4, 1);
        // Each row but the first raises one counter, so a counter that Equals ignored would fail
        // its own row.
        var b = new GameStore.Signature(2 + building, 7 + queued, 100003 + army, 4 + level, 1 + repairs);

        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a.Equals((object)b));
        Assert.False(a.Equals("not a signature"));
    }
}
