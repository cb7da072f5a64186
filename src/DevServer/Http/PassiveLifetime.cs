using Microsoft.Extensions.Hosting;

namespace DevServer.Http;

/// <summary>A host lifetime that leaves Ctrl+C and termination signals to the process that embeds the servers.</summary>
internal sealed class PassiveLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
