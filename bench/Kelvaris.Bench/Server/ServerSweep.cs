using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Bench.Battle;
using Kelvaris.Bench.Engine;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server;

namespace Kelvaris.Bench.Server;

/// <summary>
/// The loopback server on a data folder on disk, over real HTTP: battle finishes (the replay, the war rules and
/// the transaction that stores both players, the battle and two reports) per CPU-second of the whole process
/// (server and the sweep's own client alike), one at a time on a freshly started server (as the launcher's
/// built-in one mostly is, its code still in the JIT's first tiers) and then from parallel attackers, with their
/// wall-clock latency; and the round trip of a batch of fifty real mid-game commands (five rounds of the engine sweep's
/// command cycle on its mid-game base: moves, an upgrade and its cancel, a placement sped up and sold, an
/// exchange, an acknowledgement; every one applied but the early collect).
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
    private const int CyclesPerBatch = 5;

    public static Task RunAsync() => OnDiskAsync(async (server, http, clock) =>
    {
        var pairs = new List<(Player Attacker, Player Defender)>();
        for (var i = 0; i < Pairs; i++)
            pairs.Add((await PlayerAsync(http, server, $"bench-attacker-{i:D3}"), await PlayerAsync(http, server, $"bench-defender-{i:D3}")));

        var (one, setup, commands) = await FinishesAsync(http, server, clock, pairs.Take(1).ToList(), Battles);
        var (many, _, _) = await FinishesAsync(http, server, clock, pairs, Battles / Pairs);
        Console.WriteLine(BenchBuild.Note(typeof(GameServer)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "finishes, one attacker, the server fresh:  {0,7:0.0} per CPU-second of the process  ({1:0.0}/s wall)  median {2:0.00} ms  p95 {3:0.00} ms", one.PerCpuSecond, one.PerSecond, one.Median, one.P95));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "finishes, {0} attackers, after those:       {1,7:0.0} per CPU-second of the process  ({2:0.0}/s wall)  median {3:0.00} ms  p95 {4:0.00} ms", Pairs, many.PerCpuSecond, many.PerSecond, many.Median, many.P95));

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  of which the replay alone:  median {0:0.00} ms", ReplayMedian(setup, commands)));

        var batch = await BatchesAsync(http, server, clock, await PlayerAsync(http, server, "bench-builder"));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "50 mid-game commands, round trip: median {0:0.00} ms  p95 {1:0.00} ms  ({2:0.0} batches/s wall, {3:0.0} per CPU-second)", batch.Median, batch.P95, batch.PerSecond, batch.PerCpuSecond));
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

    private sealed record Figures(double PerSecond, double PerCpuSecond, double Median, double P95);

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
        var cpu = TimeSpan.Zero;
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

            var cpuBefore = Environment.CpuUsage.TotalTime;
            var clockOfRound = Stopwatch.StartNew();
            var finishes = battles.Select(async b =>
            {
                var one = Stopwatch.StartNew();
                await SendAsync(http, HttpMethod.Post, $"/v1/battle/{b.BattleId}/finish", body, b.Attacker.Token);
                return one.Elapsed.TotalMilliseconds;
            });
            times.AddRange(await Task.WhenAll(finishes));
            wall += clockOfRound.Elapsed;
            cpu += Environment.CpuUsage.TotalTime - cpuBefore;
        }

        return (Summary(times, wall, cpu), setup, commands);
    }

    private static double ReplayMedian(BattleSetup setup, List<BattleCommand> commands)
    {
        var times = new List<double>();
        // Warmed first, so the figure is the optimized code's and not the first tiers' of the JIT.
        for (var i = 0; i < 300; i++)
            BattleReplay.Run(setup, commands);
        for (var i = 0; i < 200; i++)
        {
            var one = Stopwatch.StartNew();
            BattleReplay.Run(setup, commands);
            times.Add(one.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>Batches of five command cycles on the mid-game base, at the cycle's instant; the wallet is topped up between batches, untimed.</summary>
    private static async Task<Figures> BatchesAsync(HttpClient http, GameServer server, BenchClock clock, Player player)
    {
        var engine = EngineScenario.Engine();
        var mid = EngineScenario.MidGameBase(engine);
        var cycle = CommandCycle.Make(engine, mid);
        clock.Now = cycle.Now;
        var version = server.ChangeState(player.Id, state => CopyInto(mid, state));
        var nextUid = mid.NextUid;
        var times = new List<double>();
        var wall = TimeSpan.Zero;
        var cpu = TimeSpan.Zero;
        for (var i = 0; i < Batches; i++)
        {
            version = server.ChangeState(player.Id, EngineScenario.TopUp);
            var commands = new List<string>(CyclesPerBatch * CommandCycle.Length);
            for (var k = 0; k < CyclesPerBatch; k++)
            {
                // Each cycle places one turret and sells it: the next cycle's turret takes the next uid.
                cycle.Commands[CommandCycle.Place + 1].Args["uid"] = cycle.Commands[CommandCycle.Place + 2].Args["uid"] = (nextUid + k).ToString(CultureInfo.InvariantCulture);
                commands.AddRange(cycle.Commands.Select(c => JsonSerializer.Serialize(c, RulesJson.Options)));
            }

            var cpuBefore = Environment.CpuUsage.TotalTime;
            var one = Stopwatch.StartNew();
            var reply = await SendAsync(http, HttpMethod.Post, "/v1/commands", $"{{\"baseVersion\":{version},\"commands\":[{string.Join(",", commands)}]}}", player.Token, $"batch-{i}");
            times.Add(one.Elapsed.TotalMilliseconds);
            wall += one.Elapsed;
            cpu += Environment.CpuUsage.TotalTime - cpuBefore;
            var refused = reply["Results"]!.AsArray().Count(r => !(bool)r!["Ok"]!);
            if (refused != CyclesPerBatch)
                throw new InvalidOperationException($"A batch had {refused} refusals, not only the {CyclesPerBatch} early collects: the figure would measure refusals.");
            nextUid = (int)reply["State"]!["NextUid"]!;
        }

        return Summary(times, wall, cpu);
    }

    /// <summary>The mid-game base made the stored player's state (the server hands out its own object to change).</summary>
    private static void CopyInto(GameStateDto from, GameStateDto to)
    {
        foreach (var field in typeof(GameStateDto).GetFields(BindingFlags.Public | BindingFlags.Instance))
            field.SetValue(to, field.GetValue(from));
        foreach (var property in typeof(GameStateDto).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            property.SetValue(to, property.GetValue(from));
    }

    private static Figures Summary(List<double> times, TimeSpan wall, TimeSpan cpu)
    {
        times.Sort();
        return new Figures(times.Count / wall.TotalSeconds, times.Count / cpu.TotalSeconds, times[times.Count / 2], times[(int)(times.Count * 0.95)]);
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
