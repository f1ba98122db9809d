/*
 * Runs part of the load in a separate dotnet process and carries the measurements back to the
 * parent. Start launches this same assembly with --child, and RunChild is what then runs in the
 * new process. The two sides talk in lines over the redirected streams: the child prints READY,
 * the parent answers GO, the child prints RESULT and holds its connections until END. In the
 * parent, the output handler completes the two tasks that Ready and Result wait on, so the calls
 * go Ready, Go, Result, End, DisposeAsync.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quarn.Rooms.Load;

/// <summary>
/// A generator child process. It says READY n once its pairs are set up, starts exchanging on a
/// GO line, and ends with one RESULT line: counts, frame times and a latency histogram.
/// </summary>
internal sealed class Worker : IAsyncDisposable
{
    /// <summary>
    /// A histogram bucket is 1/20 ms, or 0.05 ms, wide. Both directions use this: 1.23 ms goes to
    /// bucket 24 (1.23 * 20 = 24.6, cut to 24) and comes back as 24.5 / 20 = 1.225 ms.
    /// </summary>
    private const double BucketsPerMs = 20;
    private readonly Process _process;
    private readonly TaskCompletionSource<int> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<ChildResult> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Worker(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the child's output. Ready then yields 0 while Result
            // throws; a task already completed by its line keeps its value, so a normal exit
            // changes nothing.
            if (e.Data is null) { _ready.TrySetResult(0); _result.TrySetException(new InvalidOperationException("worker ended")); return; }
            if (e.Data.StartsWith("READY ", StringComparison.Ordinal)) _ready.TrySetResult(int.Parse(e.Data[6..], CultureInfo.InvariantCulture));
            else if (e.Data.StartsWith("RESULT ", StringComparison.Ordinal)) _result.TrySetResult(JsonSerializer.Deserialize<ChildResult>(e.Data[7..])!);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("worker: " + e.Data); };
        // Reading starts once both handlers are attached, so no early line is missed. The error
        // stream must be drained too, or a child that fills its pipe would block.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// The histograms map a bucket number to its count of samples. Null stands for NaN in the drop
    /// times, because JSON numbers have no NaN.
    /// </summary>
    public sealed record ChildResult(long Sent, long Received, long Frames, double FrameMsTotal, double FrameMsMax, double Elapsed, double GcPauseMs, Dictionary<int, int> Histogram, long Dropped = 0, Dictionary<int, int>? LagHistogram = null,
        Dictionary<string, long>? DropCauses = null, double? FirstDropSeconds = null, double? LastDropSeconds = null)
    {
        /// <summary>
        /// Built anew at each read: a bucket becomes as many equal samples as it counted, placed at
        /// its middle. Keep the object rather than read the property repeatedly.
        /// </summary>
        public Stats Stats
        {
            get
            {
                var s = new Stats
                {
                    Sent = Sent, Received = Received, Dropped = Dropped, Frames = Frames, FrameMsTotal = FrameMsTotal, FrameMsMax = FrameMsMax,
                    FirstDropSeconds = FirstDropSeconds ?? double.NaN, LastDropSeconds = LastDropSeconds ?? double.NaN,
                };
                foreach (var (cause, n) in DropCauses ?? []) s.DropCauses[cause] = n;
                foreach (var (bucket, n) in Histogram)
                    for (var i = 0; i < n; i++) s.LatenciesMs.Add((bucket + 0.5) / BucketsPerMs);
                foreach (var (bucket, n) in LagHistogram ?? [])
                    for (var i = 0; i < n; i++) s.LagMs.Add((bucket + 0.5) / BucketsPerMs);
                return s;
            }
        }
    }

    /// <summary>
    /// The argument order is a contract with RunChild, which reads by index: kind is a[1], count
    /// a[3], seconds a[7]. Both sides use the invariant culture, so a decimal comma cannot come
    /// between them.
    /// </summary>
    public static Task<Worker> Start(string kind, Uri server, int count, Args o)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Several processes share the generator's cores: one server GC per process would put each process's
        // collector threads on all of them at once, and stall every frame loop. A workstation GC with a large
        // young generation collects seldom and briefly.
        info.Environment["DOTNET_gcServer"] = "0";
        info.Environment["DOTNET_GCgen0size"] = "0x4000000";
        foreach (var a in new[]
                 {
                     typeof(Worker).Assembly.Location, "--child", kind, server.ToString(), count.ToString(CultureInfo.InvariantCulture),
                     o.WritesPerSecond.ToString(CultureInfo.InvariantCulture), o.Loops.ToString(CultureInfo.InvariantCulture),
                     o.SetupSeconds.ToString(CultureInfo.InvariantCulture), o.Seconds.ToString(CultureInfo.InvariantCulture),
                 })
            info.ArgumentList.Add(a);
        return Task.FromResult(new Worker(Process.Start(info) ?? throw new InvalidOperationException("worker did not start")));
    }

    /// <summary>CPU time this generator process has used so far.</summary>
    public TimeSpan Cpu()
    {
        // Process caches its figures, so without Refresh a later call could return an old time. An
        // ended process gives zero, which is lower than its earlier readings.
        _process.Refresh();
        return _process.HasExited ? TimeSpan.Zero : _process.TotalProcessorTime;
    }

    public Task<int> Ready(TimeSpan timeout) => _ready.Task.WaitAsync(timeout);

    public Task Go() => Say("GO");

    /// <summary>Lets the worker close its connections (after the server's memory has been read).</summary>
    public Task End() => Say("END");

    private async Task Say(string line)
    {
        try
        {
            await _process.StandardInput.WriteLineAsync(line);
            await _process.StandardInput.FlushAsync();
        }
        catch (IOException)
        {
            // The worker has ended; its missing result says so.
        }
    }

    public Task<ChildResult> Result(TimeSpan timeout) => _result.Task.WaitAsync(timeout);

    public async ValueTask DisposeAsync()
    {
        // The child normally leaves by itself after END. One still waiting for a line is killed
        // after 20 seconds, together with its own children.
        if (!_process.HasExited && !_process.WaitForExit(TimeSpan.FromSeconds(20))) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    /// <summary>The child's side: --child kind uri count rate loops setupSeconds seconds.</summary>
    public static async Task<int> RunChild(string[] a)
    {
        var (kind, uri, count) = (a[1], new Uri(a[2]), int.Parse(a[3], CultureInfo.InvariantCulture));
        var rate = double.Parse(a[4], CultureInfo.InvariantCulture);
        var o = new Args([count], int.Parse(a[7], CultureInfo.InvariantCulture), rate, int.Parse(a[5], CultureInfo.InvariantCulture),
            int.Parse(a[6], CultureInfo.InvariantCulture), "", 1);
        // An unknown kind is not refused: it runs the plain relay pair.
        Func<Pair> make = kind switch
        {
            "rooms" => () => new RoomPair(uri, "load", rate),
            "rooms-mp" => () => new RoomPair(uri, "load", rate, messagePack: true),
            "raw" => () => new RawRoomPair(uri, rate),
            "ws-rooms" => () => new WsRoomPair(uri, rate),
            "ws-relay" => () => new WsRelayPair(uri, rate),
            _ => () => new RelayPair(uri, rate),
        };
        using var g = await Generator.SetUp(count, o, make);
        Console.WriteLine($"READY {g.Ready}");
        // The wait outlasts the set-up time by two minutes. A closed input gives null, which like
        // any line but GO ends the child without a RESULT.
        var go = await Console.In.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(o.SetupSeconds + 120));
        if (go != "GO") return 1;
        // Pause time counts from process start, so this reading is subtracted to leave the pauses
        // of the exchange alone.
        var pause0 = GC.GetTotalPauseDuration();
        var (stats, elapsed, _) = await g.Exchange(o.Seconds);
        static Dictionary<int, int> Histogram(List<double> ms) => ms.GroupBy(x => (int)(x * BucketsPerMs)).ToDictionary(x => x.Key, x => x.Count());
        var result = new ChildResult(stats.Sent, stats.Received, stats.Frames, stats.FrameMsTotal, stats.FrameMsMax, elapsed,
            (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds, Histogram(stats.LatenciesMs), stats.Dropped, Histogram(stats.LagMs), stats.DropCauses,
            double.IsNaN(stats.FirstDropSeconds) ? null : stats.FirstDropSeconds, double.IsNaN(stats.LastDropSeconds) ? null : stats.LastDropSeconds);
        // The serializer's default output has no line breaks, which the parent's line-by-line
        // reading depends on.
        Console.WriteLine("RESULT " + JsonSerializer.Serialize(result));
        // Connections stay open until the parent has measured the server.
        await Console.In.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120));
        return 0;
    }
}
