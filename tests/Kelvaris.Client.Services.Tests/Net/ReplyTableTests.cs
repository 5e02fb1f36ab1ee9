/*
 * Produces each kind of outcome over real HTTP and checks how ServerClient reports it in Ok,
 * Status, Error, Body, Raw and IsNetworkError. The constructor starts a game and signs a player
 * in, and the tests share that token and player id. For the main theory, Arrange turns a situation
 * name into a queued fault, a changed client or a changed server state, makes the call and returns
 * its reply. The other tests look deeper into decoded bodies: the state inside a 409, the results
 * of a batch and a battle setup.
 */
using System.Text.Json;
using Kelvaris.Battle;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server.Faults;
using static Kelvaris.Net.ServerClient;

namespace Kelvaris.Client.Services.Tests.Net;

/// <summary>Every kind of reply the server or the network can give, over real HTTP, as the caller sees it.</summary>
[Collection(NetworkCollection.Name)]
public sealed class ReplyTableTests : IDisposable
{
    /// <summary>
    /// A constant because it serves both as an expected value in an attribute and as the body of
    /// the fault that sends it.
    /// </summary>
    private const string Html = "<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>";

    private readonly LoopbackGame _game = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own server, player and
    /// token, with the state at version 0.
    /// </summary>
    private readonly string _token;
    private readonly string _player;

    public ReplyTableTests()
    {
        (_token, _player) = _game.SignIn();
    }

    public void Dispose() => _game.Dispose();

    // Patterns: null is null, a trailing "*" matches a prefix ("*" alone: any text), anything else exactly.
    [Theory]
    [InlineData("2xx json", true, 200, null, null, true, "{*", false)]
    [InlineData("2xx empty", true, 204, null, null, false, "", false)]
    [InlineData("2xx not json", false, 200, "bad json: *", null, false, "not json", false)]
    [InlineData("401 with an error code", false, 401, "HTTP 401", "unauthorized", true, "{\"error\":\"unauthorized\"}", false)]
    [InlineData("409 with a state", false, 409, "HTTP 409", null, true, "{\"ServerUtc\"*", false)]
    [InlineData("502 html", false, 502, "HTTP 502", null, false, Html, false)]
    [InlineData("503 with an error code", false, 503, "HTTP 503", "maintenance", true, "{\"error\":\"maintenance\"}", false)]
    [InlineData("refused connection", false, 0, "*", null, false, null, true)]
    [InlineData("dropped connection", false, 0, "*", null, false, null, true)]
    [InlineData("stall past the time-out", false, 0, "Request timeout", null, false, null, true)]
    public void A_reply_maps_to_its_outcome(string situation, bool ok, long status, string? error, string? errorCode, bool hasBody, string? raw, bool isNetworkError)
    {
        // Arrange has no case for "2xx json", which therefore runs as a plain GetState.
        var reply = Arrange(situation);

        // A body is not tied to Ok: the 401, 409 and 503 rows fail yet carry one because their
        // text is JSON, while the 502 page does not decode.
        Assert.Equal((ok, status, isNetworkError, hasBody), (reply.Ok, reply.Status, reply.IsNetworkError, reply.Body is not null));
        Matches(error, reply.Error);
        Matches(raw, reply.Raw);
        // The 409 row expects null although it has a body, since its JSON is a state without an
        // error text.
        Assert.Equal(errorCode, ErrorOf(reply));
    }

    [Fact]
    public void A_409_carries_the_current_state_in_its_text()
    {
        // Called only for its side effect of moving the server to version 1. Its reply is dropped,
        // and the post below conflicts again because it still names version 0.
        Arrange("409 with a state");
        var reply = _game.Call<CommandsResponse>(done => _game.Client(_token).PostCommands(0, [], done));

        var state = JsonSerializer.Deserialize<StateResponse>(reply.Raw!, JsonSettings)!;
        // ChangeState raised the version from 0 to 1 and set the balance to 1234, so both must
        // show up in the raw text.
        Assert.Equal((409, 1L, 1234), (reply.Status, state.Version, state.State!.Balances["regolith"]));
        Assert.Equal(DateTimeKind.Utc, state.ServerUtc.Kind);
        // The text of a 409 is a state, so decoding it as a CommandsResponse leaves Results unset.
        Assert.Null(reply.Body!.Results);
    }

    [Fact]
    public void A_200_is_decoded_into_its_record_with_utc_instants()
    {
        var commands = new List<GameCommand> { new() { Type = CommandType.PlaceBuilding, Args = { ["def"] = "drone_hub", ["x"] = "10", ["y"] = "10" } } };

        var reply = _game.Call<CommandsResponse>(done => _game.Client(_token).PostCommands(0, commands, done));

        Assert.True(reply.Ok, reply.Error);
        // The accepted batch takes version 0 to 1, and the placed drone_hub joins the one building
        // a new account starts with, making 2.
        Assert.Equal((1L, true, 2), (reply.Body!.Version, reply.Body.Results!.Single().Ok, reply.Body.State!.Buildings.Count));
        Assert.Equal(DateTimeKind.Utc, reply.Body.ServerUtc.Kind);
    }

