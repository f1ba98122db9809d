/*
 * Answers unhealthy at once while the gateway drains, without calling the cluster. Otherwise it
 * asks the management grain for the active silos, and an answer within five seconds counts as
 * healthy whatever the count.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Quarn.RoomServer.Gateway;

/// <summary>Healthy while this node takes connections and the cluster answers a grain call.</summary>
internal sealed class ClusterHealthCheck(GatewayObserver gateway, IGrainFactory grains) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (gateway.Draining) return HealthCheckResult.Unhealthy("draining");
        try
        {
            var silos = await grains.GetGrain<IManagementGrain>(0).GetHosts(onlyActive: true)
                .WaitAsync(TimeSpan.FromSeconds(5), cancellationToken);
            return HealthCheckResult.Healthy($"{silos.Count} silos active");
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // Timeouts and failed calls end here, while a cancellation requested through the
            // caller's token is rethrown.
            return HealthCheckResult.Unhealthy("cluster unreachable: " + e.GetType().Name);
        }
    }
}
