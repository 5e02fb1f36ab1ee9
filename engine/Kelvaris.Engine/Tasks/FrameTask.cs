using System.Collections;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Tasks;

/// <summary>
/// A resumable per-frame task owned by a component. It runs its first step when started and then resumes once per
/// task stage after what it yielded is done. It ends when its routine ends, when it is stopped, when its owner is
/// destroyed, or when a step throws (logged with the owner's name).
/// </summary>
public sealed class FrameTask : IFrameWait
{
    private readonly Stack<IEnumerator> _stack = new();
    private IFrameWait? _waiting;
    private int _resumeAfterFrame;
    private bool _ended;

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>True until the task ends; false at once when its owner is destroyed.</summary>
    public bool IsRunning => !_ended && Owner.IsAlive;

    /// <summary>Ends the task; its routine never resumes.</summary>
    public void Stop() => _ended = true;

    void IFrameWait.Begin(FrameClock clock)
    {
    }

    bool IFrameWait.IsFinished(FrameClock clock) => !IsRunning;

    /// <summary>Runs steps until the routine yields something to wait for, ends or throws. Returns whether it still runs.</summary>
    internal bool Step(FrameClock clock)
    {
        try
        {
            while (IsRunning)
            {
                var routine = _stack.Peek();
                if (!routine.MoveNext())
                {
                    _stack.Pop();
                    if (_stack.Count == 0)
                        _ended = true;
                    continue;
                }

                if (routine.Current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }

                _waiting = AsWait(routine.Current);
                _waiting?.Begin(clock);
                _resumeAfterFrame = clock.FrameCount;
                return true;
            }
        }
        catch (Exception ex)
        {
            Owner.Runtime.Logger.Error($"Task of {Owner.Describe()} failed: {ex}");
            _ended = true;
        }

        return false;
    }

    /// <summary>Whether the task should resume in this task stage: never in the frame it yielded, and only once its wait is over.</summary>
    internal bool IsReady(FrameClock clock)
    {
        if (clock.FrameCount <= _resumeAfterFrame)
            return false;
        if (_waiting is null || _waiting.IsFinished(clock))
        {
            _waiting = null;
            return true;
        }

        return false;
    }

    private static IFrameWait? AsWait(object? yielded) => yielded switch
    {
        null => null,
        IFrameWait wait => wait,
        Task task => new Wait.DotNetTaskWait(task),
        _ => throw new InvalidOperationException($"A task yielded {yielded.GetType().Name}, which it cannot wait for."),
    };
}
