/*
 * Starts a game server inside the test process and talks to it over real HTTP, turning each reply
 * into an Answer that stays usable after the response is disposed. A test awaits StartAsync, signs
 * a device in for a token, then passes that token to the request helpers, which end in the static
 * SendAsync. The static overloads take the HttpClient as an argument, so they also serve a server
 * that runs as its own process.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaris.Server.Tests;

/// <summary>A game server in process on a free 127.0.0.1 port, and a plain HTTP client for it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly ServerRig _rig;

    private RunningServer(ServerRig rig, TestTime time, string? dataFolder)
    {
        _rig = rig;
        Time = time;
        DataFolder = dataFolder;
        Http = new HttpClient { BaseAddress = new Uri(rig.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public GameServer Server => _rig.Server;

    /// <summary>
    /// The same clock object the rig was started with, so moving it moves the server's time.
    /// </summary>
    public TestTime Time { get; }

    public string? DataFolder { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Without a clock the server stands at TestTime.T0. Starting again on the same folder after
    /// the earlier server has ended brings back its data, which is how tests check what was stored.
    /// </summary>
    public static async Task<RunningServer> StartAsync(string? dataFolder = null, TestTime? time = null, double battleTimeScale = 1)
    {
        time ??= new TestTime();
        var rig = await ServerRig.StartAsync(time, dataFolder: dataFolder, battleTimeScale: battleTimeScale);
        return new RunningServer(rig, time, dataFolder);
    }

    public Task<Answer> SendAsync(HttpMethod method, string path, string? json = null, string? token = null, string? key = null) =>
        SendAsync(Http, method, path, json, token, key);

    /// <summary>A request with a JSON body, a bearer token and an idempotency key, each when given.</summary>
    public static async Task<Answer> SendAsync(HttpClient http, HttpMethod method, string path, string? json = null, string? token = null, string? key = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // With null there is no content at all, which differs from sending an empty JSON body.
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        // A body the server refuses unread is answered before it is sent, not with a reset halfway through it.
        if (json is { Length: > 64 * 1024 })
            request.Headers.ExpectContinue = true;
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Added without validation, so the key goes out as the test wrote it, whatever its format.
        if (key is not null)
            request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        using var response = await http.SendAsync(request);
        // HttpClient keeps content headers such as Content-Type apart from the others; they are
        // merged here so Answer.Header finds both, in any letter case. Repeated values are joined
        // with a comma.
        var headers = response.Headers.Concat(response.Content.Headers)
            .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        // The status is not checked, so a test can examine refusals; the body is read before the
        // response is disposed.
        return new Answer((int)response.StatusCode, await response.Content.ReadAsStringAsync(), headers);
    }

    public Task<Answer> GetStateAsync(string? token) => SendAsync(HttpMethod.Get, "/v1/state", token: token);

    /// <summary>
    /// Each command is JSON text already, as Command returns it, and goes into the batch as it
    /// stands. With none, version 0 gives {"baseVersion":0,"commands":[]}.
    /// </summary>
    public Task<Answer> PostCommandsAsync(string token, long baseVersion, params string[] commands) =>
        SendAsync(HttpMethod.Post, "/v1/commands", Batch(baseVersion, commands), token);

    public Task<(string Token, string PlayerId, bool Created)> SignInAsync(string deviceId) => SignInAsync(Http, deviceId);

    /// <summary>The body of a command batch.</summary>
    public static string Batch(long baseVersion, params string[] commands) =>
        $"{{\"baseVersion\":{baseVersion},\"commands\":[{string.Join(",", commands)}]}}";

    /// <summary>
    /// Fails the test on anything but 200. Created is false when the device already has a player.
    /// The device id is placed in the JSON as written, so it must need no escaping.
    /// </summary>
    public static async Task<(string Token, string PlayerId, bool Created)> SignInAsync(HttpClient http, string deviceId)
    {
        var answer = await SendAsync(http, HttpMethod.Post, "/v1/auth/device", $"{{\"deviceId\":\"{deviceId}\",\"platform\":\"Linux\"}}");
        Assert.Equal(200, answer.Status);
        var body = answer.Json;
        return ((string)body["token"]!, (string)body["playerId"]!, (bool)body["created"]!);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its connections are closed before the server stops.
        Http.Dispose();
        await _rig.DisposeAsync();
    }

    /// <summary>A game command in its JSON form.</summary>
    public static string Command(string type, params (string Key, string Value)[] args) =>
        JsonSerializer.Serialize(new
        {
            Type = type,
            Args = args.ToDictionary(a => a.Key, a => a.Value),
            ClientUtc = (string?)null,
        });
}

public sealed record Answer(int Status, string Body, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>
    /// Parsed anew on each read, so keep the node when reading several fields. A body that is empty
    /// or not JSON throws; use Body for those.
    /// </summary>
    public JsonNode Json => JsonNode.Parse(Body)!;

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
