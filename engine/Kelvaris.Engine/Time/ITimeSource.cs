namespace Kelvaris.Engine.Time;

/// <summary>A monotonic clock in seconds. The frame clock samples it once at the start of every frame.</summary>
public interface ITimeSource
{
    double Now { get; }
}
