using System.Diagnostics;

namespace Quarn.Rooms.Load;

/// <summary>Counts and relay latencies of one phase; one per frame loop, merged at the end.</summary>
internal sealed class Stats
{
    public long Sent;
    public long Received;
    /// <summary>Pairs stopped because a player lost its room.</summary>
    public long Dropped;
    /// <summary>Why the dropped pairs' players lost their connections, by cause.</summary>
    public Dictionary<string, long> DropCauses { get; } = new();
    /// <summary>Seconds into the exchange of the first and the last drop; NaN when none.</summary>
    public double FirstDropSeconds = double.NaN, LastDropSeconds = double.NaN;
    public List<double> LatenciesMs { get; } = new(1 << 16);
    /// <summary>How late each write left against its schedule (the generator falling behind).</summary>
    public List<double> LagMs { get; } = new(1 << 16);
    public long Frames;
    public double FrameMsTotal;
    public double FrameMsMax;

    /// <summary>How long one pass of a frame loop took: the generator's own share of the latency.</summary>
    public void Frame(double ms)
    {
        Frames++;
        FrameMsTotal += ms;
        FrameMsMax = Math.Max(FrameMsMax, ms);
    }

    /// <summary>When this set of counts began (the exchange starts on a fresh one).</summary>
    public long StartedAt { get; } = Stopwatch.GetTimestamp();

    public void Disconnected(string cause)
    {
        var seconds = Stopwatch.GetElapsedTime(StartedAt).TotalSeconds;
        DropCauses[cause] = DropCauses.GetValueOrDefault(cause) + 1;
        if (!(FirstDropSeconds <= seconds)) FirstDropSeconds = seconds;
        if (!(LastDropSeconds >= seconds)) LastDropSeconds = seconds;
    }

    public void Lagged(double ms) => LagMs.Add(ms);

    public void Relayed(long sentTimestamp)
    {
        Received++;
        LatenciesMs.Add(Stopwatch.GetElapsedTime(sentTimestamp).TotalMilliseconds);
    }

    public static Stats Merge(IEnumerable<Stats> all)
    {
        var m = new Stats();
        foreach (var s in all)
        {
            m.Sent += s.Sent;
            m.Received += s.Received;
            m.Dropped += s.Dropped;
            foreach (var (cause, n) in s.DropCauses) m.DropCauses[cause] = m.DropCauses.GetValueOrDefault(cause) + n;
            if (!double.IsNaN(s.FirstDropSeconds) && !(m.FirstDropSeconds <= s.FirstDropSeconds)) m.FirstDropSeconds = s.FirstDropSeconds;
            if (!double.IsNaN(s.LastDropSeconds) && !(m.LastDropSeconds >= s.LastDropSeconds)) m.LastDropSeconds = s.LastDropSeconds;
            m.LatenciesMs.AddRange(s.LatenciesMs);
            m.LagMs.AddRange(s.LagMs);
            m.Frames += s.Frames;
            m.FrameMsTotal += s.FrameMsTotal;
            m.FrameMsMax = Math.Max(m.FrameMsMax, s.FrameMsMax);
        }
        m.LatenciesMs.Sort();
        m.LagMs.Sort();
        return m;
    }

    public double Percentile(double p) => Of(LatenciesMs, p);

    public double LagPercentile(double p) => Of(LagMs, p);

    private static double Of(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
