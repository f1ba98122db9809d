using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Grains;

namespace Quarn.RoomServer.Gateway;

/// <summary>
/// This node's end of the grain notifications: the sessions of the connections it holds, and one
/// ordered outbox per connection, so a grain never waits on a client's socket.
/// </summary>
internal sealed class GatewayObserver(IHubContext<RoomHub> hub, IGrainFactory grains, IOptions<RoomServerOptions> options,
    ILogger<GatewayObserver> log) : IGatewayObserver
{
    private readonly ConcurrentDictionary<string, (Session Session, Channel<Push> Outbox)> _connections = new();
    private IGatewayObserver? _reference;

    /// <summary>The grain reference other grains use to reach this gateway.</summary>
    public IGatewayObserver Reference => _reference ??= grains.CreateObjectReference<IGatewayObserver>(this);

    public int ConnectionCount => _connections.Count;

    public Session Open(string connectionId, Action abort)
    {
        var session = new Session(connectionId, abort, options.Value);
        var outbox = Channel.CreateBounded<Push>(new BoundedChannelOptions(options.Value.MaxQueuedPushes)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _connections[connectionId] = (session, outbox);
        _ = Pump(connectionId, outbox.Reader);
        return session;
    }

    public Session? Find(string connectionId) => _connections.TryGetValue(connectionId, out var c) ? c.Session : null;

    public Session? Close(string connectionId)
    {
        if (!_connections.TryRemove(connectionId, out var c)) return null;
        c.Outbox.Writer.TryComplete();
        return c.Session;
    }

    public void Enqueue(Push push)
    {
        if (!_connections.TryGetValue(push.ConnectionId, out var c)) return;
        if (push.Method == HubNames.Removed)
        {
            lock (c.Session.Gate)
                if (c.Session.RoomKey == push.RoomKey) c.Session.RoomKey = null;
        }
        if (!c.Outbox.Writer.TryWrite(push))
        {
            // A client this far behind would only grow our memory: drop it; it can rejoin.
            log.LogWarning("connection {Connection} fell behind; closing it", push.ConnectionId);
            c.Session.Abort();
        }
    }

    public Task Deliver(Push[] pushes)
    {
        foreach (var p in pushes) Enqueue(p);
        return Task.CompletedTask;
    }

    private async Task Pump(string connectionId, ChannelReader<Push> reader)
    {
        var client = hub.Clients.Client(connectionId);
        await foreach (var p in reader.ReadAllAsync())
        {
            try
            {
                await client.SendCoreAsync(p.Method, Args(p));
            }
            catch (Exception e)
            {
                log.LogDebug("push to {Connection} failed: {Error}", connectionId, e.GetType().Name);
            }
        }
    }

    private static object?[] Args(Push p) => p.Method switch
    {
        HubNames.Joined => [p.Snapshot],
        HubNames.MemberEntered => [p.Member],
        HubNames.MemberLeft => [p.Actor, p.Flag],
        HubNames.RoomPropertiesChanged or HubNames.MemberPropertiesChanged => [p.Change],
        HubNames.MasterChanged => [p.Actor],
        HubNames.RoomFlagsChanged => [p.Flag, p.Flag2],
        HubNames.Removed => [p.Reason],
        HubNames.RoomList => [p.List],
        _ => [],
    };
}
