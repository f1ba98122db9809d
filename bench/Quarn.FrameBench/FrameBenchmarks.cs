using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Ui;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.FrameBench;

/// <summary>
/// CPU time of whole frames (input, update, routines, layout, draw) on the raster surface, for the
/// gallery and a full 5 x 5 board, beside an empty frame (clear only) measured in the same run.
/// Scenes take turns frame by frame, so whatever the machine does meanwhile weighs on all alike.
/// </summary>
public static class FrameBenchmarks
{
    public sealed record Scene(string Name, IFrameDriver Driver)
    {
        public readonly List<double> Micros = new();
        public long Allocated;
        public long MaxAllocated;
    }

    public static int Main(string[] args)
    {
        var frames = Arg(args, "--frames", 3000);
        var warmup = Arg(args, "--warmup", 300);
        var width = Arg(args, "--width", 1280);
        var height = Arg(args, "--height", 800);

        var scenes = new List<Scene>
        {
            new("empty frame (clear only)", new UiRoot()),
            new("gallery, widgets tab", GalleryScreen.CreateDriver(MakePlatform())),
            new("5x5 board scene", Board()),
        };

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                            ?? throw new InvalidOperationException("No raster surface.");
        var input = new InputFrame();
        const float dt = 1f / 60f;

        void One(Scene s, bool record)
        {
            input.Clear();
            input.MousePresent = true;
            input.MouseX = width * 0.3f;
            input.MouseY = height * 0.4f;
            input.Pointers.Add(new PointerSample(-1, input.MouseX, input.MouseY, false));
            var canvas = surface.Canvas;
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadCpu.Now();
            s.Driver.Frame(input, dt, canvas, width, height);
            canvas.Flush();
            var t1 = ThreadCpu.Now();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!record) return;
            s.Micros.Add((t1 - t0) / 1000.0);
            s.Allocated += bytes;
            s.MaxAllocated = Math.Max(s.MaxAllocated, bytes);
        }

        for (var i = 0; i < warmup; i++)
            foreach (var s in scenes) One(s, false);
        for (var i = 0; i < frames; i++)
            foreach (var s in scenes) One(s, true);

        var empty = scenes[0];
        var em = Percentile(empty.Micros, 0.5);
        var ep = Percentile(empty.Micros, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Frame cost, {frames} frames per scene at {width}x{height}, raster surface, thread CPU time ({ThreadCpu.Source})"));
        Console.WriteLine();
        Console.WriteLine("| Scene | median µs | p99 µs | median / empty | p99 / empty | bytes allocated per frame (mean, max) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var s in scenes)
        {
            var m = Percentile(s.Micros, 0.5);
            var p = Percentile(s.Micros, 0.99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.Name} | {m:0.0} | {p:0.0} | {m / em:0.0}x | {p / ep:0.0}x | {s.Allocated / (double)frames:0}, {s.MaxAllocated} |"));
        }
        return 0;
    }

    private static IFrameDriver Board()
    {
        var ui = new UiRoot();
        AssetRegistry.RegisterPictures(ui.Resources);
        BoardScene.Build(ui.Canvas);
        return ui;
    }

    private static Platform MakePlatform() => new()
    {
        Clipboard = new MemoryClipboard(),
        UrlOpener = new NoBrowser(),
        Tilt = new StillTilt(),
        Audio = new SilentAudioDevice(),
        Settings = new ConfigurationBuilder().Build(),
        DataDirectory = Path.Combine(Path.GetTempPath(), "quarn-framebench"),
    };

    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return 0;
        var i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }

    private sealed class StillTilt : ITiltSource
    {
        public bool Enabled { get; set; }
        public Vector3 RotationRate => Vector3.Zero;
    }

    /// <summary>CPU time of the calling thread in nanoseconds (wall time where the system has no such clock).</summary>
    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        public static string Source => Available ? "CLOCK_THREAD_CPUTIME_ID" : "Stopwatch wall time";

        private static bool Probe()
        {
            try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }

        public static long Now()
        {
            if (Available && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1_000_000_000 + t.Nanoseconds;
            return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
        }
    }
}
