using System.Diagnostics;
using System.Globalization;
using Quarn.Model;
using Quarn.Model.Search;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.FrameBench;

/// <summary>
/// Whole frames in wall-clock time while Master thinks on its worker thread, beside the same
/// frames with nothing thinking, for each scene given (the bare board, and the match table a player
/// looks at while the computer thinks). Idle and busy take turns in blocks so the machine's other
/// load weighs on both alike.
/// </summary>
public static class SearchFrames
{
    public static int Run(IReadOnlyList<(string Name, IFrameDriver Driver)> scenes, int frames, int width, int height)
    {
        foreach (var (name, driver) in scenes)
        {
            Run(name, driver, frames, width, height);
            Console.WriteLine();
        }
        return 0;
    }

    private static void Run(string name, IFrameDriver board, int frames, int width, int height)
    {
        using var surface = Quarn.Ui.Drawing.Raster.CreateSurface(width, height)
                            ?? throw new InvalidOperationException("No raster surface.");
        var input = new InputFrame();
        var idle = new List<double>();
        var busy = new List<double>();
        QuarnGame.SeedRandom(1);
        using var master = new ComputerSearch(ComputerLevel.Master);
        var match = new QuarnGame(1, true);
        int searches = 0;

        double One()
        {
            long t0 = Stopwatch.GetTimestamp();
            board.Frame(input, 1f / 60f, surface.Canvas, width, height);
            surface.Canvas.Flush();
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        for (int i = 0; i < 120; i++)
            One();
        const int block = 60;
        for (int done = 0; done < frames; done += block)
        {
            for (int i = 0; i < block; i++)
                idle.Add(One());
            for (int i = 0; i < block; i++)
            {
                // Keep Master busy: a new search as soon as one ends, on a match that moves on.
                if (!master.Running)
                {
                    if (master.Move is { } m)
                        match.Move(m);
                    if (match.Closed)
                        match = new QuarnGame(1 + searches % 12, searches % 2 == 0);
                    master.Start(match);
                    searches++;
                }
                busy.Add(One());
                master.Poll();
            }
        }
        master.Cancel();

        static double P(List<double> v, double q)
        {
            var s = v.Order().ToList();
            return s[Math.Clamp((int)Math.Ceiling(q * s.Count) - 1, 0, s.Count - 1)];
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} frames at {width}x{height}, wall clock, {idle.Count} frames each, {searches} Master searches"));
        Console.WriteLine();
        Console.WriteLine("| Frames | median µs | p99 µs | max µs |");
        Console.WriteLine("|---|---:|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| nothing thinking | {P(idle, 0.5):0} | {P(idle, 0.99):0} | {idle.Max():0} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| Master thinking | {P(busy, 0.5):0} | {P(busy, 0.99):0} | {busy.Max():0} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| ratio | {P(busy, 0.5) / P(idle, 0.5):0.00}x | {P(busy, 0.99) / P(idle, 0.99):0.00}x | |"));
    }
}
