namespace Kelvaris.Bench.Server;

/// <summary>A server clock the sweep moves by hand, so that the war rules' waits pass between battles.</summary>
public sealed class BenchClock : TimeProvider
{
    public DateTime Now { get; set; } = DateTime.UtcNow;

    public override DateTimeOffset GetUtcNow() => new(Now);
}
