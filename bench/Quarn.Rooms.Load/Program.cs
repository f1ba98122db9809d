/*
 * Runs the load benchmark and judges its figures. Two leading switches hand the run to Worker or
 * Soak; otherwise Args.Parse sets the options, and each room step gets a fresh server, a warm-up,
 * one unreported round and then its phases in order. RunPhase reads the idle server, connects the
 * pairs, lets them exchange and reads the server again, either in this process or through several
 * Worker processes. Report turns the differences into a printed row and a Result.
 * WaitForNoConnections must run between phases, because each phase takes its idle figures from the
 * server as it finds it. The Results are kept until the end for the verdicts.
 */
using System.Diagnostics;
using System.Globalization;
using Quarn.Rooms.Load;

// Load generator: N rooms of two clients exchanging member-property writes as a match does,
// beside a bare SignalR relay measured in the same run. All traffic stays on loopback, and
// every phase is bounded in time.
if (args.Length > 0 && args[0] == "--child") return await Worker.RunChild(args);
// Soak.Run reads the number of minutes from args[1], so this branch is taken only when a second
// argument exists.
if (args.Length > 1 && args[0] == "--soak") return await Soak.Run(args);
var options = Args.Parse(args);
Console.WriteLine($"rooms steps: {string.Join(", ", options.Steps)}; {options.Seconds} s each; {options.WritesPerSecond} writes/s per member; {options.Loops} frame loops x {options.Workers} generator processes");
Console.WriteLine($"server: {options.ServerDll}");
Console.WriteLine();
Console.WriteLine("phase     rooms  conns  ready  sent/s   relayed/s  lost   p50 ms  p99 ms  max ms  frame avg/max ms  lag p99 ms | server RSS/room  heap/room");

var results = new List<(int Rooms, Dictionary<string, Result> Phases)>();
foreach (var rooms in options.Steps)
{
    // The server lives for one step: it is disposed at the end of the iteration, so no memory or
    // connections carry over into the next room count.
    await using var server = await ServerProcess.Start(options.ServerDll);
    await Warm(server, options);
    // One unreported round at full size: the server's heap and the JIT settle before any measured phase.
    var settle = options.Phases.Contains("ws-rooms") ? "ws-rooms" : "raw-hub";
    // Quiet means no row, no profilers and no heap snapshot. The round is cut to at most 8 s: a 15
    // s setting runs 8, a 5 s setting stays at 5.
    await RunPhase(settle, rooms, options with { Seconds = Math.Min(options.Seconds, 8) }, server, Maker(settle, server, options), quiet: true);
    await WaitForNoConnections(server);

    var measured = new Dictionary<string, Result>();
    foreach (var phase in options.Phases)
    {
        measured[phase] = await RunPhase(phase, rooms, options, server, Maker(phase, server, options));
        // The next phase's idle heap would include this phase's rooms if they were still
        // connected.
        await WaitForNoConnections(server);
    }
    results.Add((rooms, measured));
    foreach (var (service, baseline) in Comparisons(measured))
        Console.WriteLine($"          p99 ratio {service}/{baseline}: {measured[service].Stats.Percentile(0.99) / measured[baseline].Stats.Percentile(0.99):F2}");
}

Console.WriteLine();
Console.WriteLine("goal: p99 <= 25 ms and <= 2 x baseline p99; server memory < 20 KB per room; every write relayed");
foreach (var (rooms, phases) in results)
    foreach (var (service, baseline) in Comparisons(phases))
    {
        var (r, b) = (phases[service], phases[baseline]);
        var p99 = r.Stats.Percentile(0.99);
        // All conditions must hold. With p99 at 20 ms and a baseline at 9 ms the step misses,
        // since 20 is above 18, although it is under the 25 ms limit. The heap limit is 20,480
        // bytes per room; RSS is printed but does not decide.
        var ok = Meets(r, rooms) && p99 <= 2 * b.Stats.Percentile(0.99) && r.HeapPerRoom < 20 * 1024;
        Console.WriteLine($"{rooms,6} rooms, {service} vs {baseline}: p99 {p99:F1} ms vs {b.Stats.Percentile(0.99):F1} ms, heap/room {r.HeapPerRoom / 1024:F1} KB, RSS/room {r.RssPerRoom / 1024:F1} KB -> {(ok ? "meets the goal" : "misses the goal")}");
    }
