using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// Commands queued at home while another player attacks through the server's API: the battle raises the server's
/// version, so the queued batch meets a conflict, and every queued command that still applies must reach the server.
/// </summary>
public sealed class AttackedWhileQueuedTests
{
    private const string Trooper = "trooper";

    [Fact]
    public async Task Every_queued_command_that_still_applies_after_a_lost_defence_reaches_the_server_once()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        // Only named players are on each other's world map.
        await NameAsync(rig.Server, rig.Host.Runtime.Preferences.GetString(SyncService.TokenKey), "Defender");
        rig.Sync.RequestPull();
        rig.WaitIdle();
        var before = rig.Server.Server.StateOf(rig.PlayerId).Version;
        var queued = new List<GameCommand>();
        rig.Store.Executed += (command, _) => queued.Add(command);
        rig.MoveStationSteps(4);
        Assert.True(rig.Store.Execute(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "20"), ("y", "20")).Ok);
        rig.MoveStation(15, 16);

        await AttackAsync(rig.Server, rig.PlayerId);
        var attacked = rig.Server.Server.StateOf(rig.PlayerId);
        Assert.True(attacked.Version > before, "the battle did not change the defender's state");
        var (applies, refused) = Replay(attacked.State, queued);

        // The battle is fought on its own seed: whatever it leaves, the rules' verdict on the queue is the measure.
        var posts = applies.Count > 0 ? 2 : 1;
        rig.Advance(1.5);
        rig.WaitForBatches(posts);
        rig.Advance(5);
        rig.Settle();

        var batches = rig.Server.Batches();
        Assert.Equal(posts, batches.Count);
        Assert.Equal(before, batches[0].BaseVersion);
        Assert.Equal(refused, rig.Rejections);
        Assert.Equal(0, rig.Sync.Pending);
        if (applies.Count > 0)
        {
            // The first post met the conflict and was not taken; the second holds each command that applies, once.
            Assert.Equal(attacked.Version, batches[1].BaseVersion);
            Assert.Equal(applies.Select(SyncRig.Describe), batches[1].Commands.Select(SyncRig.Describe));
            Assert.Equal(attacked.Version + 1, rig.Server.Server.StateOf(rig.PlayerId).Version);
        }

        Assert.Equal(rig.ServerStationCell, rig.StationCell);
    }

    /// <summary>What the rules make of the queue on the attacked state: the commands that apply, and "type error" of the others.</summary>
    private static (List<GameCommand> Applies, List<string> Refused) Replay(GameStateDto attacked, List<GameCommand> queued)
    {
        var engine = new StateEngine(ShippedContent.Catalog);
        var now = DateTime.UtcNow;
        engine.Tick(attacked, now, null);
        var applies = new List<GameCommand>();
        var refused = new List<string>();
        foreach (var command in queued)
        {
            var result = engine.Apply(attacked, command, now, null);
            if (result.Ok)
                applies.Add(command);
            else
                refused.Add(command.Type + " " + result.Error);
        }

        return (applies, refused);
    }

    /// <summary>Another player signs in, gets an army, attacks the defender and finishes the battle: all over HTTP.</summary>
    private static async Task AttackAsync(LoopbackServer server, string defenderId)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var auth = await SendAsync(http, "/v1/auth/device", "{\"deviceId\":\"raider-device-0001\",\"platform\":\"Linux\"}", null);
        var token = (string)auth["token"]!;
        await NameAsync(server, token, "Raider");
        // The raider's army is given through the server's own hook: training it would take hours of game time.
        server.Server.ChangeState((string)auth["playerId"]!, state => state.Army = [new UnitCountDto { UnitId = Trooper, Count = 12 }]);
        var started = await SendAsync(http, "/v1/battle/start", $"{{\"targetId\":\"{defenderId}\",\"strikeForce\":{{\"{Trooper}\":12}}}}", token);
        var strike = new List<BattleCommand>();
        for (var i = 0; i < 12; i++)
            strike.Add(BattleCommand.DeployAt(i / 3, Trooper, 1f + i, 1f));
        strike.Add(BattleCommand.All(5));
        strike.Add(BattleCommand.EndAt(1500));
        await SendAsync(http, $"/v1/battle/{(string)started["battleId"]!}/finish", JsonSerializer.Serialize(new { commands = strike }, RulesJson.Options), token);
    }

    private static async Task NameAsync(LoopbackServer server, string token, string name)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        await SendAsync(http, "/v1/profile/name", $"{{\"name\":\"{name}\"}}", token);
    }

    private static async Task<JsonNode> SendAsync(HttpClient http, string path, string json, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {text}");
        return JsonNode.Parse(text)!;
    }
}
