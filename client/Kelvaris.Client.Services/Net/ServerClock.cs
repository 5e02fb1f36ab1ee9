using System.Globalization;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Core;

/// <summary>
/// The offset between the device's UTC clock and the server's, from timed exchanges with the server: the
/// sample with the smallest network delay among the last eight gives the target; the applied offset jumps to
/// a target more than 2 s away and otherwise slews toward it at a quarter second per second of device time.
/// </summary>
public sealed class ServerClock
{
    public const int Window = 8;
    public const double JumpSeconds = 2.0;
    public const double SlewRate = 0.25;

    /// <summary>
    /// A round trip this many times the window's usual one (and at least <see cref="StallFloorSeconds"/>) is a
    /// stalled exchange: its halves were uneven by up to the whole delay, so its offset is not trusted.
    /// </summary>
    public const double StallFactor = 4.0;

    public const double StallFloorSeconds = 1.0;

    /// <summary>
    /// No device clock is this far off the server's: a sample that says so comes from a broken header or server clock
    /// and is refused, so server time always stays a representable instant near the device's.
    /// </summary>
    public static readonly TimeSpan MaxOffset = TimeSpan.FromDays(100 * 365.25);

    private readonly Func<DateTime> _device;
    private readonly Queue<(double Delay, TimeSpan Offset)> _samples = new();
    private TimeSpan _offset;
    private TimeSpan _target;
    private DateTime _lastStep = DateTime.MinValue;

    /// <summary>A clock on the given device clock (UTC instants), else the device's UTC time.</summary>
    public ServerClock(Func<DateTime>? device = null)
    {
        _device = device ?? (() => DateTime.UtcNow);
    }

    /// <summary>Whether a sample has been taken.</summary>
    public bool Synced { get; private set; }

    /// <summary>The server's time now: the device's time plus the offset.</summary>
    public DateTime Now
    {
        get
        {
            var device = _device();
            Step(device);
            return Shift(device, _offset);
        }
    }

    public TimeSpan Offset
    {
        get
        {
            Step(_device());
            return _offset;
        }
    }

    /// <summary>
    /// Takes one timed exchange: device sent, server received, server sent, device received. A sample whose offset is
    /// beyond <see cref="MaxOffset"/> is refused with a warning and changes nothing.
    /// </summary>
    public void Sample(DateTime deviceSent, DateTime serverReceived, DateTime serverSent, DateTime deviceReceived)
    {
        Step(_device());
        var delay = Math.Max(0, ((deviceReceived - deviceSent) - (serverSent - serverReceived)).TotalSeconds);
        var offset = TimeSpan.FromTicks(((serverReceived - deviceSent).Ticks + (serverSent - deviceReceived).Ticks) / 2);
        if (offset.Duration() > MaxOffset || (serverSent - serverReceived).Duration() > MaxOffset)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Server clock sample refused: server received {serverReceived:o}, sent {serverSent:o}, an offset of {offset.TotalDays:0} days is implausible"));
            return;
        }

        if (IsStalled(delay, offset))
            return;

        if (Synced && Math.Abs((offset - _target).TotalSeconds) > JumpSeconds)
            _samples.Clear();
        _samples.Enqueue((delay, offset));
        while (_samples.Count > Window)
            _samples.Dequeue();

        _target = Best().Offset;
        if (!Synced || Math.Abs((_target - _offset).TotalSeconds) > JumpSeconds)
            _offset = _target;
        Synced = true;
    }

    /// <summary>The instant moved by the offset; the instant itself where that would leave the calendar.</summary>
    private static DateTime Shift(DateTime instant, TimeSpan offset)
    {
        var ticks = instant.Ticks + offset.Ticks;
        return ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, instant.Kind) : instant;
    }

    /// <summary>
    /// A stalled exchange is ignored while its offset is within reach of the target given its own delay: one late
    /// reply must not wipe the window and jump the clock. A far-off offset still counts, so a real change of the
    /// device's clock is followed even over a slow network.
    /// </summary>
    private bool IsStalled(double delay, TimeSpan offset)
    {
        if (!Synced || _samples.Count == 0)
            return false;
        var usual = Median(_samples.Select(s => s.Delay));
        var stalled = delay > Math.Max(StallFloorSeconds, StallFactor * usual);
        var explained = Math.Abs((offset - _target).TotalSeconds) <= delay / 2 + JumpSeconds;
        return stalled && explained;
    }

    /// <summary>The smallest delay, scanning from the oldest; on equal delays the newer sample wins.</summary>
    private (double Delay, TimeSpan Offset) Best()
    {
        var best = _samples.Peek();
        foreach (var sample in _samples)
        {
            if (sample.Delay <= best.Delay)
                best = sample;
        }

        return best;
    }

    private void Step(DateTime device)
    {
        var elapsed = (device - _lastStep).TotalSeconds;
        _lastStep = device;
        if (elapsed <= 0 || _offset == _target)
            return;
        var diff = (_target - _offset).TotalSeconds;
        var limit = elapsed * SlewRate;
        if (Math.Abs(diff) > limit)
            diff = Math.CopySign(limit, diff);
        _offset += TimeSpan.FromMilliseconds(Math.Round(diff * 1000, MidpointRounding.AwayFromZero));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
