/*
 * Opens a SignalR connection straight to the room server's hub, so a test can invoke hub methods
 * with arguments of its own making. Open builds and starts the connection, Hello goes on to send a
 * HelloRequest that must succeed, and Call sends one request and waits for its Reply. The caller
 * owns the returned client and has to dispose it.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Tests.Support;

/// <summary>A bare hub connection that sends whatever a test crafts, bypassing the client library's own checks.</summary>
internal sealed class RawClient : IAsyncDisposable
{
    private RawClient(HubConnection c) => Connection = c;

    public HubConnection Connection { get; }
    public TaskCompletionSource<Exception?> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<RawClient> Open(Uri server, bool messagePack = false)
    {
        var builder = new HubConnectionBuilder()
            .WithUrl(new Uri(server, HubNames.Path), o =>
            {
                // SignalR accepts SkipNegotiation just when WebSockets is the sole transport, so
                // these two options must change together.
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            });
        if (messagePack) builder.AddMessagePackProtocol();
        var c = builder.Build();
        var raw = new RawClient(c);
        // Subscribed before StartAsync so that an early close is caught too; the result is null
        // when the connection closed without an error.
        c.Closed += e => { raw.Closed.TrySetResult(e); return Task.CompletedTask; };
        await c.StartAsync().WaitAsync(TestClient.Timeout);
        return raw;
    }

    public static async Task<RawClient> Hello(Uri server, string version, string? userId = null, string? secret = null, bool messagePack = false)
    {
        var raw = await Open(server, messagePack);
        var reply = await raw.Call(HubNames.Hello, new HelloRequest(version, userId ?? Guid.NewGuid().ToString(), secret ?? "raw-secret-0123456789", "raw"));
        Assert.Equal(RoomError.None, reply.Error);
        return raw;
    }

    public Task<Reply> Call(string method, params object?[] args) =>
        Connection.InvokeCoreAsync<Reply>(method, args).WaitAsync(TestClient.Timeout);

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();
}
