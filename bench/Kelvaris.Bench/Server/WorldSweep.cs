using System.Diagnostics;
using System.Globalization;
using Kelvaris.Persistence;
using Kelvaris.Server;

namespace Kelvaris.Bench.Server;

/// <summary>
/// The world read over real HTTP on a server on disk: for a player at each level, with the army the bots keep at
/// that level, the first read (which grows the bots the player lacks) and the median of the reads after it.
/// </summary>
public static class WorldSweep
{
    public const string Command = "world-sweep";

    private static readonly int[] Levels = [1, 3, 5, 8, 10, 15];
    private const int Reads = 50;

    public static Task RunAsync() => ServerSweep.OnDiskAsync(async (server, http, _) =>
    {
        foreach (var level in Levels)
        {
            var signIn = await ServerSweep.SendAsync(http, HttpMethod.Post, "/v1/auth/device", $"{{\"deviceId\":\"world-bench-{level:D4}\"}}", null);
            var (token, id) = ((string)signIn["token"]!, (string)signIn["playerId"]!);
            await ServerSweep.SendAsync(http, HttpMethod.Post, "/v1/profile/name", $"{{\"name\":\"Bench L{level}\"}}", token);
            server.ChangeState(id, s =>
            {
                s.Level = level;
                s.Army = [new UnitCountDto { UnitId = "trooper", Count = (level * 5) + 10 }];
            });

            var watch = Stopwatch.StartNew();
            var world = await ServerSweep.SendAsync(http, HttpMethod.Get, "/v1/world", null, token);
            var first = watch.Elapsed.TotalMilliseconds;
            var times = new List<double>(Reads);
            for (var i = 0; i < Reads; i++)
            {
                watch.Restart();
                await ServerSweep.SendAsync(http, HttpMethod.Get, "/v1/world", null, token);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }

            times.Sort();
            var targets = world["neighbors"]!.AsArray().Count(n => (bool)n!["canAttack"]!);
            Console.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "world read, level {0,2}: first {1,8:0.0} ms (growth included)  then median {2:0.00} ms  p95 {3:0.00} ms  {4} targets",
                level, first, times[Reads / 2], times[(int)(Reads * 0.95)], targets));
        }
    });
}
