/*
 * Pins the timing and capacity rules of the training queue. Batches run one after another: Enqueue
 * chains a new one to the last, Collect hands over finished units and moves the front batch's
 * start forward, and Restore puts back stored batches as they are. Callers pass the current time
 * into each timed call, so the tests step through time with offsets from T0 and need no waiting.
 */
using Kelvaris.Army;

namespace Kelvaris.Rules.Tests.Army;

public class TrainingQueueTests
{
    /// <summary>
    /// A fixed UTC instant keeps the expected times exact and independent of the machine's clock.
    /// </summary>
    private static readonly DateTime T0 = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Capacity_must_be_positive(int capacity)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new TrainingQueue(capacity));
        Assert.Equal("capacity", error.ParamName);
    }

    [Fact]
    public void New_batch_chains_onto_a_last_batch_that_ends_in_the_future()
    {
        var queue = new TrainingQueue(10);
        queue.Enqueue("trooper", 3, 10, T0);

        // The troopers end at 3 × 10 = 30 s, so the scouts run from 30 to 40 s. Seen from second
        // 12, 28 s remain.
        queue.Enqueue("scout", 2, 5, T0.AddSeconds(12));

        Assert.Equal(T0.AddSeconds(30), queue.Batches[1].StartedUtc);
        Assert.Equal(T0.AddSeconds(40), queue.Batches[1].EndsUtc);
        Assert.Equal(TimeSpan.FromSeconds(28), queue.RemainingTotal(T0.AddSeconds(12)));
    }

    [Fact]
    public void New_batch_starts_now_when_the_last_batch_has_ended()
    {
        var queue = new TrainingQueue(10);
        queue.Enqueue("trooper", 1, 10, T0);

        // The trooper ended at second 10; chaining to that end would credit the scout with 15 s of
        // idle time.
        queue.Enqueue("scout", 1, 5, T0.AddSeconds(25));

        Assert.Equal(T0.AddSeconds(25), queue.Batches[1].StartedUtc);
    }

    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(-1, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(6, 5, false)]
    [InlineData(1, 9, true)]
    [InlineData(1, 10, false)]
    [InlineData(int.MaxValue, 0, false)]
    public void Can_enqueue_within_capacity(int count, int alreadyQueued, bool expected)
    {
        var queue = new TrainingQueue(10);
        // Enqueue itself refuses a count of zero, so the empty case must skip it.
        if (alreadyQueued > 0)
            queue.Enqueue("trooper", alreadyQueued, 10, T0);

        // A count must be at least 1 and fit beside the units already queued: 1 + 9 fits into 10,
        // 1 + 10 does not.
        Assert.Equal(expected, queue.CanEnqueue(count));
    }

    [Fact]
    public void Enqueue_refuses_in_order_unit_id_then_seconds_then_capacity()
    {
        var queue = new TrainingQueue(2);

        // Id, count and seconds are all invalid here, so the exception shows which check comes
        // first.
        var noUnit = Assert.Throws<ArgumentException>(() => queue.Enqueue("", 0, -1, T0));
        Assert.Equal("unitId", noUnit.ParamName);
        Assert.StartsWith("unitId required", noUnit.Message);
        Assert.Throws<ArgumentException>(() => queue.Enqueue(null!, 1, 1, T0));

        // With a valid id, the negative time is reported ahead of the zero count.
        var badSeconds = Assert.Throws<ArgumentOutOfRangeException>(() => queue.Enqueue("trooper", 0, -1, T0));
        Assert.Equal("secondsPerUnit", badSeconds.ParamName);

        // A zero count gets the same message as a full queue, even though this queue is still
        // empty.
        Assert.Equal("Training queue is full.", Assert.Throws<InvalidOperationException>(() => queue.Enqueue("trooper", 0, 1, T0)).Message);
        queue.Enqueue("trooper", 2, 1, T0);
        Assert.Equal("Training queue is full.", Assert.Throws<InvalidOperationException>(() => queue.Enqueue("trooper", 1, 1, T0)).Message);
        // The refused calls have added nothing.
        Assert.Equal(2, queue.QueuedCount);
    }

    [Fact]
    public void Restore_keeps_stored_values_without_chaining_or_capacity()
    {
        var queue = new TrainingQueue(1);

        // Four units exceed the capacity of 1, and the next batch starts before this one; both are
        // kept as given. Counts of zero or less are dropped without an exception.
        queue.Restore("trooper", 4, 10, T0.AddSeconds(100));
        queue.Restore("scout", 3, 5, T0);
        queue.Restore("ghost", 0, 5, T0);
        queue.Restore("ghost", -2, 5, T0);

        Assert.Equal(2, queue.Batches.Count);
        Assert.Equal(7, queue.QueuedCount);
        Assert.Equal(T0, queue.Batches[1].StartedUtc);
    }

    [Fact]
    public void Collect_before_the_front_starts_changes_nothing()
    {
        var queue = new TrainingQueue(10);
        queue.Enqueue("trooper", 2, 10, T0);

        // Neither a time before the start nor an unfinished first unit may move the batch's start,
        // or training time would be gained or lost.
        Assert.Empty(queue.Collect(T0.AddSeconds(-1)));
        Assert.Empty(queue.Collect(T0.AddSeconds(9.999)));

        Assert.Equal(2, queue.Batches[0].Remaining);
        Assert.Equal(T0, queue.Batches[0].StartedUtc);
    }

    [Fact]
    public void Collect_finishes_the_first_batch_and_part_of_the_second()
    {
        var queue = new TrainingQueue(10);
        queue.Enqueue("trooper", 2, 10, T0);
        queue.Enqueue("scout", 3, 5, T0);

        // The troopers finish at 20 s and the scouts at 25, 30 and 35 s, so second 32 yields two
        // of each.
        var finished = queue.Collect(T0.AddSeconds(32));

        Assert.Equal([("trooper", 2), ("scout", 2)], finished);
        var left = Assert.Single(queue.Batches);
        Assert.Equal("scout", left.UnitId);
        Assert.Equal(1, left.Remaining);
        // The start moves to the last finished unit's end, not to the time of the call, which
        // keeps the 2 s already spent: 2 / 5 = 0.4.
        Assert.Equal(T0.AddSeconds(30), left.StartedUtc);
        Assert.Equal(0.4f, queue.CurrentProgress(T0.AddSeconds(32)), 5);
    }

    [Fact]
    public void Collecting_in_small_steps_loses_no_time()
    {
        // The same work is collected in many steps in one queue and in a single call in the other;
        // both must end alike.
        var stepped = new TrainingQueue(10);
        var once = new TrainingQueue(10);
        foreach (var queue in new[] { stepped, once })
        {
            queue.Enqueue("trooper", 4, 7, T0);
            queue.Enqueue("scout", 5, 3, T0);
        }

        var totals = new Dictionary<string, int>();
        // Steps of 2.5 s fall between the 7 s and 3 s unit ends, so most calls leave a partly
        // trained unit. The last step here is at 35 s.
        for (var now = T0; now <= T0.AddSeconds(37); now = now.AddSeconds(2.5))
        {
            foreach (var (unitId, count) in stepped.Collect(now))
                totals[unitId] = totals.GetValueOrDefault(unitId) + count;
        }
        var end = T0.AddSeconds(37.5);
        foreach (var (unitId, count) in stepped.Collect(end))
            totals[unitId] = totals.GetValueOrDefault(unitId) + count;

        var direct = once.Collect(end);

        Assert.Equal([("trooper", 4), ("scout", 3)], direct);
        Assert.Equal(4, totals["trooper"]);
        Assert.Equal(3, totals["scout"]);
        Assert.Equal(once.Batches[0].StartedUtc, stepped.Batches[0].StartedUtc);
        // Four troopers take 28 s and three scouts 9 s more, so the next scout starts at 37 s and
        // has 0.5 s behind it.
        Assert.Equal(T0.AddSeconds(37), stepped.Batches[0].StartedUtc);
    }

    [Fact]
    public void Zero_second_batch_finishes_whole_whatever_the_time()
    {
        var queue = new TrainingQueue(10);
        // The start lies an hour ahead, yet a batch without training time counts as finished at
        // once.
        queue.Restore("drone", 3, 0, T0.AddHours(1));

        Assert.Equal(1f, queue.CurrentProgress(T0));
        Assert.Equal([("drone", 3)], queue.Collect(T0));
        Assert.True(queue.IsEmpty);
    }

    [Fact]
    public void Zero_second_batch_behind_a_long_one_waits_for_it()
    {
        var queue = new TrainingQueue(10);
        queue.Enqueue("trooper", 1, 60, T0);
        queue.Enqueue("drone", 2, 0, T0);

        // Batches are taken from the front, so an instant one cannot overtake. At second 60 the
        // same call finishes the trooper and goes on to the drones.
        Assert.Empty(queue.Collect(T0.AddSeconds(59)));
        Assert.Equal([("trooper", 1), ("drone", 2)], queue.Collect(T0.AddSeconds(60)));
    }

    [Theory]
    [InlineData(-5, 0f)]
    [InlineData(0, 0f)]
    [InlineData(2.5, 0.25f)]
    [InlineData(10, 1f)]
    [InlineData(25, 1f)]
    public void Current_progress_is_the_front_units_share_clamped(double seconds, float expected)
    {
        var queue = new TrainingQueue(10);
        queue.Enqueue("trooper", 3, 10, T0);

        // Reading progress does not collect: at 10 s the finished first unit still shows 1 and
        // does not restart at 0, and at 25 s the share of 2.5 is capped.
        Assert.Equal(expected, queue.CurrentProgress(T0.AddSeconds(seconds)));
    }

    [Fact]
    public void Empty_queue_has_no_progress_and_no_time_left()
    {
        var queue = new TrainingQueue(10);

        Assert.True(queue.IsEmpty);
        // An empty queue shows 0, unlike a front batch of zero seconds, which shows 1.
        Assert.Equal(0f, queue.CurrentProgress(T0));
        Assert.Equal(TimeSpan.Zero, queue.RemainingTotal(T0));
        Assert.Empty(queue.Collect(T0));
    }

    [Fact]
    public void Remaining_total_is_never_negative()
    {
        var queue = new TrainingQueue(10);
        queue.Enqueue("trooper", 2, 10, T0);

        Assert.Equal(TimeSpan.FromSeconds(20), queue.RemainingTotal(T0));
        // The batch ended at second 20, so the difference of −1 s is raised to zero.
        Assert.Equal(TimeSpan.Zero, queue.RemainingTotal(T0.AddSeconds(21)));
    }
}
