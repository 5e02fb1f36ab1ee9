using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server;

namespace Kelvaris.Bench.Server;

/// <summary>
/// The loopback server on a data folder on disk, over real HTTP: battle finishes per second (the replay, the
/// war rules and the transaction that stores both players, the battle and two reports) one at a time and from
/// parallel attackers, and the round trip of a batch of fifty commands.
/// </summary>
public static class ServerSweep
{
    public const string Command = "server-sweep";

    private const string Unit = "trooper";
    private const int Troopers = 12;
    private const int Battles = 240;
    // Twelve players of one power: each is a neighbour of every other, ahead of the bots.
    private const int Pairs = 6;
    private const int Batches = 300;

    public static Task RunAsync() => OnDiskAsync(async (server, http, clock) =>
    {
        var pairs = new List<(Player Attacker, Player Defender)>();
        for (var i = 0; i < Pairs; i++)
            pairs.Add((await PlayerAsync(http, server, $"bench-attacker-{i:D3}"), await PlayerAsync(http, server, $"bench-defender-{i:D3}")));

        var (one, setup, commands) = await FinishesAsync(http, server, clock, pairs.Take(1).ToList(), Battles);
        var (many, _, _) = await FinishesAsync(http, server, clock, pairs, Battles / Pairs);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "finishes, one attacker:   {0,8:0.0}/s  median {1:0.00} ms  p95 {2:0.00} ms", one.PerSecond, one.Median, one.P95));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "finishes, {0} attackers:    {1,8:0.0}/s  median {2:0.00} ms  p95 {3:0.00} ms", Pairs, many.PerSecond, many.Median, many.P95));

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  of which the replay alone:  median {0:0.00} ms", ReplayMedian(setup, commands)));

        var batch = await BatchesAsync(http, pairs[0].Attacker);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "50-command batch round trip: median {0:0.00} ms  p95 {1:0.00} ms  ({2:0.0}/s)", batch.Median, batch.P95, batch.PerSecond));
    });

    /// <summary>Runs the sweep against a server on a new data folder on disk, on a clock the sweep moves; the folder goes afterwards.</summary>
    internal static async Task OnDiskAsync(Func<GameServer, HttpClient, BenchClock, Task> sweep)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelvaris-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new BenchClock();
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { Port = 0, DataFolder = folder, Time = clock });
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            await sweep(server, http, clock);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record Player(string Token, string Id);

    private sealed record Figures(double PerSecond, double Median, double P95);

    private static async Task<Player> PlayerAsync(HttpClient http, GameServer server, string device)
    {
        var signIn = await SendAsync(http, HttpMethod.Post, "/v1/auth/device", $"{{\"deviceId\":\"{device}\"}}", null);
        var player = new Player((string)signIn["token"]!, (string)signIn["playerId"]!);
        await SendAsync(http, HttpMethod.Post, "/v1/profile/name", "{\"name\":\"Bench " + device[^5..] + "\"}", player.Token);
        return player;
    }

    /// <summary>Rounds of one battle per pair, the pairs' finishes sent at once; the clock moves a day between rounds.</summary>
    private static async Task<(Figures Figures, BattleSetup Setup, List<BattleCommand> Commands)> FinishesAsync(HttpClient http, GameServer server, BenchClock clock, List<(Player Attacker, Player Defender)> pairs, int rounds)
    {
        var commands = new List<BattleCommand>();
        for (var i = 0; i < Troopers; i++)
            commands.Add(BattleCommand.DeployAt(i / 3, Unit, 1f + i, 1f));
        commands.Add(BattleCommand.All(5));
        var body = JsonSerializer.Serialize(new { commands }, RulesJson.Options);
        BattleSetup setup = new();
        var times = new List<double>();
        var wall = TimeSpan.Zero;
        for (var round = 0; round < rounds; round++)
        {
            clock.Now = clock.Now.AddDays(1);
            var battles = new List<(Player Attacker, string BattleId)>();
            foreach (var (attacker, defender) in pairs)
            {
                // Every round starts from the same two bases, so each finish settles a battle of the same size.
                foreach (var player in new[] { attacker, defender })
                {
                    server.ChangeState(player.Id, s =>
                    {
                        s.Army = [new UnitCountDto { UnitId = Unit, Count = Troopers }];
                        s.Level = 1;
                        s.Xp = 0;
                    });
                }
                var started = await SendAsync(http, HttpMethod.Post, "/v1/battle/start", $"{{\"targetId\":\"{defender.Id}\",\"strikeForce\":{{\"{Unit}\":{Troopers}}}}}", attacker.Token);
                battles.Add((attacker, (string)started["battleId"]!));
                setup = JsonSerializer.Deserialize<BattleSetup>(started["setup"]!.ToJsonString(), RulesJson.Options)!;
            }

            var clockOfRound = Stopwatch.StartNew();
            var finishes = battles.Select(async b =>
            {
                var one = Stopwatch.StartNew();
                await SendAsync(http, HttpMethod.Post, $"/v1/battle/{b.BattleId}/finish", body, b.Attacker.Token);
                return one.Elapsed.TotalMilliseconds;
            });
            times.AddRange(await Task.WhenAll(finishes));
            wall += clockOfRound.Elapsed;
        }

        return (Summary(times, wall), setup, commands);
    }

    private static double ReplayMedian(BattleSetup setup, List<BattleCommand> commands)
    {
        var times = new List<double>();
        for (var i = 0; i < 100; i++)
        {
            var one = Stopwatch.StartNew();
            BattleReplay.Run(setup, commands);
            times.Add(one.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        return times[times.Count / 2];
    }

    private static async Task<Figures> BatchesAsync(HttpClient http, Player player)
    {
        var state = await SendAsync(http, HttpMethod.Get, "/v1/state", null, player.Token);
        var version = (long)state["Version"]!;
        var command = JsonSerializer.Serialize(new { Type = CommandType.AckLevelUps, Args = new Dictionary<string, string> { ["upto"] = "1" }, ClientUtc = (string?)null });
        var times = new List<double>();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < Batches; i++)
        {
            var one = Stopwatch.StartNew();
            var reply = await SendAsync(http, HttpMethod.Post, "/v1/commands", $"{{\"baseVersion\":{version},\"commands\":[{string.Join(",", Enumerable.Repeat(command, 50))}]}}", player.Token, $"batch-{i}");
            times.Add(one.Elapsed.TotalMilliseconds);
            version = (long)reply["Version"]!;
        }

        return Summary(times, wall.Elapsed);
    }

    private static Figures Summary(List<double> times, TimeSpan wall)
    {
        times.Sort();
        return new Figures(times.Count / wall.TotalSeconds, times[times.Count / 2], times[(int)(times.Count * 0.95)]);
    }

    internal static async Task<JsonNode> SendAsync(HttpClient http, HttpMethod method, string path, string? json, string? token, string? key = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (key is not null)
            request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{method} {path}: {(int)response.StatusCode} {text}");
        return JsonNode.Parse(text)!;
    }
}
