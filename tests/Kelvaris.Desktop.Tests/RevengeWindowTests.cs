using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Server;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// A revenge in the real window, on a device clock set to a chosen date: another player attacks first through the
/// server's API; the player opens the reports, strikes back, fights, comes back to the map, and once the army is home
/// (the clock moved on) an ordinary attack on a neighbour starts too. Every screen is saved as "revenge-…png".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RevengeWindowTests : IDisposable
{
    private const string Unit = "trooper";
    private const int Troopers = 6;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-revenge-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _shots = [];
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private GameRunRig _rig = null!;
    private int _step;
    private string _date = "";

    [DisplayFact]
    public void A_revenge_from_the_reports_is_fought_and_returns_to_the_map_and_an_ordinary_attack_starts_after_it()
    {
        // Two dates: a spring morning, and a New Year's Eve whose army return runs past midnight into the next year.
        Play(new DateTimeOffset(2027, 3, 14, 9, 30, 0, TimeSpan.Zero));
        Play(new DateTimeOffset(2028, 12, 31, 22, 10, 0, TimeSpan.Zero));
        Assert.All(_shots, path => Assert.True(File.Exists(path), path));
    }

    private void Play(DateTimeOffset start)
    {
        // The hand-off lives for the process: the last run left its battle in it, as quitting the game mid-battle would.
        ProcessState.Reset();
        var clock = new ClockFrom(start.UtcDateTime);
        _date = start.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        _step = 0;
        using var rig = new GameRunRig(Path.Combine(_data, _date), clock);
        _rig = rig;
        string raider = "", neighbour = "", revengeBattle = "";

        rig.Until("the sign-in choice", () => rig.Runtime.Scenes.FindFirst<LoginController>()?.ShownView == "view-choice")
            .Click("guest-button")
            .Do(() => rig.Input.TypeText("Avenger")).Frames(10)
            .Key(Key.Enter)
            .Until("home", AtHome).Frames(30)
            .Do(() =>
            {
                Server.ChangeState(DeviceIdentity.PlayerId, s => s.Army = [new UnitCountDto { UnitId = Unit, Count = Troopers }]);
                GameServices.Instance.Sync.RequestPull();
            })
            .Until("the army", () => GameServices.Instance.Store.ArmyTotal() == Troopers)
            .Do(() =>
            {
                raider = Player("Raider", out var token);
                neighbour = Player("Nearby", out _);
                Server.ChangeState(raider, s => s.Army = [new UnitCountDto { UnitId = Unit, Count = 2 }]);
                // As strong as the player, so that the war rules let the player attack it.
                Server.ChangeState(neighbour, s => s.Army = [new UnitCountDto { UnitId = Unit, Count = Troopers }]);
                // The raider's attack, fought by nobody: it ends at once with no stars.
                var battle = Post(token, "/v1/battle/start", new { targetId = DeviceIdentity.PlayerId, strikeForce = new Dictionary<string, int> { [Unit] = 2 } });
                var id = (string)battle["battleId"]!;
                var commands = JsonSerializer.SerializeToNode(new[] { BattleCommand.EndAt(0) }, ServerClient.JsonSettings);
                Post(token, $"/v1/battle/{id}/finish", new JsonObject { ["commands"] = commands });
            })
            .Click("reports-button")
            .UntilShown("the raider's revenge", e => e.HasClass("report-revenge")).Frames(30)
            .Shoot(Name("reports"), _shots)
            .Click("the revenge", e => e.HasClass("report-revenge"))
            .Until("the revenge battle", () => Scene(BattleScene.Name) && Battle()?.Sim is not null).Frames(30)
            .Shoot(Name("battle"), _shots)
            .Do(() =>
            {
                Assert.True(Battle()!.IsServerBattle);
                Assert.True(BattleContext.Server!.isRevenge);
                Assert.Equal(raider, BattleContext.NodeId);
                revengeBattle = BattleContext.Server.battleId!;
            });
        for (var i = 0; i < 3; i++)
        {
            var x = 150 + 40 * i;
            rig.ClickAt("a deploy point", () => new Vector2(x, 200));
        }
        rig.Frames(40)
            .Shoot(Name("fighting"), _shots)
            .Click("end-button")
            .Until("the verdict", () => Battle() is { IsOver: true, Verdict: not null }).Frames(40)
            .Shoot(Name("verdict"), _shots)
            .Click("return-button")
            .Until("the map again", () => Scene(WorldMapScene.Name) && MapFlow()?.World is not null && !MapFlow()!.IsStarting).Frames(40)
            .Shoot(Name("map-army-returning"), _shots)
            .Do(() =>
            {
                Assert.Null(BattleContext.Server);
                // The army is on its way home: a few hours later it is back, for the player and for the server alike.
                clock.MoveOn(TimeSpan.FromHours(3));
            })
            .Click("home-button")
            .Until("home after the battle", AtHome).Frames(30)
            .Click("attack-button")
            .Until("the map with the army home", () => Scene(WorldMapScene.Name) && MapFlow()?.World is { armyReturnUtc: var back } && !(back > clock.GetUtcNow().UtcDateTime)).Frames(40)
            .ClickAt("the neighbour", () => OnScreen(Node(neighbour).World + new Vector3(0, 0.4f, 0)))
            .Until("the neighbour scouted", () => MapFlow()!.BaseOf(neighbour) is not null).Frames(20)
            .Shoot(Name("map-scouted"), _shots)
            .Do(() =>
            {
                Assert.Equal(neighbour, MapFlow()!.Selected?.Info.id);
                Assert.Null(MapFlow()!.AttackBlocker(MapFlow()!.Selected));
            })
            .Click("attack-button")
            .Until("the ordinary battle", () => Scene(BattleScene.Name) && Battle()?.Sim is not null).Frames(30)
            .Shoot(Name("ordinary-battle"), _shots)
            .Do(() =>
            {
                Assert.True(Battle()!.IsServerBattle);
                Assert.False(BattleContext.Server!.isRevenge);
                Assert.Equal(neighbour, BattleContext.NodeId);
                Assert.NotEqual(revengeBattle, BattleContext.Server.battleId);
            });
        rig.Run(Patience);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        _http.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameServer Server => _rig.Game.BuiltInServer!;

    /// <summary>Another player through the server's API, with a name so that the world shows it; returns its id.</summary>
    private string Player(string name, out string token)
    {
        var auth = Post(null, "/v1/auth/device", new { deviceId = Guid.NewGuid().ToString("N"), platform = "Linux" });
        token = (string)auth["token"]!;
        Post(token, "/v1/profile/name", new { name });
        return (string)auth["playerId"]!;
    }

    private JsonObject Post(string? token, string path, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.BaseUrl + path)
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = _http.Send(request);
        var text = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, path + ": " + (int)reply.StatusCode + " " + text);
        return JsonNode.Parse(text)!.AsObject();
    }

    private WorldMapView.NodeVisual Node(string id) =>
        _rig.Runtime.Scenes.FindFirst<WorldMapView>()!.Nodes.First(n => n.Info.id == id);

    private Vector2 OnScreen(Vector3 world)
    {
        var screen = Camera.MainOf(_rig.Runtime)!.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }

    private bool Scene(string name) => _rig.Runtime.Scenes.ActiveSceneName == name && !SceneLoader.IsLoading;

    private bool AtHome() => Scene(HomeScene.Name) && _rig.Runtime.Scenes.FindFirst<MapController>() is not null;

    private BattleFlow? Battle() => _rig.Runtime.Scenes.FindFirst<BattleFlow>();

    private WorldMapFlow? MapFlow() => _rig.Runtime.Scenes.FindFirst<WorldMapFlow>();

    private string Name(string step) => $"revenge-{_date}-{++_step:00}-{step}.png";
}
