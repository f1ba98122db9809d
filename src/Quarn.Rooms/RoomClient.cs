/*
 * Carries RoomClientBase's requests and notifications over one SignalR HubConnection at a time.
 * Open builds the connection, routes each server push to the matching Push method and starts it;
 * Start then says hello and reports Opened, or ConnectFailed followed by Closed. Transmit sends on
 * the caller's thread, and its continuations only post results to the base class's queue.
 * Callbacks carry the generation they were created with, so those of an ended connection are
 * dropped. While KeepAliveInBackground is off, a timer closes a connection whose owner has stopped
 * calling Service.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms;

/// <summary>The room-service client over SignalR (WebSockets to the server's /rooms hub).</summary>
public sealed class RoomClient(RoomClientSettings settings) : RoomClientBase
{
    /// <summary>
    /// Null before Open and again after AfterClose or Dispose; Transmit refuses to send while it is
    /// null.
    /// </summary>
    private HubConnection? _connection;
    private Timer? _watchdog;
    /// <summary>
    /// Becomes 1 once the watchdog has decided to close, so overlapping or later ticks do not close
    /// again.
    /// </summary>
    private int _watchFired;

    private protected override void Open(HelloRequest hello, int gen)
    {
        var builder = new HubConnectionBuilder()
            .WithUrl(new Uri(settings.ServerUri, HubNames.Path), o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                // SignalR allows negotiation to be skipped only when WebSockets is the sole
                // transport, so these two options belong together.
                o.SkipNegotiation = true;
            });
        if (settings.UseMessagePack) builder.AddMessagePackProtocol();
        var connection = builder.Build();
        connection.ServerTimeout = settings.ServerTimeout;
        connection.KeepAliveInterval = settings.KeepAliveInterval;
        connection.HandshakeTimeout = settings.ConnectTimeout;
        // Handlers are registered before Start runs, so no push can arrive without one.
        connection.On<RoomSnapshot>(HubNames.Joined, s => PushJoined(gen, s));
        connection.On<MemberInfo>(HubNames.MemberEntered, m => PushMemberEntered(gen, m));
        connection.On<int, bool>(HubNames.MemberLeft, (actor, inactive) => PushMemberLeft(gen, actor, inactive));
        connection.On<PropertyChange>(HubNames.RoomPropertiesChanged, c => PushRoomProperties(gen, c));
        connection.On<PropertyChange>(HubNames.MemberPropertiesChanged, c => PushMemberProperties(gen, c));
        connection.On<int>(HubNames.MasterChanged, actor => PushMaster(gen, actor));
        connection.On<bool, bool>(HubNames.RoomFlagsChanged, (open, visible) => PushFlags(gen, open, visible));
        connection.On<Reply>(HubNames.Removed, _ => PushRemoved(gen));
        connection.On<string, Reply>(HubNames.RequestFailed, (request, reply) => PushRequestFailed(gen, request, reply));
        connection.On<RoomListEntry[]>(HubNames.RoomList, list => PushRoomList(gen, list));
        connection.Closed += e =>
        {
            // The exception is null when the connection was stopped on purpose.
            Closed(gen, e?.Message);
            return Task.CompletedTask;
        };
        _connection = connection;
        if (!KeepAliveInBackground) StartWatchdog(connection, gen);
        _ = Start(connection, hello, gen);
    }

    private async Task Start(HubConnection connection, HelloRequest hello, int gen)
    {
        string failure;
        try
        {
            // One timeout covers both the connection start and the hello reply, not each
            // separately.
            using var cts = new CancellationTokenSource(settings.ConnectTimeout);
            await connection.StartAsync(cts.Token);
            var reply = await connection.InvokeAsync<Reply>(HubNames.Hello, hello, cts.Token);
            if (reply.IsOk)
            {
                Opened(gen);
                return;
            }
            failure = $"refused: {reply.Error}";
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        // Must be posted before Closed: it sets CloseCause to ConnectFailed, which keeps OnClosed
        // from reporting the same failed connection a second time.
        ConnectFailed(gen, failure);
        try { await connection.StopAsync(); } catch (Exception) { /* already closed */ }
        // A connection that never started raises no Closed event.
        Closed(gen, failure);
    }

    private protected override void Close(int gen)
    {
        var c = _connection;
        if (c is null)
        {
            // With nothing to stop, the close is still reported, so Disconnect ends in
            // OnDisconnected.
            Closed(gen, null);
            return;
        }
        // Stopping raises the Closed event as well, so two closes may be queued; the first one
        // handled bumps the generation and the second is ignored.
        _ = Task.Run(async () =>
        {
            try { await c.StopAsync(); } catch (Exception) { /* closing anyway */ }
            Closed(gen, null);
        });
    }

    private protected override bool Transmit(string method, object?[] args, Action<Reply>? onReply, int gen)
    {
        var c = _connection;
        if (c is null) return false;
        // Sent here, on the caller's thread, so requests leave in the order they were made.
        if (onReply is null) _ = Observe(c.SendCoreAsync(method, args));
        else _ = Complete(c.InvokeCoreAsync<Reply>(method, args), onReply, gen);
        return true;
    }

    private static async Task Observe(Task send)
    {
        // A one-way send fails only with the connection, which Closed reports.
        try { await send; } catch (Exception) { }
    }

    /// <summary>
    /// Turns every outcome into a Reply, including a null result or an exception, so that a caller
    /// waiting in Joining or Leaving gets its callback while the connection's generation is
    /// current.
    /// </summary>
    private async Task Complete(Task<Reply> call, Action<Reply>? onReply, int gen)
    {
        Reply reply;
        try
        {
            reply = await call ?? new Reply(RoomError.ServerError, "no reply");
        }
        catch (Exception e)
        {
            reply = new Reply(RoomError.NotConnected, e.Message);
        }
        Replied(gen, onReply, reply);
    }

    /// <summary>
    /// Called from OnClosed on the thread that runs Service, before listeners hear of the close, so
    /// a Connect made by a listener finds these fields already cleared.
    /// </summary>
    private protected override void AfterClose()
    {
        StopWatchdog();
        _connection = null;
    }

    private protected override void KeepAliveChanged(bool on)
    {
        // The watchdog only runs while the switch is off.
        if (on) StopWatchdog();
        else if (_connection is { } c) StartWatchdog(c, Generation);
    }

    private void StartWatchdog(HubConnection c, int gen)
    {
        // Stopping first leaves at most one timer, even if the switch is set to off repeatedly.
        StopWatchdog();
        _watchFired = 0;
        // Checks four times per timeout within 50 to 1000 ms: a timeout of 2000 ms gives 500, 100
        // ms gives 50 rather than 25, and 10 s gives 1000.
        var period = TimeSpan.FromMilliseconds(Math.Clamp(settings.ServiceTimeout.TotalMilliseconds / 4, 50, 1000));
        _watchdog = new Timer(_ => Watch(c, gen), null, period, period);
    }

    private void StopWatchdog()
    {
        _watchdog?.Dispose();
        _watchdog = null;
    }

    private void Watch(HubConnection c, int gen)
    {
        // Runs on a timer thread, and a tick may already be under way when the timer is disposed,
        // so the switch and the generation are checked again.
        if (KeepAliveInBackground || Volatile.Read(ref Generation) != gen) return;
        if (SinceService < settings.ServiceTimeout) return;
        if (Interlocked.Exchange(ref _watchFired, 1) == 1) return;
        // Nobody is servicing this client: drop the connection as a silent peer would be dropped.
        CloseCause = DisconnectCause.ServiceTimeout;
        // StopAsync raises the Closed event, which posts a close without a cause and may be
        // handled first; CloseCause is therefore set before stopping.
        _ = Task.Run(async () =>
        {
            try { await c.StopAsync(); } catch (Exception) { /* closing anyway */ }
            Closed(gen, "not serviced", DisconnectCause.ServiceTimeout);
        });
    }

    public override void Dispose()
    {
        StopWatchdog();
        var c = _connection;
        _connection = null;
        // Bumps the generation before the connection is disposed, so the close this raises reaches
        // no listener.
        base.Dispose();
        if (c is not null) _ = c.DisposeAsync().AsTask();
    }
}
