/*
 * Serves tests with a listener that one background loop reads; each request runs in its own task,
 * and Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Kelvaris.Engine.Tests.Http;

/// <summary>A real HTTP server on 127.0.0.1 with a free port, answering every request with the given handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        // Set before the loop starts, since the loop's tasks call it.
        _handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static int FreePort()
    {
        // Port 0 lets the system choose; the probe is stopped again so that the caller can bind
        // the port or find it closed.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Stopping makes the pending GetContextAsync throw, which ends the loop; the wait is
        // capped at 5 seconds and covers the loop, not handlers still running.
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a blocked handler doesn't hold up the next request; its exceptions
            // stay in the discarded task, and a test sees only what the client receives.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context);
                }
                finally
                {
                    // Closing here sends the reply for handlers that don't close it themselves;
                    // errors are ignored because the client may have hung up or the listener
                    // stopped.
                    try
                    {
                        context.Response.Close();
                    }
                    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                    }
                }
            });
        }
    }
}
