/*
 * Checks how the army service turns changes of the stored game state into unit counts, events and
 * sounds, and how training orders pass through it to the store. Each test builds a HomeSoundRig,
 * subscribes to the service's events, then changes the state with Load, Tick or a direct edit and
 * compares the log with what was played. The order matters: the first state the service hears sets
 * its baseline, so a test loads one before it expects UnitsTrained.
 */
using Kelvaris.Army;
using Kelvaris.Audio;
using Kelvaris.Client.Home.Tests.Audio;
using Kelvaris.Client.Home.Tests.Map;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Home.Tests.Army;

public sealed class ArmyServiceTests
{
    [Fact]
    public void Three_units_finished_in_one_tick_are_one_UnitsTrained_and_one_sound()
    {
        using var rig = new HomeSoundRig(s => MapRig.Add(s, "barracks", 10, 10));
        var trained = new List<int>();
        rig.Army.UnitsTrained += trained.Add;
        // The service counts from the first change it hears.
        rig.Store.Load(rig.State);
        var barracks = rig.State.Buildings.First(b => b!.DefinitionId == "barracks")!;
        // Three units at 10 seconds each need 30 seconds and the batch began 100 seconds ago, so a
        // single tick finishes them all.
        barracks.Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 3, SecondsPerUnit = 10, StartedUtc = MapRig.Ago(100) });

        rig.Store.Tick();

        Assert.Equal([3], trained);
        Assert.Equal(3, rig.Army.Total);
        Assert.Equal([SfxId.UnitTrained], rig.Played);
    }

    [Fact]
    public void Units_leaving_raise_only_Changed_and_a_later_return_counts_only_its_increase()
    {
        using var rig = new HomeSoundRig(s => s.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 5 }));
        var log = new List<string>();
        rig.Army.Changed += () => log.Add("changed");
        rig.Army.UnitsTrained += n => log.Add("trained " + n);
        // Sets the baseline at 5 and raises Changed alone. The drop to 2 also raises only Changed,
        // and the rise to 4 reports 2, measured from the last state and not from the 5.
        // UnitsTrained comes before Changed.
        rig.Store.Load(Shaped(rig, 5));

        rig.Store.Load(Shaped(rig, 2));
        rig.Store.Load(Shaped(rig, 4));

        Assert.Equal(["changed", "changed", "trained 2", "changed"], log);
        Assert.Equal([SfxId.UnitTrained], rig.Played);
    }

    [Fact]
    public void Counts_hold_the_positive_entries_and_a_later_entry_replaces_an_earlier_one()
    {
        using var rig = new HomeSoundRig();
        rig.State.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 2 });
        rig.State.Army.Add(new UnitCountDto { UnitId = "ranger", Count = 0 });
        // The expected 7 shows replacement, as adding would give 9. The ranger entry with count 0
        // leaves no key at all.
        rig.State.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 7 });

        Assert.Equal(new Dictionary<string, int> { ["trooper"] = 7 }, rig.Army.Counts);
    }

    [Fact]
    public void Train_queues_through_the_store_and_a_refusal_carries_its_code_and_the_denied_sound()
    {
        using var rig = new HomeSoundRig(s =>
        {
            MapRig.Add(s, "barracks", 10, 10);
            s.Balances["regolith"] = 100000;
        });
        var barracks = rig.Map.Buildings.First(b => b.Definition.Id == "barracks");
        var trooper = rig.Army.Catalog!.Find("trooper")!;
        var log = new List<string>();
        rig.Army.TrainingQueued += (b, u, n) => log.Add($"queued {b.Uid} {u.Id} {n}");
        rig.Army.Refused += code => log.Add("refused " + code);

        Assert.Equal(["trooper"], rig.Army.TrainableAt(barracks).Select(u => u.Id));
        Assert.True(rig.Army.TryTrain(barracks, trooper, 2));
        // Emptied after the first order went through, so the next one fails on its price.
        rig.State.Balances["regolith"] = 0;
        Assert.False(rig.Army.TryTrain(barracks, trooper, 1));
        // A null building returns false without a Refused event or a sound, so the log and Played
        // hold one refusal each.
        Assert.False(rig.Army.TryTrain(null, trooper, 1));

        Assert.Equal([$"queued {barracks.Uid} trooper 2", "refused " + RuleError.CannotAfford], log);
        Assert.Equal([SfxId.UiDenied], rig.Played);
    }

    /// <summary>
    /// Counts of 0 and -1 fail even with 100000 in the wallet, so the count is checked apart from
    /// the price.
    /// </summary>
    [Theory]
    [InlineData(0, 100000, false)]
    [InlineData(-1, 100000, false)]
    [InlineData(1, 100000, true)]
    [InlineData(1, 0, false)]
    public void CanAfford_needs_a_positive_count_and_the_price(int count, int balance, bool expected)
    {
        using var rig = new HomeSoundRig(s => s.Balances["regolith"] = balance);

        Assert.Equal(expected, rig.Army.CanAfford(rig.Army.Catalog!.Find("trooper"), count));
        Assert.False(rig.Army.CanAfford(null, 1));
        Assert.Empty(rig.Army.TrainableAt(null));
    }

    /// <summary>
    /// Builds a fresh game for each call, so successive loads differ in their trooper count and the
    /// state already loaded is not edited.
    /// </summary>
    private static GameStateDto Shaped(HomeSoundRig rig, int troopers)
    {
        var state = rig.Store.Engine.NewGame(rig.Store.Now, null);
        state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = troopers });
        return state;
    }
}
