using System.Diagnostics;

namespace Kelvaris.Engine.Time;

/// <summary>The machine's high-resolution monotonic clock.</summary>
public sealed class SystemTimeSource : ITimeSource
{
    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
