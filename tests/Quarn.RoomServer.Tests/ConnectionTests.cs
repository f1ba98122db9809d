/*
 * Checks what clients report when a connection ends or cannot be made. One test runs the server as
 * a child process so that it can be killed, another starts a TestServer and stops it, and the last
 * dials a port where nothing listens. The clients record their callbacks as strings in Events; the
 * tests wait for an entry with WaitFor, or for a condition with Until, and then read the cause and
 * state. The servers belong to the single test that ends them and are not shared through a
 * fixture.
 */
using System.Diagnostics;
using Quarn.Rooms;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Connections that end: a killed server, a stopped one, a client nobody services.</summary>
public sealed class ConnectionTests
{
    // The referenced server project is copied beside the tests, runtime config included.
    private static string ServerDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quarn.RoomServer.dll");
        // The path doubles as the failure message, so a missing build output shows where it was
        // looked for.
        Assert.True(File.Exists(dll), dll);
        return dll;
    }

    [Fact]
    public async Task Clients_of_a_killed_server_get_their_disconnected_notification()
    {
        // Chosen before the process starts, because both the command line and the clients' address
        // need it.
        var port = Ports.Free();
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                ServerDll(), $"--urls=http://127.0.0.1:{port}", $"--Cluster:SiloPort={Ports.Free()}",
                $"--Cluster:GatewayPort={Ports.Free()}", $"--Cluster:ClusterId=kill-{Guid.NewGuid():N}",
                "--Logging:LogLevel:Default=Warning",
            },
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        // Redirected output has to be read: a full pipe would block the child on its next write.
        // The handlers throw the text away.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            var uri = new Uri($"http://127.0.0.1:{port}");
            // Process.Start returns before the server listens, so the first client retries; once
            // it is in, the second can connect directly.
            var a = await ConnectWhenUp(uri);
            var b = await TestClient.Connected(uri, "k1");
            await a.Enter(c => c.CreateRoom(null, Opts.Room(playerTtl: 60_000)));
            await b.Enter(c => c.JoinRoom(a.Room.Name));

            // A kill runs no shutdown code in the server, so the clients can learn of it only from
            // the broken connection.
            server.Kill(entireProcessTree: true);

            await a.WaitFor("Disconnected");
            await b.WaitFor("Disconnected");
            Assert.Equal(DisconnectCause.ConnectionLost, a.LastCause);
            Assert.Equal(ClientState.Disconnected, a.Client.State);
            Assert.False(a.Client.InRoom);
            Assert.Null(a.Client.CurrentRoom);
            // A new connection attempt to the dead address fails cleanly.
            Assert.True(a.Client.Connect("k1"));
            // Events still holds the first connection's entries, including its own Disconnected,
            // so the last two are compared rather than the whole list.
            await a.Until(() => a.Events.TakeLast(2).SequenceEqual(["ConnectionFailed", "Disconnected"]), "failed reconnect");
            a.Client.Dispose();
            b.Client.Dispose();
        }
        finally
        {
            // Reached with a live process when something failed before the kill; without this the
            // server would outlive the test.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync().WaitAsync(TestClient.Timeout);
        }
    }

    private static async Task<TestClient> ConnectWhenUp(Uri uri)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            // A new client for each attempt: on a reused one the Disconnected of the failed
            // attempt would satisfy the next wait at once.
            var c = new TestClient(uri, "k1");
            Assert.True(c.Client.Connect("k1"));
            await c.Until(() => c.Events.Contains("Connected") || c.Events.Contains("Disconnected"), "connect attempt");
            if (c.Events.Contains("Connected")) return c;
            c.Client.Dispose();
            // Tested after a failed attempt, so at least one is made and the last may end somewhat
            // past the 60 seconds.
            if (DateTime.UtcNow > deadline) throw new TimeoutException("server did not come up");
            await Task.Delay(200);
        }
    }

    [Fact]
    public async Task A_stopped_server_disconnects_its_clients_and_an_unserviced_client_drops_itself()
    {
        await using var server = await TestServer.Start();
        // The 1500 ms pause below is more than twice this 600 ms timeout, so a client that counted
        // missed servicing would have dropped by then.
        var settings = new RoomClientSettings { ServerUri = server.Uri, ServiceTimeout = TimeSpan.FromMilliseconds(600) };
        await using var a = await TestClient.Connected(server.Uri, "s1");
        await using var idle = await TestClient.Connected(server.Uri, "s1", settings: settings);
        await a.Enter(c => c.CreateRoom(null, Opts.Room(max: 3, playerTtl: 60_000)));
        await idle.Enter(c => c.JoinRoom(a.Room.Name));
        await a.WaitFor("Entered:2");

        // With the background keep-alive on, not servicing changes nothing.
        await Task.Delay(1500);
        idle.Client.Service();
        Assert.True(idle.Client.InRoom);

        // Switched off, a client left unserviced past its timeout closes its connection; the room keeps it inactive.
        idle.Client.KeepAliveInBackground = false;
        // The 60-second player time-to-live is why the drop shows as Inactive and not as Left.
        await a.WaitFor("Inactive:2");
        // The server may notice the closed socket before the client's own close has been queued.
        await idle.Until(() => idle.Client.State == ClientState.Disconnected, "the idle client's own close");
        Assert.Contains("Disconnected", idle.Events);
        Assert.Equal(DisconnectCause.ServiceTimeout, idle.LastCause);

        await server.Stop();
        await a.WaitFor("Disconnected");
        Assert.Equal(DisconnectCause.ConnectionLost, a.LastCause);
        Assert.False(a.Client.IsConnected);
    }

    [Fact]
    public async Task Connecting_to_nothing_reports_connection_failed_then_disconnected()
    {
        var c = new TestClient(new Uri($"http://127.0.0.1:{Ports.Free()}"), "n1");
        Assert.True(c.Client.Connect("n1"));
        // Refused because the first attempt is still under way; the exact event list below shows
        // that the second call added nothing.
        Assert.False(c.Client.Connect("n1"));
        await c.WaitFor("Disconnected");
        Assert.Equal(["ConnectionFailed", "Disconnected"], c.Events);
        Assert.False(c.Client.JoinRandomRoom());
        c.Client.Dispose();
    }
}