    [Fact]
    public void A_battle_start_reply_carries_its_setup_as_a_battle_setup()
    {
        // MapWidth and the building's AttackInterval are left out on purpose, so the checks below
        // also cover the defaults of fields missing from the JSON.
        const string setup = """
            {"Config":{"TickSeconds":0.05,"Seed":77},
             "Buildings":[{"Id":1,"DefinitionId":"command_center","CellX":3,"CellY":4,"Footprint":3,"MaxHp":900,"Hp":900,"IsCommandCenter":true}],
             "Stats":{"rover":{"DefinitionId":"rover","HitPoints":60,"Damage":9,"MoveSpeed":1.3,"Range":0.8,"AttackInterval":1}},
             "StrikeForce":{"tank":2,"rover":5},"Defenders":{"rover":2}}
            """;
        // The fault supplies the whole body, so the target "p-2" need not exist. The expiresUtc
        // text has no zone, to show that it is still read as UTC.
        _game.Server.Faults.Next("/v1/battle/start", new Fault
        {
            Body = "{\"battleId\":\"b-7\",\"serverUtc\":\"2026-03-01T10:00:00.0000000Z\",\"expiresUtc\":\"2026-03-01T10:05:00\",\"setup\":"
                + setup + ",\"defenderName\":\"Nigar\",\"defenderLevel\":6,\"isRevenge\":true}",
        });

        var reply = _game.Call<StartBattleResponse>(done => _game.Client(_token).StartBattle("p-2", new Dictionary<string, int> { ["rover"] = 5 }, done));

        Assert.True(reply.Ok, reply.Error);
        var body = reply.Body!;
        Assert.Equal(("b-7", "Nigar", 6, true), (body.battleId, body.defenderName, body.defenderLevel, body.isRevenge));
        Assert.Equal(DateTimeKind.Utc, body.expiresUtc.Kind);
        var decoded = Assert.IsType<BattleSetup>(body.setup);
        // The map width of 20 is a default, not a value from the JSON.
        Assert.Equal((0.05f, 77, 20), (decoded.Config!.TickSeconds, decoded.Config.Seed, decoded.Config.MapWidth));
        var building = Assert.Single(decoded.Buildings!);
        Assert.Equal(("command_center", 900, true, 1f), (building.DefinitionId, building.Hp, building.IsCommandCenter, building.AttackInterval));
        Assert.Equal((60, 1.3f), (decoded.Stats!["rover"].HitPoints, decoded.Stats["rover"].MoveSpeed));
        // The strike force must keep the order of the JSON, tank before rover.
        Assert.Equal(["tank", "rover"], decoded.StrikeForce!.Keys);
        Assert.Equal(2, decoded.Defenders!["rover"]);
        // Decoding is not enough: the setup must also be complete enough for a replay to be built
        // from it.
        Assert.NotNull(BattleReplay.Create(decoded));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"error\":7}")]
    [InlineData("<html>")]
    public void ErrorOf_is_null_without_an_error_text(string raw)
    {
        // Covers empty text, an array instead of an object, an error that is a number and text
        // that is not JSON; each gives null, not an exception.
        Assert.Null(ErrorOf(new Reply<StateResponse> { Raw = raw }));
        Assert.Null(ErrorOf<StateResponse>(null));
    }

    /// <summary>
    /// Faults and client changes must be in place before the call at the end, since a fault applies
    /// to the next request on its path. A situation without a case goes through unaltered.
    /// </summary>
    private Reply<StateResponse> Arrange(string situation)
    {
        var faults = _game.Server.Faults;
        var client = _game.Client(_token);
        switch (situation)
        {
            case "2xx empty":
                faults.Next("/v1/state", new Fault { Status = 204 });
                break;
            case "2xx not json":
                faults.Next("/v1/state", new Fault { Body = "not json", ContentType = "text/plain" });
                break;
            case "401 with an error code":
                client.Token = "expired";
                break;
            case "409 with a state":
                _game.Server.ChangeState(_player, state => state.Balances["regolith"] = 1234);
                // Returns early because a conflict needs a post: base version 0 is stale once
                // ChangeState has moved the state to 1.
                return AsState(_game.Call<CommandsResponse>(done => client.PostCommands(0, [], done)));
            case "502 html":
                faults.Next("/v1/state", new Fault { Status = 502, Body = Html, ContentType = "text/html; charset=utf-8" });
                break;
            case "503 with an error code":
                faults.Next("/v1/state", Fault.StatusCode(503, "maintenance"));
                break;
            case "refused connection":
                client = new ServerClient($"http://127.0.0.1:{LoopbackGame.ClosedPort()}", _game.Host.Runtime) { Token = _token };
                break;
            case "dropped connection":
                faults.Next("/v1/state", new Fault { Drop = true });
                break;
            case "stall past the time-out":
                faults.Next("/v1/state", new Fault { Delay = TimeSpan.FromSeconds(4) });
                // Well below the fault's 4-second delay, so the client gives up first; both are
                // far below LoopbackGame.Patience, so the helper does not fail with "no reply".
                client.TimeoutSeconds = 0.5f;
                break;
        }

        return _game.Call<StateResponse>(client.GetState);
    }

    /// <summary>The 409 row's reply seen through the state record, so one table holds every row.</summary>
    private static Reply<StateResponse> AsState(Reply<CommandsResponse> reply) => new()
    {
        Ok = reply.Ok,
        Status = reply.Status,
        Error = reply.Error,
        Body = reply.Body is null ? null : new StateResponse { Version = reply.Body.Version, State = reply.Body.State },
        Raw = reply.Raw,
        IsNetworkError = reply.IsNetworkError,
    };

    /// <summary>
    /// For example, "bad json: *" accepts any text starting with "bad json: ", and "*" alone
    /// accepts any text but null. An empty pattern has no star and so matches only empty text.
    /// </summary>
    private static void Matches(string? pattern, string? actual)
    {
        if (pattern is null)
            Assert.Null(actual);
        else if (pattern.EndsWith('*'))
            Assert.StartsWith(pattern[..^1], actual ?? throw new Xunit.Sdk.XunitException($"expected text like '{pattern}', got null"));
        else
            Assert.Equal(pattern, actual);
    }
}
