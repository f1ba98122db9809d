/*
 * Holds one constant load on a single server for minutes or hours to show whether its memory or
 * handles grow. Run parses its own options, starts the server and the workers, and releases the
 * workers together once all have reported ready. While their results are pending it samples the
 * server at a fixed interval, printing and keeping each sample. When the workers finish, it prints
 * the merged write, drop and latency figures, and Summarize compares early samples with late ones.
 * No pass or fail is decided: the ratios are left to the reader.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quarn.Rooms.Load;

/// <summary>
/// A steady load held for a long time: the server's managed heap, resident memory and open handles
/// are sampled throughout, and the last samples are set against those taken once it has warmed up.
/// </summary>
internal static class Soak
{
    public static async Task<int> Run(string[] args)
    {
        int minutes = 30, rooms = 1000, workers = 2, loops = 2, sampleSeconds = 30, warmMinutes = 5;
        double rate = 2;
        string? dll = null;
        for (var i = 1; i < args.Length; i += 2)
        {
            // A name without a value gets an empty string, which the number parsers reject with an
            // exception.
            string v = i + 1 < args.Length ? args[i + 1] : "";
            // The minutes stand alone at index 1, without a name. Stepping i back to 0 lets the
            // loop's += 2 land on 2, where the name and value pairs begin.
            if (i == 1) { minutes = Math.Clamp(int.Parse(args[1], CultureInfo.InvariantCulture), 1, 24 * 60); i--; continue; }
            switch (args[i])
            {
                case "--rooms": rooms = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--workers": workers = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 16); break;
                case "--loops": loops = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 64); break;
                case "--rate": rate = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--sample-seconds": sampleSeconds = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 600); break;
                // Capped below the run's length so that time remains after the warm-up: a 10
                // minute run allows at most 9. The cap uses minutes, which is already set because
                // it is parsed first.
                case "--warm-minutes": warmMinutes = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 0, minutes - 1); break;
                case "--server-dll": dll = v; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        // Whatever the soak has no option for, such as SetupSeconds, keeps the normal run's
        // default.
        var defaults = Args.Parse([]);
        var o = defaults with { Steps = [rooms], Seconds = minutes * 60, WritesPerSecond = rate, Loops = loops, Workers = workers, ServerDll = dll ?? defaults.ServerDll };
        Console.WriteLine($"soak: {rooms} rooms, {rate} writes/s per member, {minutes} min, a sample every {sampleSeconds} s, warm after {warmMinutes} min");
        await using var server = await ServerProcess.Start(o.ServerDll);
        var started = await Task.WhenAll(Enumerable.Range(0, workers).Select(w =>
            Worker.Start("rooms", server.Uri, rooms / workers + (w < rooms % workers ? 1 : 0), o)));
        try
        {
            int ready = (await Task.WhenAll(started.Select(w => w.Ready(TimeSpan.FromSeconds(o.SetupSeconds + 30))))).Sum();
            Console.WriteLine($"ready: {ready} of {rooms} rooms");
            foreach (var w in started) await w.Go();
            // Deliberately not awaited here: the task runs alongside the sampling, and its
            // completion is what ends the loop below.
            var results = Task.WhenAll(started.Select(w => w.Result(TimeSpan.FromSeconds(o.Seconds + 120))));

            Console.WriteLine("minute  heap MB   RSS MB  handles  connections  GC pause ms");
            var samples = new List<(double Minute, double Heap, double Rss, int Handles)>();
            var clock = Stopwatch.StartNew();
            while (!results.IsCompleted)
            {
                // Wakes at the next sample time or as soon as the workers finish, whichever comes
                // first. The check that follows then skips a sample that would show the server
                // after its load has ended.
                await Task.WhenAny(results, Task.Delay(TimeSpan.FromSeconds(sampleSeconds)));
                if (results.IsCompleted) break;
                var st = await server.Stats();
                var s = (clock.Elapsed.TotalMinutes, st.HeapBytes / 1048576.0, server.ResidentBytes() / 1048576.0, server.HandleCount());
                samples.Add(s);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Item1,6:F1} {s.Item2,8:F1} {s.Item3,8:F1} {s.Item4,8} {st.Connections,12} {st.GcPauseMs,12:F0}"));
            }
            // A failed or timed-out worker also completes the task and ends the loop; its
            // exception surfaces here.
            var r = await results;
            long sent = r.Sum(x => x.Sent), received = r.Sum(x => x.Received);
            var stats = Stats.Merge(r.Select(x => x.Stats));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"writes sent {sent}, relayed {received}, lost {sent - received}; {stats.Dropped} pairs dropped; relay p50 {stats.Percentile(0.5):F2} ms, p99 {stats.Percentile(0.99):F2} ms"));
            // The drop times are NaN when nothing was dropped, so they are printed only when there
            // were drops.
            if (stats.Dropped > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"drops between minute {stats.FirstDropSeconds / 60:F1} and {stats.LastDropSeconds / 60:F1}; the players' disconnect causes: {string.Join(", ", stats.DropCauses.Select(c => $"{c.Key} {c.Value}"))}"));
            // LagPercentile(1) is the maximum, because its index is capped at the last element of
            // the sorted list. Math.Max(1, …) avoids dividing by zero when no frame ran.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"generator frame loop: {stats.Frames} passes, mean {stats.FrameMsTotal / Math.Max(1, stats.Frames):F2} ms, longest {stats.FrameMsMax:F0} ms; writes left late by p99 {stats.LagPercentile(0.99):F1} ms, at most {stats.LagPercentile(1):F0} ms"));
            Summarize(samples, warmMinutes);
            foreach (var w in started) await w.End();
            return 0;
        }
        finally
        {
            // Runs after End on success and also after any failure, so that no worker process is
            // left behind.
            foreach (var w in started) await w.DisposeAsync();
        }
    }

    /// <summary>The mean of the last fifth of the run against the first samples after warm-up.</summary>
    private static void Summarize(List<(double Minute, double Heap, double Rss, int Handles)> samples, int warmMinutes)
    {
        var warm = samples.Where(s => s.Minute >= warmMinutes).ToList();
        // Each side of the comparison needs at least two samples, so with fewer than four the two
        // groups would overlap.
        if (warm.Count < 4)
        {
            Console.WriteLine("too few samples after warm-up to compare");
            return;
        }
        // A 30 minute run sampled every 30 s with 5 minutes of warm-up leaves about 50 samples, so
        // 10 are averaged on each side, or roughly 5 minutes. With 8 samples the floor of 2
        // applies.
        int n = Math.Max(2, warm.Count / 5);
        var (first, last) = (warm.Take(n).ToList(), warm.TakeLast(n).ToList());
        foreach (var (name, pick) in new (string, Func<(double Minute, double Heap, double Rss, int Handles), double>)[]
                 { ("managed heap", s => s.Heap), ("RSS", s => s.Rss), ("handles", s => s.Handles) })
        {
            // Averaging evens out single spikes. A ratio near 1 means the value held steady; 1.100
            // means it ended 10% higher than just after warm-up.
            double a = first.Average(pick), b = last.Average(pick);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-13} after warm-up {a,9:F1}  at the end {b,9:F1}  ratio {b / a:F3}"));
        }
    }
}
