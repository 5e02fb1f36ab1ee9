/*
 * Captures requests as the in-process server receives them and compares them with what each client
 * call should send. The constructor feeds the server's RequestArrived event into a queue, and no
 * test signs in, so the queue holds only requests made by the test itself. Send starts a named
 * call with fixed arguments, runs frames until its callback fires and returns the single captured
 * request. The remaining tests cover calls that must be refused locally or must not start early.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server;
using static Kelvaris.Net.ServerClient;

namespace Kelvaris.Client.Services.Tests.Net;

/// <summary>What each call puts on the wire: method, path, headers and body, as the server receives them.</summary>
[Collection(NetworkCollection.Name)]
public sealed class RequestTests : IDisposable
{
    private readonly LoopbackGame _game = new();
    /// <summary>
    /// A concurrent queue lets the in-process server add requests while the test thread reads.
    /// </summary>
    private readonly ConcurrentQueue<SeenRequest> _seen = new();

    public RequestTests()
    {
        // Subscribed before any call is made, so an unexpected request is caught too.
        _game.Server.RequestArrived += _seen.Enqueue;
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, string, string, bool, string> Calls => new()
    {
        { "AuthDevice", "POST", "/v1/auth/device", false, "{\"deviceId\":\"dev-1\",\"platform\":null}" },
        { "SetName", "POST", "/v1/profile/name", true, "{\"name\":\"\\u018Fl\\u0259sg\\u0259r\"}" },
        { "SetAvatar", "POST", "/v1/profile/avatar", true, "{\"avatarId\":3}" },
        { "GetProfileStats", "GET", "/v1/profile/stats", true, "" },
        { "GetState", "GET", "/v1/state", true, "" },
        { "PostCommands", "POST", "/v1/commands", true, "{\"baseVersion\":7,\"commands\":[{\"Type\":\"collect\",\"Args\":{\"uid\":\"2\"},\"ClientUtc\":null}]}" },
        { "GetWorld", "GET", "/v1/world", true, "" },
        { "GetBase", "GET", "/v1/world/p%2F1%3Fx%3D1%20%23/base", true, "" },
        { "StartBattle", "POST", "/v1/battle/start", true, "{\"targetId\":\"p/1\",\"strikeForce\":{\"grunt\":4}}" },
        { "SendBattleCommands", "POST", "/v1/battle/b%25.1/commands", true, "{\"commands\":[{\"Tick\":12,\"Type\":0,\"UnitId\":\"rover\",\"X\":1.5,\"Y\":-2,\"TargetBuildingId\":-1},{\"Tick\":30,\"Type\":4,\"UnitId\":null,\"X\":0,\"Y\":0,\"TargetBuildingId\":-1}]}" },
        { "FinishBattle", "POST", "/v1/battle/b%25.1/finish", true, "{\"commands\":[]}" },
        { "GetReports", "GET", "/v1/reports", true, "" },
        { "GetLeaderboard", "GET", "/v1/leaderboard", true, "" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_sends_its_method_path_body_and_headers(string call, string method, string target, bool bearer, string body)
    {
        // The token is made up and the outcome of the call is ignored: only the request that
        // reached the server matters here.
        var seen = Send(_game.Client("tok-123", "03c636e2577080ae"), call);

        // Target is compared in its escaped form: the id "p/1?x=1 #" must arrive as
        // "p%2F1%3Fx%3D1%20%23", otherwise its slash, question mark and hash would change the
        // address.
        Assert.Equal((method, target, body), (seen.Method, seen.Target, seen.Body));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Equal("0.0.0-headless", seen.Header("X-Client-Version"));
        Assert.Equal("03c636e2577080ae", seen.Header("X-Content-Hash"));
        // AuthDevice is the row without a bearer: the client holds a token here too, but must not
        // send it when signing in.
        Assert.Equal(bearer ? "Bearer tok-123" : null, seen.Header("Authorization"));
        Assert.Equal(method == "POST" ? "application/json" : null, seen.Header("Content-Type"));
    }

    [Fact]
    public void A_client_sends_the_shipped_catalogs_content_hash_by_default()
    {
        var shipped = JsonNode.Parse(File.ReadAllText(ShippedContent.CatalogFile))!["ContentHash"]!.GetValue<string>();
        // Without this check, an empty hash in the catalog would surface only as a confusing
        // mismatch, since the client leaves the header out for an empty hash.
        Assert.NotEmpty(shipped);

        Assert.Equal(shipped, Send(_game.Client(), "GetState").Header("X-Content-Hash"));
    }

    [Fact]
    public void Without_a_token_or_a_content_hash_their_headers_are_left_out()
    {
        // The empty string differs from null: null makes the client use the shipped catalog's
        // hash, while "" gives it a hash that is empty.
        var seen = Send(_game.Client(contentHash: ""), "GetState");

        Assert.Null(seen.Header("Authorization"));
        Assert.Null(seen.Header("X-Content-Hash"));
        Assert.Equal("0.0.0-headless", seen.Header("X-Client-Version"));
    }

    [Fact]
    public void Trailing_slashes_of_the_base_address_are_dropped()
    {
        var client = new ServerClient(_game.Server.BaseUrl + "///", _game.Host.Runtime);

        Assert.Equal("/v1/state", Send(client, "GetState").Target);
        Assert.Equal(_game.Server.BaseUrl, client.BaseUrl);
    }

    /// <summary>
    /// An empty or dot id would alter the path instead of filling a segment: with "..",
    /// /v1/world/../base would resolve to /v1/base.
    /// </summary>
    [Theory]
    [InlineData("GetBase", "")]
    [InlineData("GetBase", "..")]
    [InlineData("SendBattleCommands", "")]
    [InlineData("SendBattleCommands", ".")]
    [InlineData("FinishBattle", "")]
    [InlineData("FinishBattle", "..")]
    public void An_empty_or_dot_id_is_refused_without_a_request(string call, string id)
    {
        var client = _game.Client("tok-123");
        var replies = new List<string?>();
        IEnumerator task = call switch
        {
            "GetBase" => client.GetBase(id, r => replies.Add(r.Error)),
            "SendBattleCommands" => client.SendBattleCommands(id, [], r => replies.Add(r.Error)),
            _ => client.FinishBattle(id, [], r => replies.Add(r.Error)),
        };

        // Creating the task must not call back yet; the refusal arrives only once the task runs.
        Assert.Empty(replies);
        _game.Owner.StartTask(task);
        // The extra frames give a second reply or a late request the chance to show up before the
        // checks.
        _game.Host.RunFrames(3);

        Assert.Equal([BadIdError], replies);
        Assert.Empty(_seen);
    }

    /// <summary>
    /// The other tests send a token over plain HTTP to the loopback server, so the refusal concerns
    /// only hosts beyond this machine.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.10:5080")]
    [InlineData("http://kelvaris.example")]
    public void The_token_never_goes_over_plain_http_to_another_machine(string address)
    {
        var client = new ServerClient(address, _game.Host.Runtime) { Token = "tok-123" };
        Reply<StateResponse>? reply = null;

        _game.Owner.StartTask(client.GetState(r => reply = r));

        // No frame has run since StartTask, so the refusal must come in the task's first step,
        // before any waiting on the network.
        Assert.NotNull(reply);
        // The refusal is reported like a failed connection, with status 0 and IsNetworkError set,
        // and only the error text tells them apart.
        Assert.Equal((false, 0L, true, InsecureTokenError), (reply.Ok, reply.Status, reply.IsNetworkError, reply.Error));
    }

    [Fact]
    public void Nothing_is_sent_until_the_task_runs()
    {
        // The null callback is deliberate: a call must work without a listener, so the test
        // watches the server's queue instead.
        var task = _game.Client("tok-123").GetState(null);
        // Gives a request sent too early time to reach the server, without which the empty check
        // would prove little.
        Thread.Sleep(200);
        Assert.Empty(_seen);

        _game.Owner.StartTask(task);

        Assert.True(_game.Host.RunUntilReal(() => !_seen.IsEmpty, LoopbackGame.Patience));
    }

    /// <summary>
    /// The arguments here and the expected rows in Calls belong together, so a change to one needs
    /// the same change in the other. Use it once per test: it expects the queue to hold exactly one
    /// request afterwards.
    /// </summary>
    private SeenRequest Send(ServerClient client, string call)
    {
        var done = false;
        // The switch only creates the task; nothing is sent until StartTask below. An unknown name
        // throws, so a mistyped row cannot pass unnoticed.
        var task = call switch
        {
            "AuthDevice" => client.AuthDevice("dev-1", null!, _ => done = true),
            "SetName" => client.SetName("Ələsgər", _ => done = true),
            "SetAvatar" => client.SetAvatar(3, _ => done = true),
            "GetProfileStats" => client.GetProfileStats(_ => done = true),
            "GetState" => client.GetState(_ => done = true),
            "PostCommands" => client.PostCommands(7, [new GameCommand { Type = CommandType.Collect, Args = { ["uid"] = "2" } }], _ => done = true),
            "GetWorld" => client.GetWorld(_ => done = true),
            "GetBase" => client.GetBase("p/1?x=1 #", _ => done = true),
            "StartBattle" => client.StartBattle("p/1", new Dictionary<string, int> { ["grunt"] = 4 }, _ => done = true),
            "SendBattleCommands" => client.SendBattleCommands("b%.1", [BattleCommand.DeployAt(12, "rover", 1.5f, -2f), BattleCommand.EndAt(30)], _ => done = true),
            "FinishBattle" => client.FinishBattle("b%.1", [], _ => done = true),
            "GetReports" => client.GetReports(_ => done = true),
            "GetLeaderboard" => client.GetLeaderboard(_ => done = true),
            _ => throw new ArgumentException(call),
        };
        _game.Owner.StartTask(task);
        Assert.True(_game.Host.RunUntilReal(() => done, LoopbackGame.Patience));
        // Also proves that the call made no second request, such as a retry, before its callback.
        return Assert.Single(_seen);
    }
}
