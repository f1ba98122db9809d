/*
 * Runs the built program as a child process through Exe.Run and judges it from outside: by its
 * exit code, by what it prints and by the files it leaves. xUnit creates a new instance of the
 * class for each test case, so each case has its own TempDir for scripts, screenshots and data,
 * and no state passes between cases. Within a test the order of runs can matter: the opt-in test
 * starts the program twice on one data folder, and the second result depends on the first. A
 * refused start has its own exit code for each cause.
 */
using Quarn.Desktop.Diagnostics;
using Quarn.Desktop.Tests.Support;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Desktop.Tests;

/// <summary>The built program run without a display: headless runs, missing displays, a missing game.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(null, null, "no display")]
    [InlineData(":4999", null, "cannot open the X display ':4999'")]
    [InlineData(null, "wayland-0", "no X display: DISPLAY is not set")]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_with_3(string? display, string? wayland, string reason)
    {
        var env = new Dictionary<string, string?> { ["QUARN_Diagnostics__Driver"] = "empty" };
        // Exe.Start removes both display variables from the child, so a null case leaves them
        // unset even when the tests run on a desktop.
        if (display != null) env["DISPLAY"] = display;
        if (wayland != null) env["WAYLAND_DISPLAY"] = wayland;
        var (code, stdout, stderr) = Exe.Run(["--data-dir", _dir.Path], env);
        Assert.Equal(3, code);
        // Single makes the message exactly one non-empty line, so a stack trace after it would
        // fail the test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quarn: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void A_headless_run_plays_the_script_and_writes_real_screenshots()
    {
        var script = _dir.File("script.txt");
        File.WriteAllText(script, """
            # a click, some text and the back key
            move 100 120
            click 100 120
            type Grüße 😀
            key Back
            wait 0.1
            shot shots/after-click.png
            """);
        var shots = Path.Combine(_dir.Path, "out");
        var log = _dir.File("input.log");
        var (code, _, stderr) = Exe.Run(
            ["--headless", "--script", script, "--screenshots", shots, "--size", "640x480", "--data-dir", _dir.Path, "--log-level", "information"],
            new Dictionary<string, string?> { ["QUARN_Diagnostics__Driver"] = "input", ["QUARN_Diagnostics__InputLog"] = log });
        Assert.True(code == 0, stderr);

        // The script's shot path is taken relative to the --screenshots folder, so
        // shots/after-click.png lands in out/shots.
        using var png = SKBitmap.Decode(Path.Combine(shots, "shots", "after-click.png"));
        Assert.Equal((640, 480), (png.Width, png.Height));
        // The clicked point must carry the marker colour and a point far from it the background,
        // so a picture filled with one colour cannot pass.
        Assert.Equal(InputEchoDriver.Marker, png.GetPixel(100, 120));
        Assert.Equal(InputEchoDriver.Background, png.GetPixel(300, 300));

        // Cuts each log line after its first space, so "x key Back" becomes "key Back". A line
        // without a space stays whole, because IndexOf gives -1 and the cut then starts at 0.
        var lines = File.ReadAllLines(log).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        Assert.Contains("pointer -1 down 100 120", lines);
        Assert.Contains("pointer -1 up 100 120", lines);
        Assert.Contains("text Grüße 😀", lines);
        Assert.Contains("key Back", lines);
    }

    [Theory]
    [InlineData("jump 1 2", "line 1: unknown command 'jump'")]
    [InlineData("move 1\nclick 1 2", "line 1:")]
    [InlineData("frames 2\nshot ../escape.png", "line 2:")]
    [InlineData("shot /tmp/abs.png", "line 1:")]
    public void A_bad_script_is_refused_with_its_line_and_nothing_is_written(string text, string reason)
    {
        var script = _dir.File("bad.txt");
        File.WriteAllText(script, text);
        var (code, _, stderr) = Exe.Run(["--headless", "--script", script, "--screenshots", _dir.File("out"), "--data-dir", _dir.Path],
            new Dictionary<string, string?> { ["QUARN_Diagnostics__Driver"] = "empty" });
        Assert.Equal(1, code);
        Assert.Contains(reason, stderr, StringComparison.Ordinal);
        // The folder may be missing or empty. The existence check has to come first, because
        // enumerating a missing folder throws.
        Assert.False(Directory.Exists(_dir.File("out")) && Directory.EnumerateFileSystemEntries(_dir.File("out")).Any());
    }

    [Fact]
    public void Headless_bench_frames_reports_statistics()
    {
        var script = _dir.File("s.txt");
        File.WriteAllText(script, "frames 1\n");
        var (code, stdout, stderr) = Exe.Run(["--headless", "--script", script, "--bench-frames", "25", "--data-dir", _dir.Path],
            new Dictionary<string, string?> { ["QUARN_Diagnostics__Driver"] = "empty" });
        Assert.True(code == 0, stderr);
        // The 25 comes from --bench-frames although the script asks for one frame, and 1280x800 is
        // the size used when no --size is given.
        Assert.Contains("bench: 25 frames, headless raster, 1280x800", stdout, StringComparison.Ordinal);
        // Times differ from machine to machine, so the pattern fixes only the labels and the three
        // decimals after a point.
        Assert.Matches(@"whole frame cpu +median +\d+\.\d{3} ms +p99 +\d+\.\d{3} ms", stdout);
    }

    [Fact]
    public void The_gallery_runs_headless_and_draws_its_screen()
    {
        var script = _dir.File("s.txt");
        File.WriteAllText(script, "frames 3\nshot gallery.png\n");
        var (code, _, stderr) = Exe.Run(["--headless", "--gallery", "--script", script, "--screenshots", _dir.Path, "--size", "960x600", "--data-dir", _dir.Path]);
        Assert.True(code == 0, stderr);
        using var png = SKBitmap.Decode(_dir.File("gallery.png"));
        Assert.Equal((960, 600), (png.Width, png.Height));
        // A drawn screen, not an empty surface: many different colours.
        var colours = new HashSet<SKColor>();
        // Samples every tenth pixel both ways, 96 by 60 points at this size. A flat surface would
        // give a single colour.
        for (var y = 0; y < png.Height; y += 10)
            for (var x = 0; x < png.Width; x += 10)
                colours.Add(png.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"{colours.Count} colours");
    }

    [Fact]
    public void The_default_start_is_the_game_the_opt_in_comes_only_on_the_first_start()
    {
        var shots = Path.Combine(_dir.Path, "shots");
        var data = Path.Combine(_dir.Path, "data");
        var first = _dir.File("first.txt");
        // The size line comes first because the click at 640, 689 is meant for a 1280 by 800
        // layout. The wait after the click gives the screen time to change before the second shot.
        File.WriteAllText(first, "size 1280 800\nframes 3\nshot optin.png\nclick 640 689\nwait 1\nshot splash.png\n");
        var (code, _, stderr) = Exe.Run(["--headless", "--script", first, "--screenshots", shots, "--data-dir", data]);
        Assert.True(code == 0, stderr);
        var second = _dir.File("second.txt");
        // Clicks nothing, so the notice can be absent only if the answer from the first run was
        // kept in the shared data folder.
        File.WriteAllText(second, "size 1280 800\nframes 3\nshot again.png\n");
        (code, _, stderr) = Exe.Run(["--headless", "--script", second, "--screenshots", shots, "--data-dir", data]);
        Assert.True(code == 0, stderr);

        // The notice is a light card across the middle; without it the start is dark.
        Assert.True(Light(shots, "optin.png"), "the first start shows the opt-in notice");
        Assert.False(Light(shots, "splash.png"), "agreeing lets the splash run");
        Assert.False(Light(shots, "again.png"), "the second start asks nothing");
        Assert.True(File.Exists(Path.Combine(data, "store.db")));
    }

    /// <summary>
    /// Judges by the one pixel at 400, 400, where the channels add up to at most 765. A grey of 210
    /// gives 630 and counts as light, a grey of 200 gives exactly 600 and does not.
    /// </summary>
    private static bool Light(string folder, string name)
    {
        using var png = SKBitmap.Decode(Path.Combine(folder, name));
        var c = png.GetPixel(400, 400);
        return c.Red + c.Green + c.Blue > 600;
    }

    [Fact]
    public void A_refused_start_says_why_in_one_line_and_leaves_the_folder_as_it_was()
    {
        var script = _dir.File("s.txt");
        File.WriteAllText(script, "frames 1\n");
        // The runs below differ only in data folder and environment, so a different exit code
        // comes from one of those.
        string[] Args(string dir) => ["--headless", "--script", script, "--screenshots", _dir.Path, "--data-dir", dir];

        // A folder held by another copy.
        var held = Path.Combine(_dir.Path, "held");
        // The test process itself holds the lock, and the child has to run inside this block to
        // find the folder taken.
        using (Quarn.Storage.DataFolderLock.Acquire(held))
        {
            var (code, _, stderr) = Exe.Run(Args(held));
            Assert.Equal(4, code);
            Assert.Contains("already running", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        }

        // A key of the wrong length: refused before the store or a key file is made.
        var keyed = Path.Combine(_dir.Path, "keyed");
        // The key has 5 characters and the IV 16, so the message must name Store:Key. The double
        // underscore in the variable name stands for the colon in the setting name.
        var bad = new Dictionary<string, string?> { ["QUARN_Store__Key"] = "short", ["QUARN_Store__IV"] = "0123456789abcdef" };
        var (keyCode, _, keyErr) = Exe.Run(Args(keyed), bad);
        Assert.Equal(6, keyCode);
        Assert.Contains("Store:Key", Assert.Single(keyErr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(keyed, "store.db")));
        Assert.False(File.Exists(Path.Combine(keyed, "store.key")));

        // A store that cannot be opened (a folder where the file should be) stays as it is.
        var blocked = Path.Combine(_dir.Path, "blocked");
        // A directory under the store's name makes opening it as a file fail, and the file inside
        // shows whether the program deleted or replaced what it found.
        Directory.CreateDirectory(Path.Combine(blocked, "store.db"));
        File.WriteAllText(Path.Combine(blocked, "store.db", "keep.txt"), "mine");
        var (storeCode, _, storeErr) = Exe.Run(Args(blocked));
        Assert.Equal(5, storeCode);
        Assert.Single(storeErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(blocked, "store.db", "keep.txt")));
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
