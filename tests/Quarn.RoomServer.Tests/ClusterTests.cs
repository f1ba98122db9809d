/*
 * Checks that a match works when its members are spread over two servers, or have to move from one
 * to the other. The servers form a cluster either by giving the second the silo port of the first,
 * which must then start first, or through a Redis process that the test runs itself; both need the
 * same cluster id. Exchange plays complete matches between two clients, and Turns plays a plain
 * run of alternating moves for the shutdown test. Each test body sits in a try whose exception
 * filter, Dump, prints the server logs on failure.
 */
using Microsoft.Extensions.DependencyInjection;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Gateway;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Two silos on one machine (development clustering); the two members sit on different gateways.</summary>
public sealed class ClusterTests
{
    [Fact]
    public async Task Members_on_different_silos_play_a_whole_exchange()
    {
        // The random part keeps this pair of servers from sharing a cluster id with another run on
        // the same machine.
        var cluster = "two-" + Guid.NewGuid().ToString("N");
        await using var first = await TestServer.Start(primarySiloPort: null, clusterId: cluster, settings: null, developmentPrimary: true);
        await using var second = await TestServer.Start(primarySiloPort: first.SiloPort, clusterId: cluster);
        const string v = "c1";
        await using var a = await TestClient.Connected(first.Uri, v);
        await using var b = await TestClient.Connected(second.Uri, v);

        try
        {
            await Exchange(a, b);
        }
        catch (Exception) when (Dump(first, second))
        {
            throw;
        }
    }

    [Fact]
    public async Task A_node_shut_down_mid_match_sends_its_members_to_the_other_node_to_finish()
    {
        var cluster = "drain-" + Guid.NewGuid().ToString("N");
        await using var first = await TestServer.Start(clusterId: cluster, developmentPrimary: true);
        // Not declared with await using, because the test stops this server midway; the finally
        // block disposes it on every path.
        var second = await TestServer.Start(primarySiloPort: first.SiloPort, clusterId: cluster);
        const string v = "d1";
        const string name = "Private-drain-pw";
        // Fixed up front since the same two users connect more than once, and a seat is given back
        // to the matching id and secret.
        var (aId, aSecret, bId, bSecret) = ("drain-a", AuthValuesSecret(), "drain-b", AuthValuesSecret());
        try
        {
            // The room is made through the first node (and lives there); then the match runs through the second.
            await using (var maker = await TestClient.Connected(first.Uri, v, aId, aSecret))
                Assert.Equal(RoomError.None, await maker.Enter(c => c.CreateRoom(name, Opts.Room(visible: false, playerTtl: 60_000, emptyTtl: 60_000))));
            var a = await TestClient.Connected(second.Uri, v, aId, aSecret);
            var b = await TestClient.Connected(second.Uri, v, bId, bSecret);
            // The maker is disposed by now, so the room stands empty and lives on through
            // emptyTtl, while playerTtl holds seat 1. Using the maker's id and secret, a takes
            // that seat, and b becomes actor 2.
            Assert.Equal(RoomError.None, await a.Enter(c => c.RejoinRoom(name)));
            Assert.Equal(RoomError.None, await b.Enter(c => c.JoinRoom(name)));
            await Turns(a, b, 1, 4);

            using var http = new HttpClient { BaseAddress = second.Uri };
            // Healthy before the drain, so the 503 below can be put down to the drain.
            Assert.True((await http.GetAsync("/healthz")).IsSuccessStatusCode);
            // What the shutdown does first: close the connections, refuse new ones, report unhealthy.
            await second.Services.GetRequiredService<GatewayObserver>().Drain(TestClient.Timeout, CancellationToken.None);
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/healthz")).StatusCode);
            // A connection opened after the drain must be closed by the server; the wait throws a
            // timeout if it stays open.
            await using (var late = await RawClient.Open(second.Uri))
                await late.Closed.Task.WaitAsync(TestClient.Timeout);
            await second.Stop();
            await a.Until(() => a.Client.State == Rooms.ClientState.Disconnected, "a dropped by the drain");
            await b.Until(() => b.Client.State == Rooms.ClientState.Disconnected, "b dropped by the drain");
            // Disposed by hand, as the same users come back below as a2 and b2.
            a.Client.Dispose();
            b.Client.Dispose();

            // Both come back through the first node within their time-to-live and finish the match.
            await using var a2 = await TestClient.Connected(first.Uri, v, aId, aSecret);
            await using var b2 = await TestClient.Connected(first.Uri, v, bId, bSecret);
            Assert.Equal(RoomError.None, await a2.Enter(c => c.RejoinRoom(name)));
            // The room heard of b's departure before the node went: its seat waits, inactive.
            Assert.True(a2.Room.Member(2)!.IsInactive);
            Assert.Equal(RoomError.None, await b2.Enter(c => c.RejoinRoom(name)));
            // In turns 1 to 4 b moved last, with turn 4, so its value must have outlived the node
            // it was written through. Turn 5 then falls to a2 and the alternation goes on
            // unbroken.
            Assert.Equal(4, a2.Room.Member(b2.Me.Actor)!.Properties["Turn"].I);
            await Turns(a2, b2, 5, 8);
            Assert.True(a2.Room.SetProperty("Match", 1));
            await b2.Until(() => b2.Room.Properties.ContainsKey("Match"), "the match's end");
        }
        catch (Exception) when (Dump(first, second))
        {
            throw;
        }
        finally
        {
            await second.DisposeAsync();
        }
    }

