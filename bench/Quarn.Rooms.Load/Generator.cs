using System.Diagnostics;

namespace Quarn.Rooms.Load;

/// <summary>The pairs of one generator process and the frame loops that drive them.</summary>
internal sealed class Generator : IDisposable
{
    private readonly FrameLoop[] _loops;
    private readonly List<Pair> _pairs;

    private Generator(FrameLoop[] loops, List<Pair> pairs)
    {
        _loops = loops;
        _pairs = pairs;
    }

    public int Ready => _pairs.Count(p => p.Ready);

    /// <summary>Opens the pairs at a bounded rate and waits until all are ready or the set-up time runs out.</summary>
    public static async Task<Generator> SetUp(int count, Args o, Func<Pair> make)
    {
        var loops = Enumerable.Range(0, o.Loops).Select(i => new FrameLoop(i)).ToArray();
        var pairs = new List<Pair>(count);
        for (var i = 0; i < count; i++)
        {
            var p = make();
            pairs.Add(p);
            loops[i % loops.Length].Add(p);
        }
        foreach (var l in loops) l.Start();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < pairs.Count; i++)
        {
            pairs[i].Started = true;
            if (i % 100 == 99) await Task.Delay(20);
        }
        while (pairs.Any(p => !p.Ready && !p.Failed) && clock.Elapsed < TimeSpan.FromSeconds(o.SetupSeconds))
            await Task.Delay(100);
        return new Generator(loops, pairs);
    }

    /// <summary>Exchanges writes for the given time, then lets writes in flight land and counts.</summary>
    public async Task<(Stats Stats, double Elapsed, string Gc)> Exchange(int seconds)
    {
        foreach (var l in _loops) { l.Swap(); l.Exchanging = true; }
        var pause0 = GC.GetTotalPauseDuration();
        var gen2 = GC.CollectionCount(2);
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        foreach (var l in _loops) l.Exchanging = false;
        var elapsed = clock.Elapsed.TotalSeconds;
        var pauses = GC.GetTotalPauseDuration() - pause0;
        await Task.Delay(1000);
        var stats = Stats.Merge(_loops.Select(l => { var s = l.Swap(); lock (s) return s; }));
        return (stats, elapsed, $"generator GC {pauses.TotalMilliseconds:F0} ms paused, {GC.CollectionCount(2) - gen2} gen2");
    }

    public void Dispose()
    {
        foreach (var l in _loops) l.Stop();
        foreach (var p in _pairs) p.Dispose();
    }
}
