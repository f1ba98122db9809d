using Microsoft.Extensions.Options;

namespace Quarn.RoomServer.Gateway;

/// <summary>
/// On shutdown, before the silo and the web server stop: closes this node's connections so their
/// clients reconnect through another node, while the rooms can still note who left.
/// </summary>
internal sealed class GatewayDrain(GatewayObserver gateway, IOptions<RoomServerOptions> options) : IHostedLifecycleService
{
    public Task StoppingAsync(CancellationToken cancellationToken) =>
        gateway.Drain(TimeSpan.FromMilliseconds(options.Value.DrainTimeoutMs), cancellationToken);

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
