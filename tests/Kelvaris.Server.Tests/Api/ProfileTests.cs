/*
 * Exercises the profile endpoints over HTTP: choosing a name, renaming under a cooldown, and
 * picking an avatar that the player's level unlocks. InitializeAsync starts a server and signs in
 * one device before each test, and the tests send raw JSON with that token. They then compare the
 * answer with the server's own record, so a refusal must also leave the record unchanged. A final
 * theory sends a bad token to a list of endpoints.
 */
using Kelvaris.Rules;

namespace Kelvaris.Server.Tests.Api;

public sealed class ProfileTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body; each theory row gets its
    /// own instance and so its own server.
    /// </summary>
    private RunningServer _run = null!;
    private string _token = "";
    private string _player = "";

    public async Task InitializeAsync()
    {
        _run = await RunningServer.StartAsync();
        (_token, _player, _) = await _run.SignInAsync("profile-device-00");
    }

    public async Task DisposeAsync() => await _run.DisposeAsync();

    /// <summary>
    /// Covers 2 and 17 characters, a dot, a tab, null and a missing name. The doubled backslash
    /// leaves a JSON escape in the body, so the server reads a real tab.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"ab\"}")]
    [InlineData("{\"name\":\"seventeen chars!!\"}")]
    [InlineData("{\"name\":\"dot.ted\"}")]
    [InlineData("{\"name\":\"tab\\there\"}")]
    [InlineData("{\"name\":null}")]
    [InlineData("{}")]
    public async Task A_name_the_rules_refuse_is_400_with_the_rule(string body)
    {
        var answer = await _run.SendAsync(HttpMethod.Post, "/v1/profile/name", body, _token);

        Assert.Equal(400, answer.Status);
        // The answer carries the rule's text along with the error code, so a client can show it
        // without its own copy.
        Assert.Equal(("invalid_name", PlayerName.Rule), ((string?)answer.Json["error"], (string?)answer.Json["rule"]));
        Assert.Equal("", _run.Server.RecordOf(_player).Name);
    }

    [Fact]
    public async Task The_first_name_is_free_and_cleaned_and_a_rename_waits_a_day_answered_with_the_seconds_left()
    {
        // Outer blanks are trimmed and inner runs shrink to one space.
        var first = await _run.SendAsync(HttpMethod.Post, "/v1/profile/name", "{\"name\":\"  Dust   Rider \"}", _token);
        Assert.Equal(200, first.Status);
        Assert.Equal("Dust Rider", (string?)first.Json["name"]);
        var tag = (string)first.Json["tag"]!;
        // Four characters without I, O, 0 and 1, which are easily confused.
        Assert.Matches("^[A-HJ-NP-Z2-9]{4}$", tag);
        // Still null, so choosing the first name does not start the cooldown, and the rename a
        // minute later goes through.
        Assert.Null(first.Json["nameChangedUtc"]);

        _run.Time.Advance(60);
        var renamed = await _run.SendAsync(HttpMethod.Post, "/v1/profile/name", "{\"name\":\"Ash Rider\"}", _token);
        Assert.Equal((200, "Ash Rider", tag), (renamed.Status, (string?)renamed.Json["name"], (string?)renamed.Json["tag"]));
        Assert.Equal(TestTime.T0.AddSeconds(60), (DateTime)renamed.Json["nameChangedUtc"]!);

        _run.Time.Advance(3600);
        var early = await _run.SendAsync(HttpMethod.Post, "/v1/profile/name", "{\"name\":\"Iron Rider\"}", _token);
        // One hour of the 24 has passed since the rename, which leaves 82 800 seconds.
        Assert.Equal((429, "rename_cooldown", (24 * 3600) - 3600), (early.Status, (string?)early.Json["error"], (int)early.Json["retryAfterSeconds"]!));
        Assert.Equal("Ash Rider", (string?)early.Json["name"]);
        // Sending the current name again is accepted even during the cooldown, as nothing changes.
        var same = await _run.SendAsync(HttpMethod.Post, "/v1/profile/name", "{\"name\":\"Ash Rider\"}", _token);
        Assert.Equal(200, same.Status);

        // 3600 + 82 801 = 86 401 seconds since the rename, one past the day. Success also shows
        // that neither the refused attempt nor the unchanged name restarted the wait.
        _run.Time.Advance((23 * 3600) + 1);
        var later = await _run.SendAsync(HttpMethod.Post, "/v1/profile/name", "{\"name\":\"Iron Rider\"}", _token);
        Assert.Equal((200, "Iron Rider"), (later.Status, (string?)later.Json["name"]));
        var again = await _run.SignInAsync("profile-device-00");
        Assert.Equal(_player, again.PlayerId);
        Assert.Equal("Iron Rider", _run.Server.RecordOf(_player).Name);
    }

    /// <summary>
    /// A missing avatarId is refused rather than read as 0, which is a valid avatar. An unknown
    /// avatar reports required level 0; a known one reports its real level, whether locked or
    /// taken.
    /// </summary>
    [Theory]
    [InlineData("{\"avatarId\":13}", 400, "invalid_avatar", 0)]
    [InlineData("{\"avatarId\":-1}", 400, "invalid_avatar", 0)]
    [InlineData("{}", 400, "invalid_avatar", 0)]
    [InlineData("{\"avatarId\":3}", 403, "avatar_locked", 3)]
    [InlineData("{\"avatarId\":11}", 403, "avatar_locked", 16)]
    [InlineData("{\"avatarId\":2}", 200, null, 1)]
    [InlineData("{\"avatarId\":0}", 200, null, 1)]
    public async Task An_avatar_is_taken_once_the_players_level_unlocks_it(string body, int status, string? error, int requiredLevel)
    {
        var answer = await _run.SendAsync(HttpMethod.Post, "/v1/profile/avatar", body, _token);

        Assert.Equal((status, error, requiredLevel), (answer.Status, (string?)answer.Json["error"], (int)answer.Json["requiredLevel"]!));
        // After a refusal the record must still hold avatar 0, the one a new account starts with.
        Assert.Equal(status == 200 ? (int)answer.Json["avatarId"]! : 0, _run.Server.RecordOf(_player).AvatarId);
    }

    [Fact]
    public async Task A_higher_level_unlocks_more_avatars_and_the_sign_in_shows_the_choice()
    {
        // 16 is exactly the level avatar 11 asks for, so the limit is inclusive.
        _run.Server.ChangeState(_player, s => s.Level = 16);

        Assert.Equal(200, (await _run.SendAsync(HttpMethod.Post, "/v1/profile/avatar", "{\"avatarId\":11}", _token)).Status);

        var signIn = await _run.SendAsync(HttpMethod.Post, "/v1/auth/device", "{\"deviceId\":\"profile-device-00\"}");
        Assert.Equal(11, (int)signIn.Json["avatarId"]!);
    }

    /// <summary>
    /// The battle id x stands for no battle and the bodies are empty objects, yet the answer is
    /// 401: the token is checked before either is looked at. Methods are strings because an
    /// attribute cannot hold an HttpMethod.
    /// </summary>
    [Theory]
    [InlineData("/v1/profile/stats", "GET")]
    [InlineData("/v1/profile/name", "POST")]
    [InlineData("/v1/profile/avatar", "POST")]
    [InlineData("/v1/world", "GET")]
    [InlineData("/v1/world/bot01/base", "GET")]
    [InlineData("/v1/battle/start", "POST")]
    [InlineData("/v1/battle/x/commands", "POST")]
    [InlineData("/v1/battle/x/finish", "POST")]
    [InlineData("/v1/reports", "GET")]
    [InlineData("/v1/leaderboard", "GET")]
    public async Task Every_endpoint_but_the_sign_in_wants_a_live_token(string path, string method)
    {
        var answer = await _run.SendAsync(new HttpMethod(method), path, method == "POST" ? "{}" : null, "not-a-token");

        Assert.Equal(401, answer.Status);
        Assert.Equal("unauthorized", (string?)answer.Json["error"]);
    }
}
