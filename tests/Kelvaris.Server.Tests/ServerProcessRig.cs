using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kelvaris.Server.Tests;

/// <summary>
/// The server as its own process ("dotnet Kelvaris.Server.dll --urls … --data-dir …") on a free loopback
/// port, for tests that kill it by its process id at a chosen moment.
/// </summary>
public sealed class ServerProcessRig : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcessRig(Process process, int port)
    {
        _process = process;
        Port = port;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };
    }

    public int Port { get; }

    public HttpClient Http { get; }

    public static async Task<ServerProcessRig> StartAsync(string dataFolder)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kelvaris.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataFolder })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var rig = new ServerProcessRig(process, port);
        await rig.WaitUntilServingAsync();
        return rig;
    }

    /// <summary>Kills the process outright by its id, as a crash or a power cut would stop it, and waits for its end.</summary>
    public async Task KillAsync()
    {
        using var byId = Process.GetProcessById(_process.Id);
        byId.Kill();
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!_process.HasExited)
            await KillAsync();
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private async Task WaitUntilServingAsync()
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            try
            {
                using var response = await Http.GetAsync("/v1/state");
                return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }

        throw new InvalidOperationException("The server process did not come up.");
    }
}
