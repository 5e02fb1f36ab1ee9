using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// The loopback game server on a free 127.0.0.1 port, with its player files in a folder of its own so it can go
/// down and come back up on the same port with every account. Keeps the log of the requests that reached it.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    public const string CommandsPath = "/v1/commands";
    public const string StatePath = "/v1/state";
    public const string AuthPath = "/v1/auth/device";

    private readonly ConcurrentQueue<SeenRequest> _requests = new();
    private readonly ServerRig _rig;

    private LoopbackServer(ServerRig rig)
    {
        _rig = rig;
        rig.RequestArrived += _requests.Enqueue;
    }

    public GameServer Server => _rig.Server;

    public int Port => _rig.Port;

    public string BaseUrl => _rig.BaseUrl;

    public IReadOnlyList<SeenRequest> Requests => _requests.ToArray();

    public static async Task<LoopbackServer> StartAsync() =>
        new(await ServerRig.StartAsync(TimeProvider.System, keepFiles: true));

    public Task GoDownAsync() => _rig.GoDownAsync();

    public Task ComeUpAsync() => _rig.ComeUpAsync();

    /// <summary>While down, loses every account, as a server whose storage was reset would.</summary>
    public void LoseAccounts()
    {
        if (_rig.IsUp)
            throw new InvalidOperationException("Take the server down first.");
        foreach (var file in Directory.EnumerateFiles(_rig.DataFolder!))
            File.Delete(file);
    }

    /// <summary>The batches posted to "/v1/commands", in order of arrival.</summary>
    public List<PostedBatch> Batches() =>
        Requests.Where(r => r.Method == "POST" && r.Target == CommandsPath)
            .Select(r => JsonSerializer.Deserialize<PostedBatch>(r.Body, RulesJson.Options)!)
            .ToList();

    /// <summary>
    /// The batches as the server took them: a post again under an idempotency key it has seen counts once, whether a
    /// relay or the server answered it.
    /// </summary>
    public List<PostedBatch> DistinctBatches()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return Requests.Where(r => r.Method == "POST" && r.Target == CommandsPath)
            .Where(r => r.Header(ServerClient.IdempotencyKeyHeader) is not { } key || seen.Add(key))
            .Select(r => JsonSerializer.Deserialize<PostedBatch>(r.Body, RulesJson.Options)!)
            .ToList();
    }

    /// <summary>Every posted command in order of arrival, as "type key=value …".</summary>
    public List<string> PostedCommands() => Batches().SelectMany(b => b.Commands).Select(SyncRig.Describe).ToList();

    /// <summary>Paths of the requests in order, as "GET /v1/state".</summary>
    public List<string> Calls() => Requests.Select(r => r.Method + " " + r.Target).ToList();

    public int Count(string path) => Requests.Count(r => r.Target == path);

    public ValueTask DisposeAsync() => _rig.DisposeAsync();

    /// <summary>The body of a posted batch as the server received it.</summary>
    internal sealed record PostedBatch(
        [property: JsonPropertyName("baseVersion")] long BaseVersion,
        [property: JsonPropertyName("commands")] List<GameCommand> Commands);
}
