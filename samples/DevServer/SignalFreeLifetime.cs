using Microsoft.Extensions.Hosting;

namespace DevServer;

/// <summary>
/// The server's lifetime inside another program: it takes no console signals, so Ctrl+C and SIGTERM reach the
/// program that runs the server, which stops it with the rest of its work.
/// </summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
