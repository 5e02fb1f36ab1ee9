using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Tasks;

/// <summary>
/// Something a task can yield to wait for. <see cref="Begin"/> is called when the task yields it, then
/// <see cref="IsFinished"/> once per task stage until it returns true.
/// </summary>
public interface IFrameWait
{
    void Begin(FrameClock clock);

    bool IsFinished(FrameClock clock);
}
