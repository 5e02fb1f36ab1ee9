using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kelvaris.Server.Tests;

/// <summary>
/// The server as its own process ("dotnet Kelvaris.Server.dll --urls … --data-dir …") on a free loopback
/// port, for tests that kill it or send it a signal by its process id at a chosen moment.
/// </summary>
public sealed partial class ServerProcessRig : IAsyncDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly Process _process;

    private ServerProcessRig(Process process, int port)
    {
        _process = process;
        Port = port;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };
    }

    public int Port { get; }

    public HttpClient Http { get; }

    public int ExitCode => _process.ExitCode;

    public static async Task<ServerProcessRig> StartAsync(string dataFolder)
    {
        var rig = Launch(dataFolder, FreePort(), _ => { });
        await rig.WaitUntilServingAsync();
        return rig;
    }

    /// <summary>Runs the server on a data folder it is expected to refuse; its exit code and everything it wrote.</summary>
    public static async Task<(int ExitCode, string Output)> RunToEndAsync(string dataFolder)
    {
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var rig = Launch(dataFolder, FreePort(), output.Enqueue);
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await rig._process.WaitForExitAsync(patience.Token);
        return (rig._process.ExitCode, string.Join("\n", output));
    }

    /// <summary>Sends the signal to the process by its id.</summary>
    public void Signal(int signal) => Assert.Equal(0, SendSignal(_process.Id, signal));

    /// <summary>Whether the process ended within the time.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan patience)
    {
        using var until = new CancellationTokenSource(patience);
        try
        {
            await _process.WaitForExitAsync(until.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static ServerProcessRig Launch(string dataFolder, int port, Action<string> output)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kelvaris.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataFolder })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ServerProcessRig(process, port);

        void Take(string? line)
        {
            if (line is not null)
                output(line);
        }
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

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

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
