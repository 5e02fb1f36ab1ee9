/*
 * Tests the state and command endpoints over HTTP against a running server: who is let in, what a
 * new account holds, and how a batch of commands is applied or refused. xUnit builds a new
 * instance for each test case, so InitializeAsync gives each one its own server and a freshly
 * signed-in player at version 0. The tests send requests with that player's token, then compare
 * the replies with what the server object holds for the player's id. The version ties it together:
 * a batch names the version it was built on, and the server answers 409 when that is not the
 * current one.
 */
using System.Text.Json;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Api;
using static Kelvaris.Server.Tests.RunningServer;

namespace Kelvaris.Server.Tests.Api;

public sealed class StateAndCommandsTests : IAsyncLifetime
{
    /// <summary>
    /// Used both as a command that succeeds once and as one that fails when repeated, because a
    /// second hub meets LimitReached.
    /// </summary>
    private static readonly string PlaceHub = Command(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10"));

    private RunningServer _run = null!;
    private string _token = "";
    private string _player = "";

    /// <summary>
    /// The server must be up before the sign-in, which fills the token for requests and the player
    /// id for looking inside the server.
    /// </summary>
    public async Task InitializeAsync()
    {
        _run = await RunningServer.StartAsync();
        (_token, _player, _) = await _run.SignInAsync("state-device-0000");
    }

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Theory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer ")]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task A_missing_or_unknown_token_is_401_with_its_code(string? authorization)
    {
        foreach (var (method, path) in new[] { (HttpMethod.Get, "/v1/state"), (HttpMethod.Post, "/v1/commands") })
        {
            // HttpClient refuses to send the same request message twice, so the loop builds a new
            // one for each endpoint.
            using var request = new HttpRequestMessage(method, path);
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            // The body is a valid empty batch, so a refusal can only come from the authorization
            // and not from the content.
            if (method == HttpMethod.Post)
                request.Content = new StringContent("{\"baseVersion\":0,\"commands\":[]}");
            using var response = await _run.Http.SendAsync(request);

            Assert.Equal(401, (int)response.StatusCode);
            Assert.Equal("{\"error\":\"unauthorized\"}", await response.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task A_new_account_holds_a_new_game_at_the_server_time_as_version_0()
    {
        var answer = await _run.GetStateAsync(_token);

        Assert.Equal(200, answer.Status);
        var reply = JsonSerializer.Deserialize<StateReply>(answer.Body, RulesJson.Options)!;
        Assert.Equal((TestTime.T0, 0L), (reply.ServerUtc, reply.Version));
        // No time has passed since the sign-in, so a game built locally at T0 from the same
        // catalog must match the stored one.
        var expected = new StateEngine(Catalog()).NewGame(TestTime.T0, null);
        // Comparing the JSON text compares contents, whatever equality the state type itself has.
        Assert.Equal(JsonSerializer.Serialize(expected, RulesJson.Options), JsonSerializer.Serialize(reply.State, RulesJson.Options));
    }

    [Fact]
    public async Task A_batch_runs_every_command_in_order_at_the_server_time_and_raises_the_version_once()
    {
        // Moving the clock away from T0 shows that the batch runs at the time it arrives, not at
        // the time the account was made.
        _run.Time.Advance(30);
        var answer = await _run.PostCommandsAsync(
            _token,
            0,
            PlaceHub,
            PlaceHub,
            Command(CommandType.Collect, ("uid", "99")),
            "null",
            Command("teleport"),
            Command(CommandType.Exchange, ("amount", new string('9', GameCommand.MaxValueLength + 1))));

        Assert.Equal(200, answer.Status);
        var reply = JsonSerializer.Deserialize<CommandsReply>(answer.Body, RulesJson.Options)!;
        Assert.Equal((TestTime.T0.AddSeconds(30), 1L), (reply.ServerUtc, reply.Version));
        // One result per command, in the order sent. A failed command does not stop the ones after
        // it, and a JSON null or an overlong value spoils only its own entry. Six commands with
        // one success still raise the version by one, from 0 to 1.
        Assert.Equal(
            [(true, null), (false, RuleError.LimitReached), (false, RuleError.NoSuchBuilding), (false, RuleError.Malformed), (false, RuleError.UnknownCommand), (false, RuleError.Malformed)],
            reply.Results.Select(r => (r.Ok, r.Error)));
        // The building a new game starts with, plus the one hub that was placed.
        Assert.Equal(2, reply.State!.Buildings.Count);
        Assert.Equal(StateEngine.Iso(TestTime.T0.AddSeconds(30)), reply.State.SavedAtUtc);

        // The reply shows what the server keeps.
        var (version, state) = _run.Server.StateOf(_player);
        Assert.Equal(1, version);
        Assert.Equal(JsonSerializer.Serialize(state, RulesJson.Options), JsonSerializer.Serialize(reply.State, RulesJson.Options));
    }

    [Fact]
    public async Task A_batch_on_another_version_is_409_with_the_current_state_and_changes_nothing()
    {
        Assert.Equal(200, (await _run.PostCommandsAsync(_token, 0, PlaceHub)).Status);
        // A change made on the server side also raises the version, here from 1 to 2, so the
        // client's own last known version is now stale.
        var outside = _run.Server.ChangeState(_player, state => state.Balances["regolith"] = 7);
        Assert.Equal(2, outside);

        // Versions 0 and 1 are behind the current 2, and 3 is ahead of it. A mismatch in either
        // direction is refused.
        foreach (var stale in new[] { 0L, 1L, 3L })
        {
            var answer = await _run.PostCommandsAsync(_token, stale, Command(CommandType.SellBuilding, ("uid", "2")));

            Assert.Equal(409, answer.Status);
            var reply = JsonSerializer.Deserialize<StateReply>(answer.Body, RulesJson.Options)!;
            Assert.Equal(2, reply.Version);
            Assert.Equal(7, reply.State!.Balances["regolith"]);
            Assert.Equal(2, reply.State.Buildings.Count);
        }

        Assert.Equal(2, _run.Server.StateOf(_player).Version);
        // The same command on the current version is accepted, so the refusals above came from the
        // version alone.
        Assert.Equal(200, (await _run.PostCommandsAsync(_token, 2, Command(CommandType.SellBuilding, ("uid", "2")))).Status);
    }

    [Fact]
    public async Task An_empty_batch_changes_nothing_and_more_than_fifty_commands_are_refused_whole()
    {
        var empty = JsonSerializer.Deserialize<CommandsReply>((await _run.PostCommandsAsync(_token, 0)).Body, RulesJson.Options)!;
        Assert.Equal((0L, 0), (empty.Version, empty.Results.Count));

        // The first hub in this batch would succeed if it ran, so a version still at 0 shows that
        // nothing was run before the refusal.
        var tooMany = await _run.PostCommandsAsync(_token, 0, Enumerable.Repeat(PlaceHub, StateApi.MaxBatch + 1).ToArray());
        Assert.Equal(400, tooMany.Status);
        Assert.Equal("too_many_commands", (string?)tooMany.Json["error"]);
        Assert.Equal(0, _run.Server.StateOf(_player).Version);

        // Exactly MaxBatch commands is still allowed: the limit is inclusive.
        var fifty = await _run.PostCommandsAsync(_token, 0, Enumerable.Repeat(Command(CommandType.AckLevelUps, ("upto", "1")), StateApi.MaxBatch).ToArray());
        Assert.Equal(200, fifty.Status);
        Assert.Equal(StateApi.MaxBatch, JsonSerializer.Deserialize<CommandsReply>(fifty.Body, RulesJson.Options)!.Results.Count);
    }

    /// <summary>
    /// Covers text that is not JSON, a missing commands list, a version sent as a string, and an
    /// array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"baseVersion\":0}")]
    [InlineData("{\"baseVersion\":\"0\",\"commands\":[]}")]
    [InlineData("[]")]
    public async Task A_batch_body_that_is_not_a_batch_is_400(string body)
    {
        var answer = await _run.SendAsync(HttpMethod.Post, "/v1/commands", body, _token);

        Assert.Equal(400, answer.Status);
        Assert.Equal("bad_request", (string?)answer.Json["error"]);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_413()
    {
        // Spaces before the closing brace keep the JSON valid, so the size is the only thing
        // wrong. The padding alone equals the limit, and the JSON around it takes the body over.
        var padding = new string(' ', (int)GameServer.MaxRequestBytes);
        var answer = await _run.SendAsync(HttpMethod.Post, "/v1/commands", "{\"baseVersion\":0,\"commands\":[]" + padding + "}", _token);

        Assert.Equal(413, answer.Status);
        Assert.Equal(0, _run.Server.StateOf(_player).Version);
    }

    /// <summary>
    /// Reads the catalog from the content folder beside the test assembly, so the file has to be
    /// there in the build output.
    /// </summary>
    private static GameCatalog Catalog() =>
        JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json")), RulesJson.Options)!;
}
