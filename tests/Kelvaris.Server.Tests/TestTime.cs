namespace Kelvaris.Server.Tests;

/// <summary>A server clock that stands still until a test moves it; timers still run on real time.</summary>
public sealed class TestTime : TimeProvider
{
    public static readonly DateTime T0 = new(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    public DateTime Now { get; set; } = T0;

    public override DateTimeOffset GetUtcNow() => new(Now);

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
