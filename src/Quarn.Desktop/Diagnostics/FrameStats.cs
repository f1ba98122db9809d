/*
 * Collects four timings per frame and formats their median and 99th percentile as a text report.
 * The caller measures: it reads ThreadCpuTime.NowMs before and after the work, on the same thread,
 * and passes the differences to Add. The four lists grow together, so any one of them gives the
 * frame count.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quarn.Desktop.Diagnostics;

/// <summary>Per-frame timings for --bench-frames: wall time and this thread's CPU time, for update+draw and the whole frame.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _drawWall = [], _drawCpu = [], _frameWall = [], _frameCpu = [];

    public int Count => _frameWall.Count;

    public void Add(double drawWallMs, double drawCpuMs, double frameWallMs, double frameCpuMs)
    {
        _drawWall.Add(drawWallMs);
        _drawCpu.Add(drawCpuMs);
        _frameWall.Add(frameWallMs);
        _frameCpu.Add(frameCpuMs);
    }

    /// <summary>The value below which the given share of samples fall (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // For 10 samples, p 50 gives rank 5, the fifth smallest, and p 99 gives ceil(9.9) = 10,
        // the largest. The clamp covers p 0, whose rank of 0 would index -1.
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report(string path)
    {
        // The invariant culture keeps the decimal point the same on every machine.
        string Row(string what, List<double> v) => string.Create(CultureInfo.InvariantCulture,
            $"  {what,-22} median {Percentile(v, 50),8:0.000} ms   p99 {Percentile(v, 99),8:0.000} ms");
        return string.Join(Environment.NewLine,
            $"bench: {Count} frames, {path}",
            Row("update+draw wall", _drawWall),
            Row("update+draw cpu", _drawCpu),
            Row("whole frame wall", _frameWall),
            Row("whole frame cpu", _frameCpu));
    }
}

/// <summary>CPU time of the calling thread, in milliseconds (falls back to wall time where the OS call is missing).</summary>
internal static class ThreadCpuTime
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>
    /// Starts true outside Linux, so the libc import is not tried there.
    /// </summary>
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    public static double NowMs()
    {
        if (!s_unavailable)
        {
            try
            {
                if (ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            // One failure, by return code or exception, switches later calls to wall time for
            // good.
            s_unavailable = true;
        }
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }
}
