using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Tasks;

/// <summary>
/// The waits a task can yield. Yielding null (or <see cref="Frame"/>) waits one frame; yielding a .NET <see cref="Task"/>
/// waits for it to complete; yielding an <see cref="System.Collections.IEnumerator"/> runs it as a nested step at once;
/// yielding a <see cref="FrameTask"/> waits for that task to end.
/// </summary>
public static class Wait
{
    public static object? Frame => null;

    /// <summary>Scaled seconds: stands still while the time scale is 0.</summary>
    public static IFrameWait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Unscaled real seconds.</summary>
    public static IFrameWait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    /// <summary>Until the condition holds, checked once per task stage.</summary>
    public static IFrameWait Until(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Until the .NET task has completed (successfully or not).</summary>
    public static IFrameWait For(Task task) => new DotNetTaskWait(task ?? throw new ArgumentNullException(nameof(task)));

    private sealed class SecondsWait(float seconds, bool scaled) : IFrameWait
    {
        private float _until;

        public void Begin(FrameClock clock) => _until = Now(clock) + seconds;

        public bool IsFinished(FrameClock clock) => Now(clock) >= _until;

        private float Now(FrameClock clock) => scaled ? clock.Time : clock.UnscaledTime;
    }

    private sealed class ConditionWait(Func<bool> condition) : IFrameWait
    {
        public void Begin(FrameClock clock)
        {
        }

        public bool IsFinished(FrameClock clock) => condition();
    }

    internal sealed class DotNetTaskWait(Task task) : IFrameWait
    {
        public void Begin(FrameClock clock)
        {
        }

        public bool IsFinished(FrameClock clock) => task.IsCompleted;
    }
}
