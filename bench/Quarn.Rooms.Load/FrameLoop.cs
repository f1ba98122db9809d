namespace Quarn.Rooms.Load;

/// <summary>A thread that ticks its pairs about once a millisecond, as a game's frame loop would service its client.</summary>
internal sealed class FrameLoop
{
    private readonly List<Pair> _pairs = [];
    private readonly Thread _thread;
    private volatile bool _stop;
    private volatile Stats _stats = new();

    public FrameLoop(int index)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "frame-" + index };
    }

    public volatile bool Exchanging;

    public void Add(Pair p)
    {
        lock (_pairs) _pairs.Add(p);
    }

    public void Start() => _thread.Start();

    /// <summary>Starts a fresh count; returns the one that ran until now.</summary>
    public Stats Swap() => Interlocked.Exchange(ref _stats, new Stats());

    public void Stop()
    {
        _stop = true;
        _thread.Join();
    }

    private void Run()
    {
        while (!_stop)
        {
            Pair[] pairs;
            lock (_pairs) pairs = _pairs.ToArray();
            var stats = _stats;
            var exchanging = Exchanging;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            lock (stats)
            {
                foreach (var p in pairs) p.Tick(exchanging, stats);
                stats.Frame(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            Thread.Sleep(1);
        }
    }
}
