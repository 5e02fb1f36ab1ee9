/*
 * Checks how the launcher sets up its built-in server, once by starting the server alone and once
 * through a whole game start. Both work on a data folder unique to the test instance, and the
 * server or game is disposed before Dispose deletes that folder.
 */
using System.Text;
using Kelvaris.Net;

namespace Kelvaris.Desktop.Tests;

public sealed class LaunchedGameTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-launch-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_built_in_server_listens_on_a_free_loopback_port_with_its_data_under_the_data_folder()
    {
        await using var server = LaunchedGame.StartBuiltInServer(_data);
        using var http = new HttpClient();

        var answer = await http.PostAsync(server.BaseUrl + "/v1/auth/device",
            new StringContent("{\"deviceId\":\"launch-test-device-01\",\"platform\":\"Linux\"}", Encoding.UTF8, "application/json"));

        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        // A port other than the default local address shows that the server chose its own.
        Assert.NotEqual(ServerConfig.LocalUrl, server.BaseUrl);
        Assert.True(answer.IsSuccessStatusCode);
        // The database file appears under the server's subfolder, not directly in the data folder.
        Assert.True(File.Exists(Path.Combine(_data, LaunchedGame.ServerFolderName, "kelvaris.db")));
    }

    [Fact]
    public void The_launched_game_gives_its_runtime_the_built_in_server_and_leaves_the_environment_alone()
    {
        var variable = Environment.GetEnvironmentVariable(ServerConfig.EnvironmentVariable);

        // The block ends the game before the last assertion, so the variable is compared both
        // while it runs and after its disposal.
        using (var game = LaunchedGame.Start([], new() { DataFolder = _data, LogToFile = false, LogToConsole = false }))
        {
            Assert.NotNull(game.BuiltInServer);
            Assert.Equal(game.BuiltInServer.BaseUrl, game.ServerUrl);
            Assert.Equal(game.ServerUrl, ServerConfig.BaseUrl);
            Assert.Equal(variable, Environment.GetEnvironmentVariable(ServerConfig.EnvironmentVariable));
        }

        Assert.Equal(variable, Environment.GetEnvironmentVariable(ServerConfig.EnvironmentVariable));
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