foreach (var phase in options.Phases)
{
    // The knee: the largest step at which this phase still relays every write within p99 25 ms.
    var knee = results.Where(x => Meets(x.Phases[phase], x.Rooms)).Select(x => x.Rooms).DefaultIfEmpty(0).Max();
    // DefaultIfEmpty(0) makes Max return 0 instead of throwing when no step passed, and 0 is
    // printed as "none of the steps".
    Console.WriteLine($"knee {phase}: {(knee > 0 ? $"{knee} rooms" : "none of the steps")}");
}
return 0;

// Writes must match exactly, so a single lost one fails the step, as does one room that never
// became ready. Without any latencies the percentile is NaN, and NaN <= 25 is false, so an idle
// phase fails too.
static bool Meets(Result r, int rooms) => r.Stats.Percentile(0.99) <= 25 && r.Ready == rooms && r.Stats.Sent == r.Stats.Received;

// Each service phase beside the baseline reached by the same kind of client.
static IEnumerable<(string Service, string Baseline)> Comparisons(Dictionary<string, Result> m) =>
    new[] { ("rooms", "baseline"), ("rooms-mp", "baseline"), ("raw-hub", "baseline"), ("ws-rooms", "ws-relay") }
        .Where(c => m.ContainsKey(c.Item1) && m.ContainsKey(c.Item2));

static Func<Pair> Maker(string phase, ServerProcess server, Args o) => phase switch
{
    "rooms" => () => new RoomPair(server.Uri, "load", o.WritesPerSecond),
    "rooms-mp" => () => new RoomPair(server.Uri, "load", o.WritesPerSecond, messagePack: true),
    "raw-hub" => () => new RawRoomPair(server.Uri, o.WritesPerSecond),
    "ws-rooms" => () => new WsRoomPair(server.Uri, o.WritesPerSecond),
    "ws-relay" => () => new WsRelayPair(server.Uri, o.WritesPerSecond),
    _ => () => new RelayPair(server.Uri, o.WritesPerSecond),
};

// Both branches keep the same order: idle readings, setup, CPU readings, exchange, loaded
// readings, teardown. Moving a reading across one of these steps changes what the reported
// difference means.
static async Task<Result> RunPhase(string name, int count, Args o, ServerProcess server, Func<Pair> make, bool quiet = false)
{
    // Managed heap after a full collection, before and after this phase's connections (the RSS
    // figure is only telling for the first phase: a process rarely gives memory back).
    var idle = await server.Stats();
    var idleRss = server.ResidentBytes();

    int ready;
    Stats stats;
    double elapsed;
    string generatorGc;
    if (o.Workers <= 1)
    {
        // Setup is finished before the CPU readings below, so the cost of connecting is not
        // counted as cost of the exchange.
        var g = await Generator.SetUp(count, o, make);
        ready = g.Ready;
        var (gen0, srv0) = (Process.GetCurrentProcess().TotalProcessorTime, server.Cpu());
        (stats, elapsed, generatorGc) = await g.Exchange(o.Seconds);
        generatorGc += Cpu(Process.GetCurrentProcess().TotalProcessorTime - gen0, server.Cpu() - srv0, elapsed + 1, stats.Received / elapsed);
        // Memory is read while the generator still holds its pairs; after Dispose the server could
        // already have let the rooms go.
        var loadedRssLocal = server.ResidentBytes();
        var loadedLocal = await server.Stats();
        g.Dispose();
        return Report(name, count, ready, stats, elapsed, generatorGc, loadedRssLocal - idleRss, loadedLocal.HeapBytes - idle.HeapBytes, loadedLocal.GcPauseMs - idle.GcPauseMs, quiet);
    }

    // Several generator processes, so that one process's thread pool is not what is measured.
    var kind = name switch { "rooms" => "rooms", "raw-hub" => "raw", "rooms-mp" or "ws-rooms" or "ws-relay" => name, _ => "relay" };
    // The first count % Workers processes take one room more, so that the shares add up to count:
    // 1,000 rooms over 3 workers give 334, 333 and 333.
    var workers = await Task.WhenAll(Enumerable.Range(0, o.Workers).Select(w =>
        Worker.Start(kind, server.Uri, count / o.Workers + (w < count % o.Workers ? 1 : 0), o)));
    try
    {
        ready = (await Task.WhenAll(workers.Select(w => w.Ready(TimeSpan.FromSeconds(o.SetupSeconds + 30))))).Sum();
        // Adds this coordinating process to the workers, so the generator figure covers everything
        // on the client side.
        TimeSpan GeneratorCpu() => workers.Aggregate(Process.GetCurrentProcess().TotalProcessorTime, (t, w) => t + w.Cpu());
        var (gen0, srv0) = (GeneratorCpu(), server.Cpu());
        // Go is sent only after every worker has reported ready, so no worker exchanges while
        // another is still connecting.
        foreach (var w in workers) await w.Go();
        var profilers = quiet ? [] : server.Profile(name, count, o.Seconds);
        var results = await Task.WhenAll(workers.Select(w => w.Result(TimeSpan.FromSeconds(o.Seconds + 60))));
        // The recordings are waited for before the second CPU reading and before the loaded server
        // is read.
        foreach (var p in profilers) { await p.WaitForExitAsync(); p.Dispose(); }
        var (gen1, srv1) = (GeneratorCpu(), server.Cpu());
        stats = Stats.Merge(results.Select(r => r.Stats));
        // The workers run side by side, so the rates divide the merged counts by the longest
        // elapsed time rather than by the sum.
        elapsed = results.Max(r => r.Elapsed);
        generatorGc = $"generator GC {results.Sum(r => r.GcPauseMs):F0} ms paused over {o.Workers} processes"
            + Cpu(gen1 - gen0, srv1 - srv0, elapsed + 1, stats.Received / elapsed);
        var loadedRss = server.ResidentBytes();
        var loaded = await server.Stats();
        // Taken after the loaded readings, because a gcdump forces a collection in the server that
        // would otherwise show up in the GC pause figure, and before End, while the workers are
        // still there.
        if (!quiet) await server.HeapSnapshot(name, count);
        foreach (var w in workers) await w.End();
        return Report(name, count, ready, stats, elapsed, generatorGc, loadedRss - idleRss, loaded.HeapBytes - idle.HeapBytes, loaded.GcPauseMs - idle.GcPauseMs, quiet);
    }
    finally
    {
        // Also reached when a worker times out or fails, so that the generator processes do not
        // outlive the phase.
        foreach (var w in workers) await w.DisposeAsync();
    }
}

