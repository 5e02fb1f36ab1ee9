/*
 * Covers device sign-in: the first use of a device id creates an account, later ones return the
 * same player with a fresh token, and unusable ids are refused. Each test gets its own server from
 * InitializeAsync. The tests read the raw JSON where its exact shape matters, and use the
 * SignInAsync helper where only the player, token and created flag do. Whether a token is live is
 * tested by asking for the state with it.
 */
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Api;

namespace Kelvaris.Server.Tests.Api;

public sealed class SignInTests : IAsyncLifetime
{
    private RunningServer _run = null!;

    public async Task InitializeAsync() => _run = await RunningServer.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public async Task A_new_device_gets_an_account_and_signing_in_again_keeps_it_with_a_new_token()
    {
        var answer = await _run.SendAsync(HttpMethod.Post, "/v1/auth/device", "{\"deviceId\":\"device-one-000000\",\"platform\":\"Linux\"}");
        Assert.Equal(200, answer.Status);
        var body = answer.Json;
        Assert.True((bool)body["created"]!);
        // The server runs on the test clock, so its time is fixed and can be compared as exact
        // text, seven fraction digits included.
        Assert.Equal("2030-01-02T12:00:00.0000000Z", (string?)body["serverUtc"]);
        Assert.Equal(("", "", 0), ((string?)body["name"], (string?)body["tag"], (int)body["avatarId"]!));
        Assert.Null(body["nameChangedUtc"]);
        // The indexer gives null both for a missing property and for a JSON null, so this line is
        // what proves that the field is sent.
        Assert.True(body.AsObject().ContainsKey("nameChangedUtc"));

        var again = await _run.SignInAsync("device-one-000000");
        Assert.False(again.Created);
        Assert.Equal((string?)body["playerId"], again.PlayerId);
        Assert.NotEqual((string?)body["token"], again.Token);

        // Both sign-ins stay valid: the login screen and the sync service may each hold one.
        Assert.Equal(200, (await _run.GetStateAsync((string)body["token"]!)).Status);
        Assert.Equal(200, (await _run.GetStateAsync(again.Token)).Status);

        var other = await _run.SignInAsync("device-two-000000");
        Assert.True(other.Created);
        Assert.NotEqual(again.PlayerId, other.PlayerId);
    }

    [Fact]
    public async Task Tokens_are_256_random_bits_and_the_oldest_is_dropped_past_the_limit()
    {
        var tokens = new List<string>();
        // Signs in once more than the limit allows, so exactly one token, the first, has to go.
        for (var i = 0; i <= PlayerStore.MaxTokensPerPlayer; i++)
            tokens.Add((await _run.SignInAsync("device-many-00000")).Token);

        // 32 bytes are 256 bits; at 6 bits a character, unpadded Base64 needs 43 characters.
        Assert.All(tokens, t => Assert.Equal(43, t.Length));
        Assert.Equal(tokens.Count, tokens.Distinct().Count());
        Assert.Equal(401, (await _run.GetStateAsync(tokens[0])).Status);
        // The second-oldest must still work, which shows that passing the limit drops one token
        // and not the whole set.
        Assert.Equal(200, (await _run.GetStateAsync(tokens[1])).Status);
        Assert.Equal(200, (await _run.GetStateAsync(tokens[^1])).Status);
    }

    /// <summary>
    /// bad_device_id means that the body was read but the id is missing, empty or holds a blank or
    /// tab. bad_request means that the body could not be read at all, which includes an id of the
    /// wrong JSON type.
    /// </summary>
    [Theory]
    [InlineData("{\"platform\":\"Linux\"}", "bad_device_id")]
    [InlineData("{\"deviceId\":\"\",\"platform\":\"Linux\"}", "bad_device_id")]
    [InlineData("{\"deviceId\":\"two words-000000\"}", "bad_device_id")]
    [InlineData("{\"deviceId\":\"tab\\there-000000\"}", "bad_device_id")]
    [InlineData("{\"deviceId\":12}", "bad_request")]
    [InlineData("not json", "bad_request")]
    [InlineData("", "bad_request")]
    public async Task A_sign_in_without_a_usable_device_id_is_refused(string body, string error)
    {
        var answer = await _run.SendAsync(HttpMethod.Post, "/v1/auth/device", body);

        Assert.Equal(400, answer.Status);
        Assert.Equal(error, (string?)answer.Json["error"]);
    }

    [Fact]
    public async Task A_device_id_longer_than_the_limit_is_refused()
    {
        // Made of a plain letter, so that length is the only reason for the refusal.
        var id = new string('a', AuthApi.MaxDeviceIdLength + 1);
        var answer = await _run.SendAsync(HttpMethod.Post, "/v1/auth/device", $"{{\"deviceId\":\"{id}\"}}");

        Assert.Equal(400, answer.Status);
    }
}
