using System.Diagnostics;
using System.Globalization;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.FrameBench;

/// <summary>
/// Hours of a player's session compressed: the screens take turns frame by frame for many minutes,
/// and the match table is thrown away and built again on a new match every few seconds, so whatever
/// a screen fails to let go of piles up. Memory, handles, Skia's caches and frame time are sampled
/// throughout; the end of the run is set against the samples taken once it has warmed up.
/// </summary>
public static partial class FrameBenchmarks
{
    private const int SoakWidth = 1280, SoakHeight = 800;

    private static int Soak(int minutes, int sampleSeconds, int warmMinutes)
    {
        warmMinutes = Math.Clamp(warmMinutes, 0, Math.Max(0, minutes - 1));
        using var surface = Quarn.Ui.Drawing.Raster.CreateSurface(SoakWidth, SoakHeight)
                            ?? throw new InvalidOperationException("No raster surface.");
        var fixedScenes = new List<IFrameDriver> { GalleryScreen.CreateDriver(MakePlatform()), Gallery(2), Board(), TitleGlide(), MenuSpin() };
        int matchNumber = 0;
        IFrameDriver table = MatchTable(matchNumber);
        var rebuilt = Stopwatch.StartNew();

        var input = new InputFrame();
        var frameMs = new List<double>();
        var samples = new List<(double Minute, double Heap, double Rss, int Handles, double Skia, double FrameP50, double FrameP99)>();
        Console.WriteLine($"soak: {minutes} min, {fixedScenes.Count + 1} scenes in turn at {SoakWidth}x{SoakHeight}, the table rebuilt on a new match every 5 s, a sample every {sampleSeconds} s");
        Console.WriteLine($"frame time is thread CPU time ({ThreadCpu.Source})");
        Console.WriteLine($"minute  heap MB   RSS MB  handles  Skia cache KB  frame p50 ms  p99 ms  matches  {ProcessCaches.Header}");
        var clock = Stopwatch.StartNew();
        var nextSample = TimeSpan.FromSeconds(sampleSeconds);
        float t = 0;
        while (clock.Elapsed < TimeSpan.FromMinutes(minutes))
        {
            if (rebuilt.Elapsed > TimeSpan.FromSeconds(5))
            {
                table = MatchTable(++matchNumber);
                rebuilt.Restart();
            }
            t += 1f / 60f;
            foreach (var scene in fixedScenes.Append(table))
            {
                input.Clear();
                input.MousePresent = true;
                // The pointer wanders, so hover states and the tilt keep changing.
                input.MouseX = SoakWidth * (0.5f + 0.4f * MathF.Sin(t * 0.7f));
                input.MouseY = SoakHeight * (0.5f + 0.4f * MathF.Cos(t * 0.3f));
                input.Pointers.Add(new PointerSample(-1, input.MouseX, input.MouseY, false));
                // Thread CPU time: on a loaded machine wall time measures the neighbours.
                long t0 = ThreadCpu.Now();
                scene.Frame(input, 1f / 60f, surface.Canvas, SoakWidth, SoakHeight);
                surface.Canvas.Flush();
                frameMs.Add((ThreadCpu.Now() - t0) / 1e6);
            }
            if (clock.Elapsed < nextSample) continue;
            nextSample += TimeSpan.FromSeconds(sampleSeconds);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var s = (clock.Elapsed.TotalMinutes, GC.GetTotalMemory(false) / 1048576.0, ResidentBytes() / 1048576.0, HandleCount(),
                (SKGraphics.GetResourceCacheTotalBytesUsed() + SKGraphics.GetFontCacheUsed()) / 1024.0,
                Percentile(frameMs, 0.5), Percentile(frameMs, 0.99));
            frameMs.Clear();
            samples.Add(s);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Item1,6:F1} {s.Item2,8:F2} {s.Item3,8:F1} {s.Item4,8} {s.Item5,14:F0} {s.Item6,13:F2} {s.Item7,7:F2} {matchNumber,8}  {string.Join("/", ProcessCaches.Counts())}"));
        }

        var warm = samples.Where(s => s.Minute >= warmMinutes).ToList();
        if (warm.Count < 4)
        {
            Console.WriteLine("too few samples after warm-up to compare");
            return 0;
        }
        int n = Math.Max(2, warm.Count / 5);
        var (first, last) = (warm.Take(n).ToList(), warm.TakeLast(n).ToList());
        foreach (var (name, pick) in new (string, Func<(double Minute, double Heap, double Rss, int Handles, double Skia, double FrameP50, double FrameP99), double>)[]
                 {
                     ("managed heap MB", s => s.Heap), ("RSS MB", s => s.Rss), ("handles", s => s.Handles),
                     ("Skia cache KB", s => s.Skia), ("frame p50 ms", s => s.FrameP50), ("frame p99 ms", s => s.FrameP99),
                 })
        {
            double a = first.Average(pick), b = last.Average(pick);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-16} after warm-up {a,9:F2}  at the end {b,9:F2}  ratio {b / a:F3}"));
        }
        return 0;
    }

    // The real table over a fresh match a few moves in, on the stages in turn.
    private static IFrameDriver MatchTable(int number)
    {
        var ui = new UiRoot();
        AssetRegistry.RegisterAll(ui.Resources);
        int stages = Quarn.Model.QuarnStage.Presets.Length;
        var match = TableScene.Match(number % stages, moves: number % 9, seed: number);
        TableScene.Build(ui.Canvas, match, new Random(number));
        return ui;
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return Environment.WorkingSet;
    }

    private static int HandleCount()
    {
        try
        {
            return Directory.GetFiles("/proc/self/fd").Length;
        }
        catch (IOException)
        {
            return Process.GetCurrentProcess().HandleCount;
        }
    }
}