// Divides the growth by the rooms asked for, not by those that became ready. A result can be
// negative when the server holds less than it did at idle.
static Result Report(string name, int count, int ready, Stats stats, double elapsed, string generatorGc, long rssBytes, long heapBytes, double serverPause, bool quiet)
{
    var (rss, heap) = (rssBytes / (double)count, heapBytes / (double)count);
    if (quiet) return new Result(ready, stats, rss, heap);
    // The maximum is read as the last latency, which relies on the list being sorted ascending, as
    // Stats.Merge leaves it. An empty list prints NaN.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-9} {count,5} {count * 2,6} {ready,6} {stats.Sent / elapsed,8:F0} {stats.Received / elapsed,10:F0} {stats.Sent - stats.Received,6} {stats.Percentile(0.5),7:F2} {stats.Percentile(0.99),7:F2} {(stats.LatenciesMs.Count > 0 ? stats.LatenciesMs[^1] : double.NaN),7:F1} {stats.FrameMsTotal / Math.Max(1, stats.Frames),8:F2}/{stats.FrameMsMax,-7:F1} {stats.LagPercentile(0.99),10:F1} | {rss / 1024,11:F1} KB {heap / 1024,8:F1} KB | {generatorGc}, server GC {serverPause:F0} ms paused"));
    return new Result(ready, stats, rss, heap);
}

// CPU over the exchange and the second after it, in cores busy: the generator's own (all its
// processes) shows whether it, rather than the server, is the limit.
static string Cpu(TimeSpan generator, TimeSpan server, double seconds, double relayedPerSecond) => string.Create(CultureInfo.InvariantCulture,
    $"; CPU cores generator {generator.TotalSeconds / seconds:F2}, server {server.TotalSeconds / seconds:F2} ({server.TotalSeconds / seconds / Math.Max(1e-9, relayedPerSecond / 1000):F3} per 1,000 relayed/s)");

