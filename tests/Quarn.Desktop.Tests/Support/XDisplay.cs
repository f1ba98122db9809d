/*
 * Gives window tests an X server of their own and the means to act on it. The constructor tries up
 * to 20 display numbers and ends with either `Name` and a running process or a reason in
 * `Unavailable`, so a test calls `Require` before anything else. Input and window queries run
 * command-line tools with `DISPLAY` set to `Name`. Screenshots and close requests call libX11
 * directly, through a connection that `WithDisplay` opens and closes for each call. `Dispose`
 * stops the server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quarn.Desktop.Tests.Support;

/// <summary>
/// A private Xvfb server for the window tests, with helpers for real X input (xdotool) and for reading
/// the screen's pixels back (XGetImage on the root window).
/// </summary>
public sealed unsafe class XDisplay : IDisposable
{
    /// <summary>
    /// These two numbers size the Xvfb screen, the `XGetImage` request and the bitmap alike, so a
    /// screenshot covers exactly the root window.
    /// </summary>
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 800;

    /// <summary>
    /// Null when the constructor could not bring a server up; `Unavailable` then holds the reason.
    /// </summary>
    private readonly Process? _xvfb;
    /// <summary>
    /// Filled from the process's output callback on another thread, so each access takes a lock on
    /// it.
    /// </summary>
    private readonly System.Text.StringBuilder _serverLog = new();

    /// <summary>What the X server said, and whether it still runs: for failure messages.</summary>
    public string ServerState
    {
        get
        {
            lock (_serverLog) return $"Xvfb {Name} {(_xvfb is { HasExited: false } ? "running" : "gone")}; its log:\n{_serverLog}";
        }
    }

    public XDisplay()
    {
        // Gathers all the missing tools first, so that one message names them together.
        var missing = new[] { "Xvfb", "xdotool", "xwininfo", "xprop" }.Where(t => Which(t) == null).ToArray();
        if (missing.Length > 0)
        {
            Unavailable = $"window tests need {string.Join(", ", missing)}";
            return;
        }
        // A random display number from a wide range: parallel test runs that reuse low numbers
        // in quick succession trip over each other's server shutdown.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var n = Random.Shared.Next(200, 30000);
            // A lock file or socket means that the number is taken, or was not cleaned up.
            // Skipping it uses up one of the 20 attempts.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Only stderr goes into the log. Stdout is read without a handler, just to keep its
            // pipe from filling.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_serverLog) _serverLog.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 20 && !p.HasExited && !CanOpen($":{n}")) Thread.Sleep(50);
            // The wait above ends on success, on timeout or when Xvfb exits, so both conditions
            // are tested again. A display that opens is not enough: if our process has exited,
            // another server may be answering on that number.
            if (!p.HasExited && CanOpen($":{n}"))
            {
                _xvfb = p;
                Name = $":{n}";
                return;
            }
            // The failed server is stopped and its log cleared, so its messages do not mix with
            // those of the next attempt.
            Stop(p);
            lock (_serverLog) _serverLog.Clear();
        }
        Unavailable = "could not start Xvfb";
    }

    /// <summary>Null when the display runs; otherwise why the window tests cannot run here.</summary>
    public string? Unavailable { get; }

    public string Name { get; } = "";

    /// <summary>
    /// True when the test may go on. Without the tools a developer's run skips with a note; CI must have them.
    /// </summary>
    public bool Require(Xunit.Abstractions.ITestOutputHelper output)
    {
        // On false the caller must return at once, which lets the test pass with a note in its
        // output. With `CI` set to "true" in any letter case, the same lack fails the test.
        if (Unavailable == null) return true;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail($"CI must run the window tests: {Unavailable}");
        output.WriteLine($"SKIPPED: {Unavailable}");
        return false;
    }

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>Runs a tool against this display and returns its output; fails the test on a non-zero exit.</summary>
    public string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs. Reading one to its end before the other could
        // hang once the unread pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    public string XdoTool(params string[] args) => Tool("xdotool", args);

    /// <summary>The window with the title, once it is mapped.</summary>
    public string WaitForWindow(string title, Exe program, int timeoutSeconds = 30)
    {
        string? id = null;
        // Calls xdotool directly rather than through `Tool`, because a search without a match
        // exits with a non-zero code and `Tool` would fail the test while the window is still on
        // its way.
        Poll.Until(() =>
        {
            // A program that has died will not show a window, so the test fails now, with its
            // output and the X server's state, rather than at the timeout.
            if (program.HasExited)
                Assert.Fail($"the program exited ({program.WaitForExit(5)}) before its window appeared\nstdout:\n{program.Stdout}\nstderr:\n{program.Stderr}\n{ServerState}");
            var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The title goes into an anchored regular expression: "QUARN" does not match "QUARN
            // 2", and special characters in a title would act as a pattern. The first id printed
            // is taken.
            foreach (var a in new[] { "search", "--onlyvisible", "--name", $"^{title}$" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Name;
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return id != null;
        }, $"a mapped window named {title}", timeoutSeconds, intervalMs: 150);
        return id!;
    }

    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var info = Tool("xwininfo", "-id", window);
        // Takes the first line that starts with the label and parses what follows the colon, so "
        // Width: 1280" gives 1280. The upper-left values are screen coordinates: adding them to a
        // point in the window gives its pixel in `Screenshot`.
        int Field(string label) => int.Parse(info.Split('\n').First(l => l.Trim().StartsWith(label, StringComparison.Ordinal)).Split(':')[1].Trim(),
            CultureInfo.InvariantCulture);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    /// <summary>Asks the window to close as a window manager does (WM_DELETE_WINDOW), not by killing it.</summary>
    public void RequestClose(string window)
    {
        WithDisplay(d =>
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // An XEvent takes 192 bytes on 64-bit Xlib, and the offsets below are those of
            // XClientMessageEvent there: window at 32, message type at 40, format at 48, data at
            // 56. Clearing the buffer first leaves the fields not written here at zero.
            var ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = 33; // ClientMessage
            *(nuint*)(ev + 32) = nuint.Parse(window, CultureInfo.InvariantCulture);
            *(nuint*)(ev + 40) = protocols;
            *(int*)(ev + 48) = 32;
            *(nint*)(ev + 56) = (nint)delete;
            // With an empty event mask the X server delivers the event to the client that created
            // the window. The flush pushes the buffered request out.
            XSendEvent(d, nuint.Parse(window, CultureInfo.InvariantCulture), 0, 0, ev);
            XFlush(d);
            return 0;
        });
    }

    /// <summary>The screen's pixels as they are shown now.</summary>
    public SKBitmap Screenshot()
    {
        return WithDisplay(d =>
        {
            var root = XDefaultRootWindow(d);
            // The plane mask has all its bits set, so no colour bits are left out of the pixels.
            var image = XGetImage(d, root, 0, 0, ScreenWidth, ScreenHeight, ~(nuint)0, 2 /* ZPixmap */);
            Assert.True(image != 0, "XGetImage failed");
            // Reads the XImage struct by the field offsets of 64-bit Xlib, from the data pointer
            // at 16 to the blue mask at 72. Another pointer size would move these fields.
            var p = (byte*)image;
            var data = *(byte**)(p + 16);
            var bytesPerLine = *(int*)(p + 44);
            var bitsPerPixel = *(int*)(p + 48);
            var red = *(nuint*)(p + 56);
            var green = *(nuint*)(p + 64);
            var blue = *(nuint*)(p + 72);
            // The loop below reads four bytes per pixel, so any other pixel size must stop here.
            Assert.Equal(32, bitsPerPixel);
            var bmp = new SKBitmap(ScreenWidth, ScreenHeight, SKColorType.Rgba8888, SKAlphaType.Opaque);
            for (var y = 0; y < ScreenHeight; y++)
                for (var x = 0; x < ScreenWidth; x++)
                {
                    // Rows lie `bytesPerLine` apart. With 5120 bytes per line, pixel (10, 2)
                    // starts at 2 * 5120 + 10 * 4 = 10280.
                    var v = *(uint*)(data + y * bytesPerLine + x * 4);
                    bmp.SetPixel(x, y, new SKColor(Channel(v, red), Channel(v, green), Channel(v, blue)));
                }
            // The pixel buffer and the struct are separate allocations, and `XFree` releases only
            // the block it is given. The bitmap holds its own copy and belongs to the caller, who
            // disposes it.
            XFree((nint)data);
            XFree(image);
            return bmp;
        });
    }

    private static byte Channel(uint v, nuint mask)
    {
        // Cuts out the masked bits and shifts them down to bit 0. With mask 0xFF0000, the value
        // 0x336699 gives 0x330000 >> 16 = 0x33. A zero mask has no lowest bit to shift by, so it
        // gives 0.
        var m = (uint)mask;
        if (m == 0) return 0;
        var shift = System.Numerics.BitOperations.TrailingZeroCount(m);
        return (byte)((v & m) >> shift);
    }

    public static void SavePng(SKBitmap bmp, string path)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces an existing file of that name, so a later run overwrites its earlier picture.
        using var f = File.Create(path);
        png.SaveTo(f);
    }

    private T WithDisplay<T>(Func<nint, T> action)
    {
        // The handle is valid only inside `action`: it is closed in the `finally`, even when an
        // assertion in there throws.
        var d = XOpenDisplay(Name);
        Assert.True(d != 0, $"cannot open display {Name}");
        try
        {
            return action(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static bool CanOpen(string name)
    {
        // `XOpenDisplay` returns null while nothing answers on that display, which makes this a
        // cheap test of readiness.
        var d = XOpenDisplay(name);
        if (d == 0) return false;
        XCloseDisplay(d);
        return true;
    }

    public void Dispose()
    {
        if (_xvfb != null) Stop(_xvfb);
    }

    // SIGTERM first, so the server removes its lock file and socket; SIGKILL only if it hangs.
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                kill(p.Id, 15);
                if (!p.WaitForExit(5000)) p.Kill();
                // Waits for the exit after a forced kill too; it returns at once if the process
                // ended on SIGTERM.
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        // Stands outside the `try`, so the handle is released even if the process was already gone
        // and the calls above threw.
        p.Dispose();
    }

    /// <summary>
    /// Imported because `Process.Kill` sends SIGKILL on Unix, which would give the server no chance
    /// to clean up.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const string X11 = "libX11.so.6";
    /// <summary>
    /// In these imports pointers are `nint` and X ids and masks mostly `nuint`, matching C's
    /// pointer and unsigned long on 64-bit Linux.
    /// </summary>
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, byte* ev);
    [DllImport(X11)] private static extern int XFlush(nint display);
}
