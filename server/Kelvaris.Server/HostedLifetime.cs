namespace Kelvaris.Server;

/// <summary>The lifetime of a server hosted in another program: it starts and stops when told, and hears no signal.</summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