static async Task Warm(ServerProcess server, Args o)
{
    // A round of every kind first, so that start-up costs (JIT tiers, first activations) land
    // neither in the per-room memory nor in the latency of whichever phase happens to run first.
    foreach (var make in new Func<Pair>[]
             {
                 () => new RoomPair(server.Uri, "warm", o.WritesPerSecond * 4),
                 () => new RawRoomPair(server.Uri, o.WritesPerSecond * 4),
                 () => new RelayPair(server.Uri, o.WritesPerSecond * 4),
                 () => new WsRoomPair(server.Uri, o.WritesPerSecond * 4),
                 () => new WsRelayPair(server.Uri, o.WritesPerSecond * 4),
             })
    {
        var loop = new FrameLoop(99);
        var pairs = Enumerable.Range(0, 100).Select(_ => make()).ToList();
        // Pairs are added and marked as started before the loop itself starts.
        foreach (var p in pairs) { loop.Add(p); p.Started = true; }
        loop.Start();
        // Failed pairs count as settled, so one that cannot connect does not hold up the warm-up;
        // after 30 s it goes on with whatever is ready.
        var sw = Stopwatch.StartNew();
        while (pairs.Any(p => !p.Ready && !p.Failed) && sw.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(50);
        loop.Exchanging = true;
        await Task.Delay(TimeSpan.FromSeconds(4));
        // The loop is stopped before the pairs it drives are disposed.
        loop.Stop();
        foreach (var p in pairs) p.Dispose();
        await WaitForNoConnections(server);
    }
}

// Polls every 200 ms and returns without an error after 60 s, so callers cannot take a return as
// proof that the server is empty.
static async Task WaitForNoConnections(ServerProcess server)
{
    var sw = Stopwatch.StartNew();
    while ((await server.Stats()).Connections > 0 && sw.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(200);
}

/// <summary>
/// Ready counts rooms; the two per-room figures are bytes of growth over the idle server.
/// </summary>
internal sealed record Result(int Ready, Stats Stats, double RssPerRoom, double HeapPerRoom);

internal sealed record Args(int[] Steps, int Seconds, double WritesPerSecond, int Loops, int SetupSeconds, string ServerDll, int Workers)
{
    /// <summary>The phases in the order they run; a service phase always beside the baseline its clients compare with.</summary>
    public string[] Phases { get; init; } = ["rooms", "raw-hub", "baseline"];

    /// <summary>
    /// Reads the arguments as name and value pairs. Most numbers outside their range are clamped
    /// (--seconds 1000 becomes 600), while text that is not a number throws. Soak calls this with
    /// an empty array to get the defaults.
    /// </summary>
    public static Args Parse(string[] args)
    {
        int[] steps = [100, 1000, 5000];
        int seconds = 15, loops = 4, setup = 120, workers = 1;
        double rate = 2;
        string? dll = null;
        string[] phases = ["rooms", "raw-hub", "baseline"];
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--rooms": steps = v.Split(',').Select(int.Parse).ToArray(); break;
                case "--seconds": seconds = Math.Clamp(int.Parse(v), 1, 600); break;
                case "--rate": rate = Math.Clamp(double.Parse(v, CultureInfo.InvariantCulture), 0.1, 50); break;
                case "--loops": loops = Math.Clamp(int.Parse(v), 1, 64); break;
                case "--setup-seconds": setup = Math.Clamp(int.Parse(v), 5, 600); break;
                case "--server-dll": dll = v; break;
                case "--workers": workers = Math.Clamp(int.Parse(v), 1, 16); break;
                case "--phases":
                    // Results are keyed by phase name, so a name given twice is run once.
                    phases = v.Split(',').Distinct().ToArray();
                    // At least one full pair is required: "rooms,baseline" passes,
                    // "raw-hub,baseline" is refused.
                    if (phases.Any(p => p is not ("rooms" or "rooms-mp" or "raw-hub" or "baseline" or "ws-rooms" or "ws-relay"))
                        || !((phases.Contains("rooms") && phases.Contains("baseline")) || (phases.Contains("ws-rooms") && phases.Contains("ws-relay"))))
                        throw new ArgumentException("--phases: rooms, rooms-mp, raw-hub, baseline, ws-rooms, ws-relay; rooms with baseline or ws-rooms with ws-relay among them");
                    break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        // The default path is looked up only when no --server-dll was given, because the lookup
        // throws outside the repository.
        return new Args(steps, seconds, rate, loops, setup, dll ?? DefaultServerDll(), workers) { Phases = phases };
    }

    private static string DefaultServerDll()
    {
        // Climbs from the program's own directory to the one holding Quarn.slnx, so the current
        // directory does not matter. The path built from it expects a Release build of the server.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quarn.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("run from the repository, or pass --server-dll");
        return Path.Combine(dir.FullName, "src", "Quarn.RoomServer", "bin", "Release", "net10.0", "Quarn.RoomServer.dll");
    }
}
