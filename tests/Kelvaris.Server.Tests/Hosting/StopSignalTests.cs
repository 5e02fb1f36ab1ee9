namespace Kelvaris.Server.Tests.Hosting;

/// <summary>The server run alone stops cleanly on SIGTERM and on SIGINT (Ctrl+C), sent to its process by id.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(ServerProcessRig.SigTerm)]
    [InlineData(ServerProcessRig.SigInt)]
    public async Task A_stop_signal_ends_the_server_with_its_database_closed(int signal)
    {
        await using var server = await ServerProcessRig.StartAsync(_folder.Path);
        await RunningServer.SignInAsync(server.Http, "signalled-device-001");

        server.Signal(signal);

        Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(10)), "the server did not stop");
        Assert.Equal(0, server.ExitCode);
        // The last connection closed writes the log back into the file and removes it.
        Assert.False(File.Exists(Path.Combine(_folder.Path, "kelvaris.db-wal")));
        await using var again = await RunningServer.StartAsync(_folder.Path);
        Assert.False((await again.SignInAsync("signalled-device-001")).Created);
    }
}