    private static string AuthValuesSecret() => Rooms.AuthValues.CreateSecret();

    /// <summary>
    /// Odd turns belong to a and even ones to b: turn 5 gives (5 - 1) % 2 = 0, which is a. Each
    /// move waits until the other side has seen it, so a turn never starts before the last one has
    /// crossed over.
    /// </summary>
    private static async Task Turns(TestClient a, TestClient b, int from, int to)
    {
        var players = new[] { a, b };
        for (var turn = from; turn <= to; turn++)
        {
            var mover = players[(turn - 1) % 2];
            var watcher = players[turn % 2];
            Assert.True(mover.Me.SetProperties(new Dictionary<string, PropertyValue?> { ["Mvs"] = new[] { (byte)turn }, ["Turn"] = turn }));
            await watcher.Until(() => watcher.Room.Member(mover.Me.Actor)!.Properties.TryGetValue("Turn", out var t) && t.I == turn, $"turn {turn}");
        }
    }

    [Fact]
    public async Task Members_on_silos_of_a_redis_cluster_play_a_whole_exchange()
    {
        // Without the binary the test fails with an install hint; it isn't skipped.
        Assert.True(File.Exists("/usr/bin/redis-server"), "redis-server is needed (apt-get install redis-server)");
        var port = Ports.Free();
        var start = new System.Diagnostics.ProcessStartInfo("/usr/bin/redis-server")
        {
            ArgumentList = { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var redis = System.Diagnostics.Process.Start(start)!;
        // The output is redirected, so it must be read: a full pipe would block the Redis process.
        // The empty handlers discard what arrives.
        redis.OutputDataReceived += (_, _) => { };
        redis.ErrorDataReceived += (_, _) => { };
        redis.BeginOutputReadLine();
        redis.BeginErrorReadLine();
        try
        {
            // Process.Start returns before Redis listens, and the servers need it from their
            // start.
            await WaitForPort(port);
            var cluster = "redis-" + Guid.NewGuid().ToString("N");
            var settings = new Dictionary<string, string>
            {
                ["Cluster:Mode"] = "Redis",
                ["Cluster:RedisConnectionString"] = $"127.0.0.1:{port}",
            };
            // No silo port is passed on here; the two servers find each other through Redis under
            // the shared cluster id.
            await using var first = await TestServer.Start(settings, clusterId: cluster);
            await using var second = await TestServer.Start(settings, clusterId: cluster);
            await using var a = await TestClient.Connected(first.Uri, "r1");
            await using var b = await TestClient.Connected(second.Uri, "r1");
            try
            {
                await Exchange(a, b);
            }
            catch (Exception) when (Dump(first, second))
            {
                throw;
            }
        }
        finally
        {
            // The servers and clients are declared inside the try block, so they are disposed
            // before this runs and Redis outlasts them.
            redis.Kill();
            await redis.WaitForExitAsync().WaitAsync(TestClient.Timeout);
        }
    }

    /// <summary>
    /// Tries to connect every 50 ms. A refused connection is swallowed while the deadline lies
    /// ahead; after it the filter no longer matches and the SocketException reaches the test.
    /// </summary>
    private static async Task WaitForPort(int port)
    {
        var deadline = DateTime.UtcNow + TestClient.Timeout;
        while (true)
        {
            try
            {
                using var tcp = new System.Net.Sockets.TcpClient();
                await tcp.ConnectAsync(System.Net.IPAddress.Loopback, port);
                return;
            }
            catch (System.Net.Sockets.SocketException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
    }

    // On failure the servers' logs are the first thing to read.
    private static bool Dump(TestServer first, TestServer second)
    {
        foreach (var line in first.Logs.Lines.Concat(second.Logs.Lines).Where(l => !l.StartsWith("Debug") && !l.StartsWith("Information")))
            Console.WriteLine(line);
        // Returning false makes the filter decline, so the exception travels on as if uncaught.
        // Dump runs for its printing, while both servers still exist, since they are declared
        // outside the try.
        return false;
    }

    /// <summary>
    /// Expects two connected clients that are in no room, and leaves them that way after each round
    /// so that the next can enter. In every room a is the creator, actor 1 and first master, and b
    /// is actor 2.
    /// </summary>
    private static async Task Exchange(TestClient a, TestClient b)
    {
        // Several rooms, one after another, each with the whole life of a match.
        for (var round = 0; round < 4; round++)
        {
            var name = $"Private-{round}-pw";
            Assert.Equal(RoomError.None, await a.Enter(c => c.JoinOrCreateRoom(name, Opts.Room(open: false, visible: false, playerTtl: 60_000, props: new() { ["Stage"] = round }))));
            // The room exists but is closed, so JoinOrCreateRoom must report that and not make a
            // second room of the same name.
            Assert.Equal(RoomError.RoomClosed, await b.Enter(c => c.JoinOrCreateRoom(name, Opts.Room())));
            // The wait below sends a join whenever b is connected and outside a room. Its "&&
            // false" keeps a request that was merely sent from counting as success; InRoom alone
            // ends the wait.
            Assert.True(a.Room.SetOpen(true));
            // The opening and the join travel on different connections: retry as the game does.
            await b.Until(() => b.Client.InRoom || (b.Client.State == Rooms.ClientState.Connected && b.Client.JoinOrCreateRoom(name, Opts.Room()) && false), "joined once open");
            await a.WaitFor("Entered:2");
            Assert.Equal(PropertyValue.FromInt(round), b.Room.Properties["Stage"]);

            // The three keys go in one write, so seeing SndID on the other side means that First
            // and FstID are there as well.
            Assert.True(a.Room.SetProperties(new Dictionary<string, PropertyValue?> { ["First"] = 1, ["FstID"] = a.Client.Auth!.UserId, ["SndID"] = b.Client.Auth!.UserId }));
            await b.Until(() => b.Room.Properties.ContainsKey("SndID"), "room ids");
            var moves = new[] { new List<byte>(), new List<byte>() };
            var players = new[] { a, b };
            for (var turn = 1; turn <= 10; turn++)
            {
                var mover = players[(turn - 1) % 2];
                var watcher = players[turn % 2];
                var mine = moves[(turn - 1) % 2];
                // Each player sends its whole list every time, not just the new move. The values
                // are turn * 8 + 1, so a sends 9, then 9 and 25, and b starts with 17; the last,
                // 81, still fits a byte.
                mine.Add((byte)(turn * 8 + 1));
                Assert.True(mover.Me.SetProperties(new Dictionary<string, PropertyValue?> { ["Mvs"] = mine.ToArray(), ["Turn"] = turn }));
                // Mvs and Turn travel in the same write, so once the turn number shows, the move
                // list read next belongs to it.
                await watcher.Until(() => watcher.Room.Member(mover.Me.Actor)!.Properties.TryGetValue("Turn", out var t) && t.I == turn, $"turn {turn}");
                Assert.True(watcher.Room.Member(mover.Me.Actor)!.Properties["Mvs"].TryGetBytes(out var seen));
                Assert.Equal(mine, seen);
                // The watcher marks the turn on its own seat too. After turn 1 b holds 1, and the
                // next wait looks for 2, so this mark can't pass for b's move.
                Assert.True(watcher.Me.SetProperty("Turn", turn));
            }
            Assert.True(a.Room.SetProperty("Match", 1));
            Assert.True(b.Me.AddScore(1));
            await b.Until(() => b.Room.Properties.ContainsKey("Match"), "match count");
            await a.Until(() => a.Room.Member(2)!.Score == 1, "score");

            // The master leaves as inactive: mastership crosses to the other silo's member.
            await a.Leave(true);
            await b.WaitFor("Master:2");
            await b.Until(() => b.Room.Member(1)!.IsInactive, "inactive master");
            // The seat was kept by playerTtl, so a returns as actor 1, but mastership stays with
            // b.
            Assert.Equal(RoomError.None, await a.Enter(c => c.RejoinRoom(name)));
            await b.WaitFor("Entered:1");
            Assert.False(a.Me.IsMaster);
            // Leave(false) ends the stay without keeping a seat, unlike the Leave(true) above.
            await a.Leave(false);
            await b.Leave(false);
        }
    }
}
