using Microsoft.AspNetCore.SignalR;

namespace Quarn.RoomServer;

/// <summary>
/// The load generator's baseline: forwards a payload from one connection to another with
/// nothing in between. Mapped only when RoomServer:EnableRelayBaseline is set.
/// </summary>
internal sealed class RelayHub : Hub
{
    public const string Path = "/bench/relay";

    public string WhoAmI() => Context.ConnectionId;

    public Task Forward(string target, byte[] payload) => Clients.Client(target).SendAsync("Relay", payload);
}
