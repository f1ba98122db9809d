/*
 * Measures the interface on a raster surface: the cost of whole frames, start-up time and the time
 * to open a screen. Main picks one mode from the arguments and otherwise runs the list of scenes
 * in turn, collecting times per scene and printing them as Markdown tables through Percentile.
 * Start-up mode launches this same program again as a child, which prints one line with two
 * numbers for the parent to parse. The pictures that --shots saves are the input for --diff, which
 * compares two folders of them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.FrameBench;

/// <summary>
/// CPU time of whole frames (input, update, routines, layout, draw) on the raster surface, for the
/// gallery and a full 5 x 5 board, beside an empty frame (clear only) measured in the same run.
/// Scenes take turns frame by frame, so whatever the machine does meanwhile weighs on all alike.
/// </summary>
public static partial class FrameBenchmarks
{
    /// <summary>
    /// Collects the measurements beside the driver: Micros gets one entry per recorded frame,
    /// Allocated is the sum over those frames and MaxAllocated the largest single one. Warm-up
    /// frames leave all three untouched.
    /// </summary>
    public sealed record Scene(string Name, IFrameDriver Driver)
    {
        public readonly List<double> Micros = new();
        public long Allocated;
        public long MaxAllocated;
    }

    public static int Main(string[] args)
    {
        // The child and diff modes are recognised only as the first argument, the others anywhere,
        // and the first match wins. With "--diff" and a single folder the test fails and the run
        // goes on to the later modes.
        if (args.Length >= 2 && args[0] == "--startup-child") return StartupChild(args[1]);
        if (args.Length >= 3 && args[0] == "--diff") return Diff(args[1], args[2]);
        if (args.Contains("--startup")) return Startup(Arg(args, "--runs", 7));
        // Contains compares whole arguments, so "--soak-screens" does not match here. The number
        // after the flag is optional: "--soak 45" passes 45, a bare "--soak" passes 30.
        if (args.Contains("--soak"))
            return MatchSoak(Arg(args, "--soak", 30), Arg(args, "--sample-seconds", 30), Arg(args, "--warm-minutes", 5), Text(args, "--shots"));
        if (args.Contains("--soak-screens")) return Soak(Arg(args, "--soak-screens", 30), Arg(args, "--sample-seconds", 30), Arg(args, "--warm-minutes", 5));
        if (args.Contains("--records-open")) return RecordsOpen(Arg(args, "--runs", 30));
        var frames = Arg(args, "--frames", 3000);
        var warmup = Arg(args, "--warmup", 300);
        var width = Arg(args, "--width", 1280);
        var height = Arg(args, "--height", 800);
        if (args.Contains("--during-search"))
            return SearchFrames.Run([("5x5 board", Board()), ("5x5 match table", Table())], frames, width, height);

        // The empty frame must stay first, because scenes[0] is the divisor of the ratio columns.
        // The board scene is looked up again by its exact name and the table by its driver type,
        // so renaming or removing either breaks the closing comparison.
        var scenes = new List<Scene>
        {
            new("empty frame (clear only)", new UiRoot()),
            new("gallery, widgets tab", GalleryScreen.CreateDriver(MakePlatform())),
            new("gallery, pictures tab", Gallery(2)),
            new("5x5 board scene", Board()),
            new("records browser, 80 rows, scrolling", RecordsScene.Build()),
            new("records browser, 80 rows, scrolling, no reflection", RecordsScene.Build(reflection: false)),
            new("records browser, 80 rows, still", RecordsScene.Build(scroll: false)),
            new("title carousel gliding", TitleGlide()),
            new("main menu, wheel turning", MenuSpin()),
            new("5x5 match table, drag under way, board zoomed", new TableDragScene()),
        };

        using var surface = Raster.CreateSurface(width, height)
                            ?? throw new InvalidOperationException("No raster surface.");
        var input = new InputFrame();
        // A fixed step, so that animations advance equally far per frame however fast the machine
        // is.
        const float dt = 1f / 60f;

        void One(Scene s, bool record)
        {
            // One input object serves all scenes, so it is rebuilt per frame. The mouse rests at
            // 30% and 40% of the surface, at 384, 320 for 1280x800, without a press.
            input.Clear();
            input.MousePresent = true;
            input.MouseX = width * 0.3f;
            input.MouseY = height * 0.4f;
            input.Pointers.Add(new PointerSample(-1, input.MouseX, input.MouseY, false));
            var canvas = surface.Canvas;
            // Allocation is read outside the two clock readings, so that reading it is not timed.
            // Both counters belong to the calling thread; work that a scene hands to other threads
            // appears in neither.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadCpu.Now();
            s.Driver.Frame(input, dt, canvas, width, height);
            // Inside the timed span, so drawing still pending on the canvas is charged to the
            // scene that issued it.
            canvas.Flush();
            var t1 = ThreadCpu.Now();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!record) return;
            s.Micros.Add((t1 - t0) / 1000.0);
            s.Allocated += bytes;
            s.MaxAllocated = Math.Max(s.MaxAllocated, bytes);
        }

        // Warm-up takes the same turns as the measurement, so JIT compilation and first-use
        // loading are largely over before anything is recorded.
        for (var i = 0; i < warmup; i++)
            foreach (var s in scenes) One(s, false);
        for (var i = 0; i < frames; i++)
            foreach (var s in scenes) One(s, true);

        // Without a drag under way the table figures would describe a cheaper frame. This only
        // warns; the tables are still printed.
        if (scenes.First(s => s.Driver is TableDragScene).Driver is TableDragScene drag && !drag.Dragging)
            Console.WriteLine("warning: the table scene was not dragging with the board zoomed while measured");
        var shots = Array.IndexOf(args, "--shots");
        if (shots >= 0 && shots + 1 < args.Length) SaveShots(scenes, surface, args[shots + 1], width, height);

        var empty = scenes[0];
        var em = Percentile(empty.Micros, 0.5);
        var ep = Percentile(empty.Micros, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Frame cost, {frames} frames per scene at {width}x{height}, raster surface ({Raster.ColorType}), thread CPU time ({ThreadCpu.Source})"));
        Console.WriteLine();
        Console.WriteLine("| Scene | median µs | p99 µs | median / empty | p99 / empty | bytes allocated per frame (mean, max) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var s in scenes)
        {
            // Every scene has exactly as many samples as there are frames, which is why the
            // allocation mean below can divide by frames.
            var m = Percentile(s.Micros, 0.5);
            var p = Percentile(s.Micros, 0.99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.Name} | {m:0.0} | {p:0.0} | {m / em:0.0}x | {p / ep:0.0}x | {s.Allocated / (double)frames:0}, {s.MaxAllocated} |"));
        }
        var board = scenes.First(s => s.Name == "5x5 board scene");
        var table = scenes.First(s => s.Driver is TableDragScene);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Table while dragging against the board scene: p99 {Percentile(table.Micros, 0.99) / Percentile(board.Micros, 0.99):0.00}x, median {Percentile(table.Micros, 0.5) / Percentile(board.Micros, 0.5):0.00}x"));
        return 0;
    }

    /// <summary>Saves the last frame of every scene as a PNG, to check by eye that nothing looks different.</summary>
    private static void SaveShots(List<Scene> scenes, SKSurface surface, string dir, int width, int height)
    {
        Directory.CreateDirectory(dir);
        var input = new InputFrame();
        foreach (var s in scenes)
        {
            // Draws one more, untimed frame with empty input, because the shared surface holds
            // only the scene drawn last.
            s.Driver.Frame(input, 1f / 60f, surface.Canvas, width, height);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            // Only letters and digits are kept: "5x5 board scene" becomes
            // 5x5boardscene-1280x800.png. Two scene names that differ only in punctuation or
            // spaces would overwrite each other's picture.
            var name = new string(s.Name.Where(char.IsLetterOrDigit).ToArray());
            using var file = File.Create(Path.Combine(dir, $"{name}-{width}x{height}.png"));
            data.SaveTo(file);
        }
    }

    /// <summary>Compares the PNGs of two folders pixel by pixel: how many differ, and by how much.</summary>
    private static int Diff(string before, string after)
    {
        Console.WriteLine("| Picture | pixels | differing by > 8 | by > 32 | largest difference |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var path in Directory.GetFiles(before, "*.png").Order(StringComparer.Ordinal))
        {
            var other = Path.Combine(after, Path.GetFileName(path));
            // A picture missing from the second folder is skipped without a row, and one found
            // only in the second folder is never looked at.
            if (!File.Exists(other)) continue;
            using var a = SKBitmap.Decode(path);
            using var b = SKBitmap.Decode(other);
            // Decode gives null for a file it cannot read, and such a file is reported in the same
            // row as a size mismatch.
            if (a == null || b == null || a.Width != b.Width || a.Height != b.Height)
            {
                Console.WriteLine($"| {Path.GetFileName(path)} | size differs | | | |");
                continue;
            }
            int over8 = 0, over32 = 0, max = 0;
            for (var y = 0; y < a.Height; y++)
                for (var x = 0; x < a.Width; x++)
                {
                    var p = a.GetPixel(x, y);
                    var q = b.GetPixel(x, y);
                    // The largest difference among the four channels. Red 10 against 15 and green
                    // 20 against 60 give 40, which counts in both columns; a difference of exactly
                    // 8 counts in neither.
                    var d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                    if (d > 8) over8++;
                    if (d > 32) over32++;
                    max = Math.Max(max, d);
                }
            Console.WriteLine($"| {Path.GetFileName(path)} | {a.Width * a.Height} | {over8} | {over32} | {max} |");
        }
        return 0;
    }

    /// <summary>
    /// Start-up: fresh processes, each timing from its own start to its first drawn frame, for the
    /// gallery beside an empty root (the runtime's own start-up), alternating so both see the same machine.
    /// </summary>
    private static int Startup(int runs)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var dll = typeof(FrameBenchmarks).Assembly.Location;
        // When the program was started through the dotnet host, the process path is the host,
        // which needs the assembly as its first argument. A native executable takes the arguments
        // directly.
        var prefix = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? $"\"{dll}\" " : "";
        // The keys are at once the argument given to the child and the label in the table, and
        // "empty" must be among them as the divisor. "game to title" contains spaces, hence the
        // quotes around the argument.
        var results = new Dictionary<string, List<(double Total, double Build)>> { ["empty"] = new(), ["gallery"] = new(), ["game"] = new(), ["game to title"] = new() };
        // Done once before any child starts, so the game children find an existing folder rather
        // than a first start.
        PrepareGameFolder();
        for (var i = 0; i < runs; i++)
            foreach (var which in results.Keys)
            {
                var psi = new ProcessStartInfo(self, prefix + "--startup-child \"" + which + "\"") { RedirectStandardOutput = true, UseShellExecute = false };
                using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start the child.");
                // Read to the end before waiting: a child blocked on a full output pipe would
                // never exit.
                var line = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit();
                var parts = line.Split(' ');
                // The child has to print exactly two numbers with one space between them; anything
                // else ends the whole run instead of skewing a median.
                if (p.ExitCode != 0 || parts.Length != 2) throw new InvalidOperationException($"Child failed: {line}");
                results[which].Add((double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture)));
            }
        double Median(IEnumerable<double> v) => Percentile(v.ToList(), 0.5);
        var eTotal = Median(results["empty"].Select(r => r.Total));
        Console.WriteLine($"Start-up to the first drawn frame, {runs} fresh processes each, median ms");
        Console.WriteLine();
        Console.WriteLine("| Driver | process start to first frame | driver built and first frame drawn | total / empty |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var (which, list) in results)
        {
            var total = Median(list.Select(r => r.Total));
            var build = Median(list.Select(r => r.Build));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {which} | {total:0.0} | {build:0.0} | {total / eTotal:0.00}x |"));
        }
        return 0;
    }

    /// <summary>
    /// Opening the records browser with 80 records: from the call to its first drawn frame, on a
    /// screen whose pictures are loaded, beside making and drawing the board scene the same way.
    /// The first run of each pays for the JIT and the picture bitmaps; the median is the steady cost.
    /// </summary>
    private static int RecordsOpen(int runs)
    {
        using var surface = Raster.CreateSurface(1280, 800)!;
        var input = new InputFrame();
        var times = new Dictionary<string, List<double>> { ["5x5 board scene"] = new(), ["records browser, 80 rows"] = new() };
        for (var i = 0; i < runs; i++)
            foreach (var (which, list) in times)
            {
                // A new root per run, with pictures registered and one frame drawn before the
                // clock starts, so that only making the screen and its first frame are timed.
                var ui = new UiRoot();
                AssetRegistry.RegisterPictures(ui.Resources);
                ui.Frame(input, 1f / 60f, surface.Canvas, 1280, 800);
                var sw = Stopwatch.StartNew();
                if (which.StartsWith("records", StringComparison.Ordinal)) RecordsScene.Open(ui, scroll: false);
                else BoardScene.Build(ui.Canvas);
                ui.Frame(input, 1f / 60f, surface.Canvas, 1280, 800);
                surface.Flush();
                list.Add(sw.Elapsed.TotalMilliseconds);
            }
        var baseline = Percentile(times["5x5 board scene"], 0.5);
        Console.WriteLine($"Made and first frame drawn, {runs} runs each on a screen with its pictures loaded, ms");
        Console.WriteLine();
        Console.WriteLine("| Screen | first run | median | p90 | median / board |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var (which, list) in times)
        {
            var m = Percentile(list, 0.5);
            // list[0] is still the first run, because Percentile sorts a copy and leaves the list
            // in the order of measurement.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {which} | {list[0]:0.0} | {m:0.0} | {Percentile(list, 0.9):0.0} | {m / baseline:0.00}x |"));
        }
        return 0;
    }

    // The game's data folder as a second start finds it: the notice accepted, nothing in play.
    private static string GameFolder => Path.Combine(Path.GetTempPath(), "quarn-framebench-game");

    /// <summary>
    /// Starts from an empty folder so that leftovers of an earlier run cannot change the timing.
    /// The folder handle is disposed on return, before the children open the same path.
    /// </summary>
    private static void PrepareGameFolder()
    {
        if (Directory.Exists(GameFolder)) Directory.Delete(GameFolder, recursive: true);
        using var folder = Quarn.Storage.DataFolder.Open(GameFolder);
        var g = new Quarn.App.Game(folder.Store, new ConfigurationBuilder().Build(), dataDirectory: GameFolder);
        g.gameLoad(true, true, true);
        g.NotOptIn = false;
        g.gameSave(true, true, true);
    }

    /// <summary>
    /// The game on its existing folder: the first frame (the opening under way), or with "to title"
    /// the first frame that shows the title, the splash tapped away on the second frame.
    /// </summary>
    private static int GameChild(bool toTitle)
    {
        var sw = Stopwatch.StartNew();
        using var folder = Quarn.Storage.DataFolder.Open(GameFolder);
        var platform = MakePlatform();
        // Takes over the parts of the first platform and changes only the data directory, which
        // MakePlatform sets to a different folder.
        platform = new Platform
        {
            Clipboard = platform.Clipboard, UrlOpener = platform.UrlOpener, Tilt = platform.Tilt, Audio = platform.Audio,
            Settings = platform.Settings, DataDirectory = GameFolder,
        };
        var ui = AppEntry.CreateGame(new GameServices(platform), folder.Store, out var game);
        using var surface = Raster.CreateSurface(1280, 800)!;
        var input = new InputFrame();
        ui.Frame(input, 1f / 60f, surface.Canvas, 1280, 800);
        // Skipped unless the title is wanted. Frame 0 has no pointer, frame 1 presses at the
        // centre of the 1280x800 surface, and from frame 2 the cleared list lets go again. The
        // wait ends after 1000 frames at the latest, about 16.7 seconds of game time.
        for (int frame = 0; toTitle && TitleScreen.titleScreen(ui.Canvas) == null && frame < 1000; frame++)
        {
            input.Pointers.Clear();
            if (frame == 1) input.Pointers.Add(new PointerSample(0, 640, 400, true));
            ui.Frame(input, 1f / 60f, surface.Canvas, 1280, 800);
        }
        surface.Flush();
        var build = sw.Elapsed.TotalMilliseconds;
        // StartTime is a local time, so it is compared with DateTime.Now. This span includes the
        // runtime's own start, which the stopwatch cannot see.
        var total = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // Startup splits this line at the space and parses it in the invariant culture, so the
        // format must match there and nothing else may go to standard output before it.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total:0.0} {build:0.0}"));
        (ui as IAppLifecycle).Quit();
        return 0;
    }

    private static int StartupChild(string which)
    {
        // "gallery" does not begin with "game" and passes on. Of the two game variants, only "game
        // to title" waits for the title.
        if (which.StartsWith("game", StringComparison.Ordinal)) return GameChild(which != "game");
        var sw = Stopwatch.StartNew();
        // Any other name, "empty" included, gets the bare root that serves as the baseline.
        IFrameDriver driver = which == "gallery" ? GalleryScreen.CreateDriver(MakePlatform()) : new UiRoot();
        using var surface = Raster.CreateSurface(1280, 800)!;
        driver.Frame(new InputFrame(), 1f / 60f, surface.Canvas, 1280, 800);
        surface.Flush();
        var build = sw.Elapsed.TotalMilliseconds;
        var total = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total:0.0} {build:0.0}"));
        return 0;
    }

    private static IFrameDriver Gallery(int tab)
    {
        var driver = GalleryScreen.CreateDriver(MakePlatform());
        ((UiRoot)driver).Canvas.GetComponentInChildren<GalleryScreen>()!.ShowTab(tab);
        return driver;
    }

    private static IFrameDriver Board()
    {
        // Pictures are registered before the scene is built on the same root, so they are there
        // when the scene asks for them.
        var ui = new UiRoot();
        AssetRegistry.RegisterPictures(ui.Resources);
        BoardScene.Build(ui.Canvas);
        return ui;
    }

    // The match table as a player sees it while waiting for the computer: six moves played.
    private static IFrameDriver Table()
    {
        var ui = new UiRoot();
        AssetRegistry.RegisterAll(ui.Resources);
        TableScene.Build(ui.Canvas, TableScene.Match(1, 6), new Random(1));
        return ui;
    }

    // The carousel glides from stage to stage without rest, turning back at either end.
    private static IFrameDriver TitleGlide()
    {
        var ui = (UiRoot)MenuScene.CreateDriver(MakePlatform(), MenuScene.Show.Menu);
        var title = TitleScreen.titleScreen(ui.Canvas)!;
        // Captured by the step below, so the direction lasts from frame to frame.
        var dir = 1;
        return new Driven(ui, () =>
        {
            // Called before each frame, but does nothing while a glide is under way. With three
            // stages, at index 2 and direction 1, the next index 3 is out of range, so the
            // direction turns to -1 and the push goes to index 1.
            if (title.mode != TitleScreen.Mode.None) return;
            if (title.currentStageIndex + dir < 0 || title.currentStageIndex + dir >= title.StageCount) dir = -dir;
            title.onPushStageSelectButton(dir);
        });
    }

    // The main dial glides from option to option without rest, the inner dial riding on it.
    private static IFrameDriver MenuSpin()
    {
        var ui = (UiRoot)MenuScene.CreateDriver(MakePlatform(), MenuScene.Show.Menu);
        var wheel = ui.Canvas.GetComponentInChildren<MainMenu>()!.mainWheel;
        var dir = 1;
        return new Driven(ui, () =>
        {
            // A new step is given only while the wheel is suspended; stepping on every frame would
            // interfere with the turn in progress. The ends are handled as in the carousel.
            if (!wheel.Suspended) return;
            if (wheel.Index + dir < 0 || wheel.Index + dir >= wheel.optionCount) dir = -dir;
            wheel.StepOption(dir);
        });
    }

    private sealed class Driven(UiRoot ui, Action step) : IFrameDriver
    {
        public bool QuitRequested => ui.QuitRequested;

        public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
        {
            // Runs before the frame, so a push takes effect in the very frame that is drawn and
            // its cost is timed with it.
            step();
            ui.Frame(input, dt, canvas, width, height);
        }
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

    /// <summary>
    /// Nearest rank, without interpolation: for 7 values and q 0.5, the ceiling of 3.5 less one is
    /// index 3, the fourth smallest. With 4 values the median is the lower middle one. An empty
    /// list gives 0, and the clamp keeps q 0 at the first value.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return 0;
        var i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Gives the argument after the name, whatever it looks like, or null when the name is absent
    /// or comes last.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign, a separator or a space leads to the
    /// fallback, as do zero, a number too large for int and a missing value. "--frames 0" therefore
    /// runs 3000 frames.
    /// </summary>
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

        /// <summary>
        /// The native call writes straight into this struct, so the order and 64-bit width of the
        /// fields must match the timespec of 64-bit Linux.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        /// <summary>
        /// Decided once per process. On other systems the left side is false, so Probe is not
        /// called and libc is never looked up.
        /// </summary>
        private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        public static string Source => Available ? "CLOCK_THREAD_CPUTIME_ID" : "Stopwatch wall time";

        /// <summary>
        /// A missing library or entry point counts as no clock rather than as an error, which sends
        /// Now to the stopwatch.
        /// </summary>
        private static bool Probe()
        {
            try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }

        /// <summary>
        /// Only the difference between two readings on the same thread means anything. A reading of
        /// 2 seconds and 500 nanoseconds gives 2,000,000,500; in the fallback, ticks are scaled to
        /// nanoseconds, so at 10 MHz one tick counts as 100.
        /// </summary>
        public static long Now()
        {
            if (Available && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1_000_000_000 + t.Nanoseconds;
            return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
        }
    }
}
