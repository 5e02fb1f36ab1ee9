/*
 * Checks the frame tasks that components start from iterator methods: when each step runs, what
 * may be yielded, and how tasks end. StartTask runs the routine to its first yield before
 * returning; after that a task moves on only when the host runs frames, so a test controls each
 * resume. Outcomes are read from IsRunning, the shared journal, local counters or the host's log.
 * Once and Frames supply routines that do nothing but wait, so for them IsRunning tells whether
 * the wait is over.
 */
using System.Collections;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Tasks;

namespace Kelvaris.Engine.Tests.Tasks;

public sealed class FrameTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();
    private readonly Owner _owner;

    public FrameTaskTests()
    {
        // The object's name and the component's type both appear in the message logged when a task
        // fails.
        _owner = new SceneObject("owner").AddComponent<Owner>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
    }

    [Fact]
    public void The_first_step_runs_before_start_returns_so_a_busy_flag_stops_a_second_start()
    {
        var busy = false;
        var started = 0;
        IEnumerator Load()
        {
            // The first call sets the flag and stops at its yield; the second finds it set and
            // ends without counting. No frame runs between them, so this holds only because the
            // first step runs inside StartTask.
            if (busy)
                yield break;
            busy = true;
            started++;
            yield return null;
            busy = false;
        }

        _owner.StartTask(Load());
        _owner.StartTask(Load());

        Assert.Equal(1, started);
    }

    [Fact]
    public void Waiting_a_frame_resumes_in_the_next_frame_never_the_same_one()
    {
        IEnumerator Steps()
        {
            _journal.Add($"a{_host.Clock.FrameCount}");
            yield return null;
            _journal.Add($"b{_host.Clock.FrameCount}");
            yield return Wait.Frame;
            _journal.Add($"c{_host.Clock.FrameCount}");
        }

        var task = _owner.StartTask(Steps());
        _host.RunFrames(3);

        // a0 is written inside StartTask, before a frame has run. A null and Wait.Frame each cost
        // exactly one frame.
        Assert.Equal(new[] { "a0", "b1", "c2" }, _journal);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void Scaled_seconds_stand_still_at_time_scale_zero_while_real_seconds_pass()
    {
        _host.Clock.TimeScale = 0;
        var scaled = _owner.StartTask(Once(Wait.Seconds(0.5f)));
        var real = _owner.StartTask(Once(Wait.RealSeconds(0.5f)));

        // The checks at 0.45 and 0.55 seconds lie on either side of the 0.5 second wait, with room
        // for the length of a frame.
        _host.RunFor(0.45);
        Assert.True(real.IsRunning);
        _host.RunFor(0.1);
        Assert.False(real.IsRunning);
        Assert.True(scaled.IsRunning);

        _host.Clock.TimeScale = 1;
        // None of the time at scale zero counts for the scaled wait, so it needs its whole half
        // second from here.
        _host.RunFor(0.55);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void Condition_and_dotnet_task_waits_resume_once_they_are_satisfied()
    {
        var open = false;
        var gate = new TaskCompletionSource();
        var byCondition = _owner.StartTask(Once(Wait.Until(() => open)));
        var byTask = _owner.StartTask(Once(gate.Task));

        // Several idle frames show that the waits hold while unsatisfied, and not just for the
        // first frame.
        _host.RunFrames(5);
        Assert.True(byCondition.IsRunning);
        Assert.True(byTask.IsRunning);

        open = true;
        gate.SetResult();
        _host.RunFrame();
        Assert.False(byCondition.IsRunning);
        Assert.False(byTask.IsRunning);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_the_outer_goes_on_when_it_ends()
    {
        IEnumerator Inner()
        {
            _journal.Add("inner-1");
            yield return null;
            _journal.Add("inner-2");
        }

        IEnumerator Outer()
        {
            _journal.Add("outer-1");
            yield return Inner();
            _journal.Add("outer-2");
        }

        _owner.StartTask(Outer());
        Assert.Equal(new[] { "outer-1", "inner-1" }, _journal);

        _host.RunFrame();
        // The inner routine's end and the outer's next step fall in the same frame; nesting adds
        // no extra frame.
        Assert.Equal(new[] { "outer-1", "inner-1", "inner-2", "outer-2" }, _journal);
    }

    [Fact]
    public void A_task_yielding_another_waits_for_it_to_end()
    {
        var inner = _owner.StartTask(Frames(3));
        var outer = _owner.StartTask(Once(inner));

        _host.RunFrames(3);
        Assert.False(inner.IsRunning);
        // The inner task ends in the third frame. The waiting task is given one more frame to
        // notice, so this does not fix in which of the two it resumes.
        _host.RunFrame();
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_tasks_at_once_and_they_never_resume()
    {
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var task = _owner.StartTask(Forever());
        _host.RunFrame();
        _owner.SceneObject.Destroy();

        Assert.False(task.IsRunning);
        _host.RunFrames(3);
        // One step inside StartTask and one in the single frame before the destruction.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void A_task_started_on_a_destroyed_owner_never_runs()
    {
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        _owner.Destroy();
        // Starting on a destroyed owner does not throw; it returns a task that has already ended.
        var task = _owner.StartTask(Body());

        Assert.False(ran);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void Stop_ends_one_task_and_stop_all_ends_the_owners_tasks()
    {
        var a = _owner.StartTask(Frames(10));
        var b = _owner.StartTask(Frames(10));
        a.Stop();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        _owner.StopAllTasks();
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void An_exception_is_logged_with_the_owners_name_and_ends_only_that_task()
    {
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("finish failed");
        }

        var bad = _owner.StartTask(Throws());
        var good = _owner.StartTask(Frames(3));
        // The routine throws on its resume in this frame. The frame completes all the same, and
        // the other task, with yields left, goes on.
        _host.RunFrame();

        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        var line = Assert.Single(_host.Log.Lines(LogLevel.Error));
        Assert.StartsWith("[Kelvaris] Task of Owner on 'owner' failed: ", line);
        Assert.Contains("finish failed", line);
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_is_reported_as_a_task_failure()
    {
        var task = _owner.StartTask(Once(42));

        // No frame has run: the yield of 42 is rejected inside StartTask, and the log names the
        // type of the value.
        Assert.False(task.IsRunning);
        Assert.True(_host.Log.Contains(LogLevel.Error, "yielded Int32"));
    }

    private static IEnumerator Once(object? wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Still running until the count-th frame after the start; with a count of zero it ends within
    /// StartTask.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
            yield return null;
    }
}
