/*
 * Measures how long a move takes from one side's board to the other's through a room server, and
 * compares it with a bare relay on the same server. GamePath plays whole matches between two
 * BenchSide objects, RelayPath passes numbered payloads back and forth, and both run on Loops, so
 * that frame waiting weighs on both alike. Each returns its latencies in milliseconds, sorted
 * ascending, which P and Report rely on. The two paths run one after the other and do not compete
 * for the machine.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quarn.OnlineBench;
using Quarn.Rooms.Load;

// From one side's drop to the piece on the other side's board, through a real room server on
// loopback, beside the bare relay hub of the room service's load benchmark in the same run. Both
// sides run frame loops of their own at 60 frames a second, as two game windows would.
var moves = Arg("--moves", 200);
var fps = Arg("--fps", 60);
var frame = 1.0 / fps;
await using var server = await ServerProcess.Start(ServerDll());
Console.WriteLine($"server {server.Uri}, {moves} moves, {fps} frames a second on each side");

var game = await GamePath(server.Uri, moves, frame);
var relay = await RelayPath(server.Uri, moves, frame);
Report("relay (baseline)", relay);
Report("game", game);
// These are differences between percentiles of two separate runs, not percentiles of paired
// differences.
double p50 = P(game, 0.5) - P(relay, 0.5), p99 = P(game, 0.99) - P(relay, 0.99);
Console.WriteLine($"game - relay: p50 {p50:0.0} ms ({p50 / (frame * 1000):0.00} frames), p99 {p99:0.0} ms ({p99 / (frame * 1000):0.00} frames); " +
                  $"ratio p50 {P(game, 0.5) / P(relay, 0.5):0.00}, p99 {P(game, 0.99) / P(relay, 0.99):0.00}");
Console.WriteLine("goal: the game within one frame of the relay");
return 0;

static int Arg(string name, int fallback)
{
    var a = Environment.GetCommandLineArgs();
    var i = Array.IndexOf(a, name);
    // A missing, unreadable, zero or negative value gives the fallback, so frame never divides by
    // zero.
    return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], out var v) && v > 0 ? v : fallback;
}

static string ServerDll()
{
    var a = Environment.GetCommandLineArgs();
    var i = Array.IndexOf(a, "--server-dll");
    if (i >= 0 && i + 1 < a.Length) return a[i + 1];
    // Without the option, climbs from the program's folder to the one holding Quarn.slnx and
    // expects a Release build of the server below it.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quarn.slnx"))) dir = dir.Parent;
    if (dir is null) throw new InvalidOperationException("run from the repository, or pass --server-dll");
    return Path.Combine(dir.FullName, "src", "Quarn.RoomServer", "bin", "Release", "net10.0", "Quarn.RoomServer.dll");
}

static double P(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

static void Report(string name, List<double> ms) =>
    Console.WriteLine($"{name,-17} n {ms.Count,4}  p50 {P(ms, 0.5),6:0.0} ms  p99 {P(ms, 0.99),6:0.0} ms  max {ms[^1],6:0.0} ms");

// Two frame loops, one a side, each with its own phase.
static void Loops(Action<int, float> step, Func<bool> done, double frame)
{
    var threads = Enumerable.Range(0, 2).Select(side => new Thread(() =>
    {
        var clock = Stopwatch.StartNew();
        // Side 1 starts half a frame later: at 60 frames a second, 16.7 ms a frame, that is 8 ms.
        Thread.Sleep(side * (int)(frame * 500));
        double next = clock.Elapsed.TotalSeconds, last = next;
        while (!done())
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now < next)
            {
                // Sleeps at most 2 ms at a time, so the loop comes close to its due time and looks
                // at done often.
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(next - now, 0.002)));
                continue;
            }
            step(side, (float)(now - last));
            last = now;
            // Advances from the planned time, not from now, so a late frame does not shift the
            // ones after it.
            next += frame;
        }
    }) { IsBackground = true }).ToList();
    threads.ForEach(t => t.Start());
    // Blocks until both loops end; callers may then read results and dispose without a frame still
    // running.
    threads.ForEach(t => t.Join());
}

// Loops blocks its caller, so the whole path runs on a pool thread.
static Task<List<double>> GamePath(Uri server, int moves, double frame) => Task.Run(() =>
{
    var latencies = new ConcurrentBag<double>();
    int pair = 0;
    var deadline = Stopwatch.StartNew();
    // Checked only between matches, so the last match can take the count past moves, and the time
    // limit can leave it short.
    while (latencies.Count < moves && deadline.Elapsed < TimeSpan.FromMinutes(5))
    {
        // One fresh room for each match: a 5 x 5 stage, its moves timed from drop to arrival.
        var sent = new ConcurrentDictionary<int, long>();
        // Cycles through stages 1 to 4: pair 3 gets 4 and pair 4 gets 1 again.
        int stage = 1 + pair % 4;
        BenchSide? a = null, b = null;
        // The play log count identifies a move on both sides: the fifth move is stored under 5 by
        // its sender and looked up under 5 once the receiver has applied it.
        a = new BenchSide(server, "A", stage, 2 * pair + 1, m => sent[a!.Quarn!.playlog.Count] = Stopwatch.GetTimestamp(),
            m => { if (sent.TryGetValue(a!.Quarn!.playlog.Count, out var t)) latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds); });
        b = new BenchSide(server, "B", stage, 2 * pair + 2, m => sent[b!.Quarn!.playlog.Count] = Stopwatch.GetTimestamp(),
            m => { if (sent.TryGetValue(b!.Quarn!.playlog.Count, out var t)) latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds); });
        BenchSide[] sides = [a, b];
        a.Start();
        b.Start();
        var match = Stopwatch.StartNew();
        // The limit of 60 seconds keeps a match that never closes from holding up the run.
        Loops((side, dt) => sides[side].Frame(dt), () => (a.Done && b.Done) || match.Elapsed > TimeSpan.FromSeconds(60), frame);
        a.Dispose();
        b.Dispose();
        pair++;
    }
    var list = latencies.ToList();
    list.Sort();
    return list;
});

static async Task<List<double>> RelayPath(Uri server, int moves, double frame)
{
    var inbox = new[] { new ConcurrentQueue<byte[]>(), new ConcurrentQueue<byte[]>() };
    var connections = new HubConnection[2];
    var ids = new string[2];
    for (int side = 0; side < 2; side++)
    {
        // A local for each pass, so the handler keeps its own queue; capturing side would read the
        // loop's later value.
        var box = inbox[side];
        connections[side] = new HubConnectionBuilder()
            .WithUrl(new Uri(server, "/bench/relay"), o =>
            {
                // Skipping negotiation works only when WebSockets is the sole transport.
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .Build();
        // Only queued here, so the payload waits for the receiver's next frame, as a move in the
        // game does.
        connections[side].On<byte[]>("Relay", p => box.Enqueue(p));
        await connections[side].StartAsync();
        ids[side] = await connections[side].InvokeAsync<string>("WhoAmI");
    }
    var sent = new ConcurrentDictionary<int, long>();
    var latencies = new ConcurrentBag<double>();
    int next = 0, received = 0;
    // The sides take turns as in a match: a side sends its next write once it has the other's.
    Loops((side, dt) =>
    {
        while (inbox[side].TryDequeue(out var p))
        {
            // The first four bytes carry the write's number, the key to its send time.
            var n = BitConverter.ToInt32(p);
            if (sent.TryGetValue(n, out var t)) latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            Interlocked.Increment(ref received);
        }
        int mine = Volatile.Read(ref next);
        // Even numbers belong to side 0, odd ones to side 1. After write 0, next is 1, and side 1
        // sends only once received is 1 too, so one write is under way at a time.
        if (mine % 2 == side && Volatile.Read(ref received) == mine && mine < moves)
        {
            var payload = new byte[4 + 13];
            BitConverter.TryWriteBytes(payload, mine);
            // Stored before sending, or a quick arrival could find no start time.
            sent[mine] = Stopwatch.GetTimestamp();
            Interlocked.Increment(ref next);
            // Not awaited, so the frame loop keeps its pace while the write goes out.
            _ = connections[side].SendAsync("Forward", ids[1 - side], payload);
        }
    }, () => Volatile.Read(ref received) >= moves, frame);
    foreach (var c in connections) await c.DisposeAsync();
    var list = latencies.ToList();
    list.Sort();
    return list;
}
