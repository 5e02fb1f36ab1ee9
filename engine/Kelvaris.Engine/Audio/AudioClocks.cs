using System.Diagnostics;

namespace Kelvaris.Engine.Audio;

/// <summary>The audio system's own time in seconds, on which scheduled starts are placed.</summary>
public interface IAudioClock
{
    double Now { get; }
}

/// <summary>A high-resolution clock from the moment it is made.</summary>
public sealed class StopwatchAudioClock : IAudioClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, for tests and headless runs.</summary>
public sealed class ManualAudioClock : IAudioClock
{
    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
