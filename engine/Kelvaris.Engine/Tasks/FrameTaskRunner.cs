using System.Collections;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Tasks;

/// <summary>Holds the running tasks of a runtime and resumes them, in start order, in the task stage.</summary>
internal sealed class FrameTaskRunner
{
    private readonly List<FrameTask> _tasks = new();
    private readonly FrameClock _clock;

    public FrameTaskRunner(FrameClock clock)
    {
        _clock = clock;
    }

    public FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine);
        if (!owner.IsAlive)
        {
            task.Stop();
            return task;
        }

        if (task.Step(_clock))
            _tasks.Add(task);
        return task;
    }

    public void StopAll(Component owner)
    {
        foreach (var task in _tasks)
        {
            if (task.Owner == owner)
                task.Stop();
        }
    }

    /// <summary>Resumes every task that is ready. Tasks started during this stage wait for the next frame.</summary>
    public void ResumeReady()
    {
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.IsRunning && task.IsReady(_clock))
                task.Step(_clock);
        }

        _tasks.RemoveAll(t => !t.IsRunning);
    }
}
