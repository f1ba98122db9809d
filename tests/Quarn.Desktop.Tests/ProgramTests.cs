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
        if (display != null) env["DISPLAY"] = display;
        if (wayland != null) env["WAYLAND_DISPLAY"] = wayland;
        var (code, stdout, stderr) = Exe.Run(["--data-dir", _dir.Path], env);
        Assert.Equal(3, code);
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

        using var png = SKBitmap.Decode(Path.Combine(shots, "shots", "after-click.png"));
        Assert.Equal((640, 480), (png.Width, png.Height));
        Assert.Equal(InputEchoDriver.Marker, png.GetPixel(100, 120));
        Assert.Equal(InputEchoDriver.Background, png.GetPixel(300, 300));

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
        Assert.Contains("bench: 25 frames, headless raster, 1280x800", stdout, StringComparison.Ordinal);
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
        for (var y = 0; y < png.Height; y += 10)
            for (var x = 0; x < png.Width; x += 10)
                colours.Add(png.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"{colours.Count} colours");
    }

    [Fact]
    public void The_default_start_opens_with_the_splash_and_then_shows_the_home_screen()
    {
        var shots = Path.Combine(_dir.Path, "shots");
        var script = _dir.File("s.txt");
        File.WriteAllText(script, "size 1280 800\nwait 1\nshot splash.png\nwait 4\nshot home.png\n");
        var (code, _, stderr) = Exe.Run(["--headless", "--script", script, "--screenshots", shots, "--data-dir", _dir.Path]);
        Assert.True(code == 0, stderr);
        using var splash = SKBitmap.Decode(Path.Combine(shots, "splash.png"));
        using var home = SKBitmap.Decode(Path.Combine(shots, "home.png"));
        Assert.Equal(1280, home.Width);
        // The splash covers the screen a second in; four seconds later it is gone.
        var differing = 0;
        for (var y = 0; y < 800; y += 20)
        for (var x = 0; x < 1280; x += 20)
            if (Distance(splash.GetPixel(x, y), home.GetPixel(x, y)) > 40) differing++;
        Assert.True(differing > 64 * 40 / 2, $"only {differing} sample points changed between the splash and the home screen");
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
