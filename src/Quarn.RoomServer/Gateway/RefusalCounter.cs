using Microsoft.AspNetCore.SignalR;
using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Gateway;

/// <summary>Counts every refused request by its reason, whichever hub method refused it.</summary>
internal sealed class RefusalCounter(RoomServerMetrics metrics) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext context, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var result = await next(context);
        if (result is Reply { IsOk: false } r) metrics.Refused(r.Error);
        return result;
    }
}
