using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Grains;

namespace Quarn.RoomServer.Gateway;

/// <summary>
/// This node's end of the grain notifications: the sessions of the connections it holds. A push is
/// written to its connection at once, on the caller's turn: each room grain hands over its pushes
/// one after another, and SignalR keeps a connection's writes in the order they were started.
/// </summary>
internal sealed class GatewayObserver(IHubContext<RoomHub> hub, IGrainFactory grains, IOptions<RoomServerOptions> options,
    RoomServerMetrics metrics, ILogger<GatewayObserver> log) : IGatewayObserver
{
    private readonly ConcurrentDictionary<string, Outlet> _connections = new();
    private readonly Lock _referenceLock = new();
    private IGatewayObserver? _reference;

    /// <summary>The grain reference other grains use to reach this gateway; made by the hub, outside any grain.</summary>
    public IGatewayObserver Reference
    {
        get
        {
            if (_reference is { } r) return r;
            lock (_referenceLock) return _reference ??= grains.CreateObjectReference<IGatewayObserver>(this);
        }
    }

    /// <summary>This gateway's id once a connection has made its reference; until then no member can be here.</summary>
    public GrainId? LocalId => _reference?.GetGrainId();

    public int ConnectionCount => _connections.Count;

    /// <summary>Set when the node begins to shut down: no new connections, and the open ones are told to go elsewhere.</summary>
    public bool Draining { get; private set; }

    public Session Open(string connectionId, Action abort, string address = "")
    {
        var session = new Session(connectionId, abort, options.Value, address);
        _connections[connectionId] = new Outlet(session, hub.Clients.Client(connectionId));
        metrics.ConnectionOpened();
        return session;
    }

    public Session? Find(string connectionId) => _connections.TryGetValue(connectionId, out var c) ? c.Session : null;

    public Session? Close(string connectionId)
    {
        if (!_connections.TryRemove(connectionId, out var c)) return null;
        metrics.ConnectionClosed();
        return c.Session;
    }

    /// <summary>
    /// Stops taking connections and closes the open ones, so their clients reconnect through another
    /// node and rejoin their rooms, whose members stay inactive for their time-to-live meanwhile.
    /// </summary>
    public async Task Drain(TimeSpan timeout, CancellationToken cancellationToken)
    {
        Draining = true;
        foreach (var c in _connections.Values) c.Session.Abort();
        // Wait until the rooms have heard of every departure, so the members come back to seats kept for them.
        var deadline = DateTime.UtcNow + timeout;
        try
        {
            while ((!_connections.IsEmpty || Volatile.Read(ref _departing) > 0) && DateTime.UtcNow < deadline)
                await Task.Delay(50, cancellationToken);
        }
        catch (OperationCanceledException) { /* the host stops waiting */ }
        log.LogInformation("drained; {Count} connections left", _connections.Count);
    }

    private int _departing;

    /// <summary>Marks a closed connection's room and lobby clean-up as under way, for the drain to wait on.</summary>
    public IDisposable Departing()
    {
        Interlocked.Increment(ref _departing);
        return new Departure(this);
    }

    private sealed class Departure(GatewayObserver owner) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref owner._departing);
        }
    }

    public void Enqueue(Push push)
    {
        if (!_connections.TryGetValue(push.ConnectionId, out var c)) return;
        if (push.Method == HubNames.Removed)
        {
            lock (c.Session.Gate)
                if (c.Session.RoomKey == push.RoomKey) c.Session.RoomKey = null;
        }
        if (Interlocked.Increment(ref c.Pending) > options.Value.MaxQueuedPushes)
        {
            // A client this far behind would only grow our memory: drop it; it can rejoin.
            Interlocked.Decrement(ref c.Pending);
            log.LogWarning("connection {Connection} fell behind; closing it", push.ConnectionId);
            c.Session.Abort();
            return;
        }
        Task send;
        try
        {
            send = c.Client.SendCoreAsync(push.Method, Args(push));
        }
        catch (Exception e)
        {
            send = Task.FromException(e);
        }
        if (send.IsCompleted) Sent(c, send);
        else _ = Finish(c, send);
    }

    public Task Deliver(Push[] pushes)
    {
        foreach (var p in pushes) Enqueue(p);
        return Task.CompletedTask;
    }

    private async Task Finish(Outlet c, Task send)
    {
        try { await send; } catch (Exception) { /* reported below */ }
        Sent(c, send);
    }

    private void Sent(Outlet c, Task send)
    {
        Interlocked.Decrement(ref c.Pending);
        if (send.IsFaulted) log.LogDebug("push to {Connection} failed: {Error}", c.Session.ConnectionId, send.Exception?.InnerException?.GetType().Name);
    }

    private static object?[] Args(Push p) => p.Method switch
    {
        HubNames.Joined => [p.Snapshot],
        HubNames.MemberEntered => [p.Member],
        HubNames.MemberLeft => [p.Actor, p.Inactive],
        HubNames.RoomPropertiesChanged or HubNames.MemberPropertiesChanged => [p.Change],
        HubNames.MasterChanged => [p.Actor],
        HubNames.RoomFlagsChanged => [p.IsOpen, p.IsVisible],
        HubNames.Removed => [p.Reason],
        HubNames.RequestFailed => [p.Request, p.Reason],
        HubNames.RoomList => [p.List],
        _ => [],
    };

    private sealed class Outlet(Session session, IClientProxy client)
    {
        public Session Session { get; } = session;
        public IClientProxy Client { get; } = client;
        public int Pending;
    }
}
