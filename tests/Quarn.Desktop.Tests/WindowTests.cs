using System.Globalization;
using Quarn.Desktop.Diagnostics;
using Quarn.Desktop.Tests.Support;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quarn.Desktop.Tests;

/// <summary>The real program in a real window under Xvfb, driven by real X input events.</summary>
[Collection("window")]
public sealed class WindowTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly TempDir _dir = new();

    public WindowTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
    }

    public void Dispose() => _dir.Dispose();

    private Dictionary<string, string?> Env(string driver = "input") => new()
    {
        ["DISPLAY"] = _x.Name,
        ["QUARN_Diagnostics__Driver"] = driver,
        ["QUARN_Diagnostics__InputLog"] = _dir.File("input.log"),
    };

    private string[] Log() => File.Exists(_dir.File("input.log"))
        ? File.ReadAllLines(_dir.File("input.log")).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToArray()
        : [];

    private void WaitForLog(string line) => Poll.Until(() => Log().Contains(line), $"'{line}' in the input log:\n{string.Join('\n', Log())}");

    private SKBitmap ScreenshotWhen(Func<SKBitmap, bool> ready, string what, string file)
    {
        SKBitmap? shot = null;
        Poll.Until(() =>
        {
            shot?.Dispose();
            shot = _x.Screenshot();
            return ready(shot);
        }, what, intervalMs: 150);
        XDisplay.SavePng(shot!, Path.Combine(AppContext.BaseDirectory, file));
        return shot!;
    }

    private static bool Near(SKColor a, SKColor b, int tolerance = 12) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Real_input_reaches_the_frame_and_the_drawing_reaches_the_screen(bool raster)
    {
        if (!_x.Require(_out)) return;
        var args = new List<string> { "--data-dir", _dir.Path, "--size", "800x600", "--log-level", "information" };
        if (raster) args.Add("--raster");
        using var exe = Exe.Start(args, Env());
        var win = _x.WaitForWindow("QUARN", exe);
        Poll.Until(() => _x.Geometry(win) is { Width: 800, Height: 600 }, "an 800x600 window", intervalMs: 150);
        var (wx, wy, _, _) = _x.Geometry(win);
        Assert.Equal((240, 100), (wx, wy)); // centred on the 1280x800 screen

        // A click: pointer -1 down then up, in window pixels.
        _x.XdoTool("mousemove", "--window", win, "100", "120");
        WaitForLog("hover 100 120");
        _x.XdoTool("click", "1");
        WaitForLog("pointer -1 down 100 120");
        WaitForLog("pointer -1 up 100 120");
        var log = Log();
        Assert.True(Array.IndexOf(log, "pointer -1 down 100 120") < Array.IndexOf(log, "pointer -1 up 100 120"));

        // The wheel, in notches: button 4 is up, 5 is down; neither is taken for a click.
        _x.XdoTool("click", "4");
        WaitForLog("wheel 0 1");
        _x.XdoTool("click", "5");
        WaitForLog("wheel 0 -1");
        Assert.Single(Log(), l => l.StartsWith("pointer -1 down", StringComparison.Ordinal));

        // What the frame drew is what the screen shows: the marker where the click was.
        using (var shot = ScreenshotWhen(s => Near(s.GetPixel(wx + 100, wy + 120), InputEchoDriver.Marker), "the click marker on screen",
                   raster ? "window-raster.png" : "window-gl.png"))
        {
            Assert.True(Near(shot.GetPixel(wx + 400, wy + 300), InputEchoDriver.Background));
            Assert.True(Near(shot.GetPixel(wx + 100 + InputEchoDriver.MarkerHalfSize + 3, wy + 120), InputEchoDriver.Background));
        }

        // Typed text arrives as Unicode.
        const string typed = "Grüße ñ";
        string Typed() => string.Concat(Log().Where(l => l.StartsWith("text ", StringComparison.Ordinal)).Select(l => l[5..]));
        var got = "";
        foreach (var ch in typed)
        {
            // xdotool types a character missing from the keymap by remapping a spare key for a moment;
            // on a loaded machine the key can be read after the map is restored and arrive as nothing.
            // That is the tool's race, so such a character is typed again (a lost one leaves no trace).
            var want = got + ch;
            for (var attempt = 1; ; attempt++)
            {
                _x.XdoTool("type", "--delay", "250", ch.ToString());
                var sw = System.Diagnostics.Stopwatch.StartNew();
                while (Typed() != want && sw.Elapsed.TotalSeconds < 3) Thread.Sleep(50);
                var now = Typed();
                if (now == want) break;
                Assert.True(now == got && attempt < 4, $"typing '{ch}' (attempt {attempt}) gave '{now}', expected '{want}':\n{string.Join('\n', Log())}");
            }
            got = want;
        }

        // Clipboard shortcuts go through the system clipboard.
        _x.XdoTool("key", "ctrl+c");
        WaitForLog("key Copy");
        WaitForLog("copied " + typed);
        _x.XdoTool("key", "ctrl+v");
        WaitForLog("key Paste");
        WaitForLog("pasted " + typed);

        // Escape is the back key and leaves the window open.
        _x.XdoTool("key", "Escape");
        WaitForLog("key Back");
        Thread.Sleep(300);
        Assert.False(exe.HasExited);

        // A held editing key repeats; a held Escape is one back press.
        _x.XdoTool("keydown", "BackSpace");
        Thread.Sleep(1200); // held for longer than the server's auto-repeat delay
        _x.XdoTool("keyup", "BackSpace");
        _x.XdoTool("keydown", "Escape");
        Thread.Sleep(1200);
        _x.XdoTool("keyup", "Escape");
        _x.XdoTool("key", "Tab");
        WaitForLog("key Tab");
        var held = Log().SkipWhile(l => l != "key Back").Skip(1).ToArray();
        Assert.True(held.Count(l => l == "key Backspace") >= 3, string.Join('\n', held));
        Assert.Single(held, l => l == "key Back");

        // F11 toggles full screen and back to the same place.
        _x.XdoTool("key", "F11");
        WaitForLog("key FullScreen");
        WaitForLog("fullscreen on");
        Poll.Until(() => _x.Geometry(win) == (0, 0, XDisplay.ScreenWidth, XDisplay.ScreenHeight), "a full-screen window", intervalMs: 150);
        // The drawing surface follows the new size: the frame covers the whole screen, corners included.
        ScreenshotWhen(s => new[] { (2, 2), (XDisplay.ScreenWidth - 3, 2), (2, XDisplay.ScreenHeight - 3), (XDisplay.ScreenWidth - 3, XDisplay.ScreenHeight - 3) }
            .All(p => Near(s.GetPixel(p.Item1, p.Item2), InputEchoDriver.Background)), "the frame filling the full screen",
            raster ? "fullscreen-raster.png" : "fullscreen-gl.png").Dispose();
        _x.XdoTool("key", "F11");
        WaitForLog("fullscreen off");
        Poll.Until(() => _x.Geometry(win) == (240, 100, 800, 600), "the window back at its place", intervalMs: 150);

        // Closing the window is a quit request and a clean exit.
        _x.RequestClose(win);
        Assert.Equal(0, exe.WaitForExit(30));
        Assert.Contains("quit", Log());
        // Sound or not, the run is quiet about the sound system's own probing.
        Assert.DoesNotContain("ALSA lib", exe.Stderr, StringComparison.Ordinal);
        Assert.Matches("No audio device|Audio device", exe.Stderr);
        Assert.Contains(raster ? "CPU raster" : "OpenGL", exe.Stderr, StringComparison.Ordinal);
        _out.WriteLine(exe.Stderr);
    }

    [Fact]
    public void The_window_comes_back_where_and_as_large_as_it_was_left()
    {
        if (!_x.Require(_out)) return;
        using (var first = Exe.Start(["--data-dir", _dir.Path], Env("empty")))
        {
            var win = _x.WaitForWindow("QUARN", first);
            // First start: a default size that leaves the screen's edges free, centred.
            Poll.Until(() => _x.Geometry(win) == (64, 40, 1152, 720), "the default window", intervalMs: 150);
            CheckIcon(win);

            _x.XdoTool("windowsize", win, "900", "640");
            _x.XdoTool("windowmove", win, "50", "70");
            Poll.Until(() => _x.Geometry(win) == (50, 70, 900, 640), "the moved and resized window", intervalMs: 150);
            _x.RequestClose(win);
            Assert.Equal(0, first.WaitForExit(30));
        }
        Assert.True(File.Exists(Path.Combine(_dir.Path, "window.json")));

        using var second = Exe.Start(["--data-dir", _dir.Path], Env("empty"));
        var again = _x.WaitForWindow("QUARN", second);
        Poll.Until(() => _x.Geometry(again) == (50, 70, 900, 640), "the window where it was left", intervalMs: 150);
        _x.RequestClose(again);
        Assert.Equal(0, second.WaitForExit(30));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sound_plays_through_the_device_or_keeps_time_silently(bool nullDevice)
    {
        if (!_x.Require(_out)) return;
        var env = Env("input");
        if (nullDevice)
        {
            // ALSA's null output: a real device for the mixer that plays nowhere (and keeps no time).
            var home = Path.Combine(_dir.Path, "home");
            Directory.CreateDirectory(home);
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
            env["HOME"] = home;
        }
        using var exe = Exe.Start(["--data-dir", _dir.Path, "--size", "640x480", "--log-level", "information"], env);
        var win = _x.WaitForWindow("QUARN", exe);
        _x.XdoTool("mousemove", "--window", win, "20", "20");
        WaitForLog("hover 20 20");

        _x.XdoTool("key", "Return");
        Poll.Until(() => Log().Any(l => l.StartsWith("tone start", StringComparison.Ordinal)), "the tone to start");
        _x.XdoTool("key", "End");
        WaitForLog("loop start True");
        WaitForLog("loop still playing");
        _x.XdoTool("key", "End");
        WaitForLog("loop stop False");

        if (nullDevice)
            Assert.Contains("Audio device ready", exe.Stderr, StringComparison.Ordinal);
        else
        {
            // Without a device a source still plays for its clip's length.
            Assert.Contains("No audio device; sound is off", exe.Stderr, StringComparison.Ordinal);
            Assert.Contains("tone start True", Log());
            var end = Log().Single(l => l.StartsWith("tone end after ", StringComparison.Ordinal));
            var seconds = double.Parse(end["tone end after ".Length..^2], CultureInfo.InvariantCulture);
            // Frame time is what the source counts; one frame is at most a quarter second.
            Assert.InRange(seconds, InputEchoDriver.ToneSeconds, InputEchoDriver.ToneSeconds + 0.25);
        }
        _x.RequestClose(win);
        Assert.Equal(0, exe.WaitForExit(30));
    }

    [Fact]
    public void The_gallery_runs_in_the_window()
    {
        if (!_x.Require(_out)) return;
        var env = Env("none");
        env.Remove("QUARN_Diagnostics__Driver");
        using var exe = Exe.Start(["--gallery", "--data-dir", _dir.Path, "--size", "1000x700", "--log-level", "information"], env);
        var win = _x.WaitForWindow("QUARN", exe);
        var (wx, wy, _, _) = _x.Geometry(win);
        // Past the start-up backdrop (teal and gold only): the gallery's light cards fill much of the window.
        using (ScreenshotWhen(s =>
               {
                   var light = 0;
                   for (var y = wy; y < wy + 700; y += 10)
                       for (var x = wx; x < wx + 1000; x += 10)
                       {
                           var c = s.GetPixel(x, y);
                           if (c.Red > 200 && c.Green > 200 && c.Blue > 170) light++;
                       }
                   return light > 1000;
               }, "the gallery on screen", "window-gallery.png"))
        {
        }

        // A real click on the "Pictures" tab (top right, at 693, 42 in a 1000x700 window) turns it gold
        // and the "Widgets" tab back to teal (both sampled beside their captions).
        static bool Gold(SKColor c) => c.Red > 190 && c.Green > 140 && c.Red - c.Blue > 60;
        using (var before = _x.Screenshot())
            Assert.False(Gold(before.GetPixel(wx + 680, wy + 30)));
        _x.XdoTool("mousemove", "--window", win, "693", "42");
        _x.XdoTool("click", "1");
        ScreenshotWhen(s => Gold(s.GetPixel(wx + 680, wy + 30)) && !Gold(s.GetPixel(wx + 461, wy + 30)),
            "the Pictures tab chosen", "window-gallery-pictures.png").Dispose();
        _x.RequestClose(win);
        Assert.Equal(0, exe.WaitForExit(30));
    }

    [Fact]
    public void A_terminate_signal_closes_the_window_cleanly_and_keeps_its_placement()
    {
        if (!_x.Require(_out)) return;
        using var exe = Exe.Start(["--data-dir", _dir.Path, "--size", "700x500"], Env("input"));
        var win = _x.WaitForWindow("QUARN", exe);
        Poll.Until(() => _x.Geometry(win) is { Width: 700 }, "the window", intervalMs: 150);
        XDisplay.Signal(exe.Id, 15);
        Assert.Equal(0, exe.WaitForExit(30));
        Assert.Contains("quit", Log());
        Assert.Contains("\"Width\": 700", File.ReadAllText(Path.Combine(_dir.Path, "window.json")), StringComparison.Ordinal);
    }

    // The icon is published for the window manager: a 128x128 gold ring on a teal tile with clear corners.
    private void CheckIcon(string win)
    {
        var text = _x.Tool("xprop", "-id", win, "-f", "_NET_WM_ICON", "32c", " = $0+\n", "_NET_WM_ICON");
        var values = text[(text.IndexOf('=', StringComparison.Ordinal) + 1)..]
            .Split([',', ' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries)
            .Where(v => char.IsDigit(v[0])).Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(128u, values[0]);
        Assert.Equal(128u, values[1]);
        SKColor At(int x, int y)
        {
            var argb = values[2 + y * 128 + x];
            return new SKColor((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24));
        }
        Assert.Equal(0, At(0, 0).Alpha);
        var ring = At(64, 26);
        Assert.True(ring.Red > 200 && ring.Green > 130 && ring.Blue < 140, $"ring pixel {ring}");
        var tile = At(12, 64);
        Assert.True(tile.Alpha == 255 && tile.Green > tile.Red && tile.Blue > tile.Red, $"tile pixel {tile}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bench_frames_prints_frame_statistics_and_exits(bool raster)
    {
        if (!_x.Require(_out)) return;
        var args = new List<string> { "--data-dir", _dir.Path, "--bench-frames", "40", "--size", "640x480", "--log-level", "debug" };
        if (raster) args.Add("--raster");
        var (code, stdout, stderr) = Exe.Run(args, Env("empty"));
        Assert.True(code == 0, stderr);
        _out.WriteLine(stdout);
        Assert.Contains("bench: 40 frames", stdout, StringComparison.Ordinal);
        Assert.Contains(raster ? "CPU raster" : "OpenGL", stdout, StringComparison.Ordinal);
        // Start-up time is logged at debug level (measured, never asserted on).
        Assert.Matches(@"Window shown \d+ ms after start", stderr);
        Assert.Matches(@"First frame of the screens presented \d+ ms after start", stderr);
        foreach (var row in new[] { "update+draw wall", "update+draw cpu", "whole frame wall", "whole frame cpu" })
        {
            var line = stdout.Split('\n').Single(l => l.Contains(row, StringComparison.Ordinal));
            Assert.Matches(@"median +\d+\.\d{3} ms +p99 +\d+\.\d{3} ms", line);
        }
    }
}
