using Kelvaris.Buildings;
using Kelvaris.Core;

namespace Kelvaris.UI;

/// <summary>
/// What a building's badge shows, each timer read at the clock the store gives for it, so that a timer the server
/// has not confirmed stands still.
/// </summary>
public readonly record struct OverlayState(
    bool Building,
    bool Harvesting,
    bool Ready,
    bool Training,
    bool Working,
    DateTime BuildClock,
    DateTime HarvestClock,
    DateTime JobClock,
    DateTime TrainClock)
{
    public bool Progress => Building || Harvesting || Training || Working;

    public static OverlayState Of(Building b, GameStore store)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(store);
        var build = store.ClockFor(b.Uid, "build");
        var harvestClock = store.ClockFor(b.Uid, "harvest");
        var job = store.ClockFor(b.Uid, "job");
        var train = store.ClockFor(b.Uid, "train");
        var building = b.IsUnderConstruction;
        var harvest = b.Harvest;
        return new OverlayState(
            building,
            !building && harvest is { } h && !h.IsReady(harvestClock),
            !building && harvest is { } r && r.IsReady(harvestClock),
            !building && b.Training is { } queue && queue.RemainingTotal(train) > TimeSpan.Zero,
            !building && b.Job is { } j && !j.IsComplete(job),
            build,
            harvestClock,
            job,
            train);
    }
}
