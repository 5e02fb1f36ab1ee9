using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Server.Tests.Battles;

/// <summary>A running server with named players ready to fight: each holds an army of troopers.</summary>
public sealed class WarRig : IAsyncDisposable
{
    public const string Unit = "trooper";

    private WarRig(RunningServer run) => Run = run;

    public RunningServer Run { get; }

    public GameServer Server => Run.Server;

    public static async Task<WarRig> StartAsync(string? dataFolder = null, TestTime? time = null, double battleTimeScale = 1) =>
        new(await RunningServer.StartAsync(dataFolder, time, battleTimeScale));

    public static GameCatalog Catalog { get; } =
        JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json")), RulesJson.Options)!;

    /// <summary>Signs a device in, names its player and gives it the army; returns the token and the player id.</summary>
    public async Task<(string Token, string Id)> PlayerAsync(string device, string name, int troopers = 12)
    {
        var (token, id, _) = await Run.SignInAsync(device);
        Assert.Equal(200, (await Run.SendAsync(HttpMethod.Post, "/v1/profile/name", $"{{\"name\":\"{name}\"}}", token)).Status);
        Server.ChangeState(id, s => s.Army = [new UnitCountDto { UnitId = Unit, Count = troopers }]);
        return (token, id);
    }

    public Task<Answer> StartAsync(string token, string targetId, int troopers = 12, string? key = null) =>
        Run.SendAsync(HttpMethod.Post, "/v1/battle/start", $"{{\"targetId\":\"{targetId}\",\"strikeForce\":{{\"{Unit}\":{troopers}}}}}", token, key);

    public Task<Answer> SendAsync(string token, string battleId, string what, IEnumerable<BattleCommand> commands, string? key = null) =>
        Run.SendAsync(HttpMethod.Post, $"/v1/battle/{battleId}/{what}", Commands(commands), token, key);

    public static string Commands(IEnumerable<BattleCommand> commands) =>
        JsonSerializer.Serialize(new { commands = commands.ToList() }, RulesJson.Options);

    public static BattleSetup SetupOf(Answer started) =>
        JsonSerializer.Deserialize<BattleSetup>(started.Json["setup"]!.ToJsonString(), RulesJson.Options)!;

    /// <summary>Deploys every trooper on the map's edge, a few a tick, then the end: the whole strike of a battle scene.</summary>
    public static List<BattleCommand> Strike(int troopers, int endTick)
    {
        var commands = new List<BattleCommand>();
        for (var i = 0; i < troopers; i++)
            commands.Add(BattleCommand.DeployAt(i / 3, Unit, 1f + i, 1f));
        commands.Add(BattleCommand.All(5));
        commands.Add(BattleCommand.EndAt(endTick));
        return commands;
    }

    public static JsonNode Json(string text) => JsonNode.Parse(text)!;

    public ValueTask DisposeAsync() => Run.DisposeAsync();
}
