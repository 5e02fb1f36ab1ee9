using System.Text.Json;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using static Kelvaris.Net.ServerClient;

namespace Kelvaris.Client.Services.Tests.Net;

/// <summary>A player's session against the server, as the sync service will run it.</summary>
[Collection(NetworkCollection.Name)]
public sealed class ScriptedSessionTests : IDisposable
{
    private readonly LoopbackGame _game = new();
    private readonly ProcessState _process;
    private int _samples;

    public ScriptedSessionTests()
    {
        _process = ProcessState.Fresh().HearClockSamples(CountSample);
    }

    public void Dispose()
    {
        _process.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void Sign_in_get_the_state_post_commands_meet_a_conflict_and_adopt_the_servers_state()
    {
        var client = _game.Client();

        // Sign in with the committed device id; a second sign-in finds the same account.
        var deviceId = DeviceIdentity.Commit();
        var auth = _game.Call<AuthResponse>(done => client.AuthDevice(deviceId, _game.Host.Runtime.App.PlatformName, done));
        Assert.True(auth.Ok, auth.Error);
        Assert.True(auth.Body!.created);
        DeviceIdentity.Token = auth.Body.token;
        client.Token = DeviceIdentity.Token;
        var again = _game.Call<AuthResponse>(done => client.AuthDevice(DeviceIdentity.Commit(), "Linux", done));
        Assert.Equal((false, auth.Body.playerId), (again.Body!.created, again.Body.playerId));

        // The state of a new account.
        var pulled = _game.Call<StateResponse>(client.GetState);
        Assert.True(pulled.Ok, pulled.Error);
        Assert.Equal(0, pulled.Body!.Version);
        var station = Assert.Single(pulled.Body.State!.Buildings);

        // A batch: one result per command, in order, on a new version.
        var posted = _game.Call<CommandsResponse>(done => client.PostCommands(
            pulled.Body.Version,
            [Command(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10")), Command(CommandType.SellBuilding, ("uid", station.Uid.ToString()))],
            done));
        Assert.True(posted.Ok, posted.Error);
        Assert.Equal(1, posted.Body!.Version);
        Assert.Equal([(true, null), (false, RuleError.NotSellable)], posted.Body.Results!.Select(r => (r.Ok, r.Error)));
        Assert.Contains(posted.Body.State!.Buildings, b => b.DefinitionId == "drone_hub");

        // Another device changes the state: the next batch on version 1 meets a 409 carrying the new state.
        _game.Server.ChangeState(auth.Body.playerId!, state => state.Balances["helion"] = 999);
        var stale = _game.Call<CommandsResponse>(done => client.PostCommands(1, [Command(CommandType.Exchange, ("amount", "1"))], done));
        Assert.Equal((false, 409L, "HTTP 409"), (stale.Ok, stale.Status, stale.Error));
        var adopted = JsonSerializer.Deserialize<StateResponse>(stale.Raw!, JsonSettings)!;
        Assert.Equal((2L, 999), (adopted.Version, adopted.State!.Balances["helion"]));

        // Posted again on the adopted version, the batch goes through.
        var retried = _game.Call<CommandsResponse>(done => client.PostCommands(adopted.Version, [Command(CommandType.Exchange, ("amount", "1"))], done));
        Assert.True(retried.Ok, retried.Error);
        Assert.Equal(3, retried.Body!.Version);
        Assert.Equal(JsonSerializer.Serialize(_game.Server.StateOf(auth.Body.playerId!).State, JsonSettings), JsonSerializer.Serialize(retried.Body.State, JsonSettings));

        // Every reply carried both timing headers: one clock sample each.
        Assert.Equal(6, _samples);
    }

    private static GameCommand Command(string type, params (string Key, string Value)[] args)
    {
        var command = new GameCommand { Type = type, ClientUtc = StateEngine.Iso(DateTime.UtcNow) };
        foreach (var (key, value) in args)
            command.Args[key] = value;
        return command;
    }

    private void CountSample(DateTime sent, DateTime received, DateTime serverSent, DateTime clientReceived) => _samples++;
}
