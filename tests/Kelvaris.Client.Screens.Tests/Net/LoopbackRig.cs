using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server;
using Microsoft.Data.Sqlite;

namespace Kelvaris.Client.Screens.Tests.Net;

/// <summary>
/// One at a time, forced by <c>ServerClient.ClockSampled</c> (every call's clock sample reaches every services root in
/// the process) and by <c>BattleContext</c> (the reports leave a revenge target in it).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetworkCollection
{
    public const string Name = "Network";
}

/// <summary>
/// The real game server on a free 127.0.0.1 port with its database in a folder of its own. Reports are stored in
/// that database while the server is down, and the server reads them when it starts again, as after a restart.
/// </summary>
public sealed class LoopbackRig : IAsyncDisposable, IDisposable
{
    private readonly ServerRig _rig = ServerRig.Start(keepFiles: true);
    private readonly HttpClient _http = new();

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public GameServer Server => _rig.Server;

    public string BaseUrl => _rig.BaseUrl;

    /// <summary>Signs a device (a new one when none is given) in and returns its token and player id.</summary>
    public (string Token, string PlayerId) SignIn(string? deviceId = null) => _rig.SignIn(deviceId);

    /// <summary>Posts a JSON body with the player's token and returns the answer's JSON.</summary>
    public JsonNode Post(string token, string path, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + path) { Content = JsonContent.Create(body) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = _http.Send(request);
        return JsonNode.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
    }

    /// <summary>Stores the reports for the player and restarts the server so that it reads them.</summary>
    public void StoreReports(string playerId, IEnumerable<ServerClient.ReportItem> reports)
    {
        _rig.GoDown();
        using (var connection = new SqliteConnection("Data Source=" + Path.Combine(_rig.DataFolder!, "kelvaris.db") + ";Pooling=False"))
        {
            connection.Open();
            foreach (var report in reports)
            {
                using var command = connection.CreateCommand();
                command.CommandText = "INSERT INTO reports (player_id, battle_id, data) VALUES ($player, $battle, $data)";
                command.Parameters.AddWithValue("$player", playerId);
                command.Parameters.AddWithValue("$battle", report.battleId);
                command.Parameters.AddWithValue("$data", JsonSerializer.Serialize(report, RulesJson.Options));
                command.ExecuteNonQuery();
            }
        }
        _rig.ComeUp();
    }

    /// <summary>Stops the server: calls fail as with no network.</summary>
    public void Stop() => _rig.GoDown();

    public async ValueTask DisposeAsync()
    {
        await _rig.DisposeAsync();
        _http.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
