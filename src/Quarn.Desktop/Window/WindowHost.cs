using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Desktop.Diagnostics;
using Quarn.Desktop.Input;
using Quarn.Desktop.Services;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using Raylib_cs;

namespace Quarn.Desktop.Window;

/// <summary>What the window host needs from start-up.</summary>
internal sealed record WindowHostOptions
{
    public required string DataDirectory { get; init; }
    public bool Raster { get; init; }
    public bool VSync { get; init; } = true;
    public (int Width, int Height)? Size { get; init; }
    public string? InputLogPath { get; init; }
    public int? BenchFrames { get; init; }
    public long StartTimestamp { get; init; } = Stopwatch.GetTimestamp();
}

/// <summary>
/// The desktop window: raylib for the window, input and the GL context; Skia draws every frame into
/// the framebuffer (or on the CPU); the driver does the frame's work.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    public const string Title = "QUARN";

    private readonly WindowHostOptions _options;
    private readonly ILogger _log;
    private readonly RawInput _raw = new();
    private readonly InputFrame _input = new();
    private readonly InputMapper _mapper = new();
    private readonly ClickRecovery _clickRecovery = new();
    private X11ClickWatch? _clickWatch;
    private InputLog? _inputLog;
    private IRenderTarget? _target;
    private WindowPlacement _windowed = new(0, 0, WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight, false);
    private bool _fullScreen;
    private bool _windowOpen;
    private long _frame;
    private readonly QuitSignals? _signals;

    public WindowHost(WindowHostOptions options, ILogger log, QuitSignals? signals = null)
    {
        _options = options;
        _log = log;
        _signals = signals;
    }

    /// <summary>Opens the window; false (with a logged reason) when no window can be made.</summary>
    public bool Open()
    {
        var saved = WindowPlacement.Load(_options.DataDirectory, m => _log.LogWarning("{Message}", m));
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var first = WindowPlacement.Fit(saved, [], _options.Size);
        Raylib.InitWindow(first.Width, first.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            _log.LogError("Cannot create the window");
            return false;
        }
        _windowOpen = true;
        // Escape is the game's back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon();

        var placement = WindowPlacement.Fit(saved, Monitors(), _options.Size);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement with { FullScreen = false };
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.FullScreen) SetFullScreen(true);

        _target = _options.Raster ? null : GlRenderTarget.TryCreate(_log);
        _target ??= new RasterRenderTarget();
        _log.LogInformation("Window {Width}x{Height} at {X},{Y}; drawing with {Target}",
            placement.Width, placement.Height, placement.X, placement.Y, _target.Name);

        _clickWatch = X11ClickWatch.TryOpen(Environment.GetEnvironmentVariable("DISPLAY"));
        if (_options.InputLogPath != null) _inputLog = new InputLog(_options.InputLogPath);
        return true;
    }

    /// <summary>Shows the window at once with the backdrop and emblem, before the screens exist.</summary>
    public void PresentSplash()
    {
        var target = _target ?? throw new InvalidOperationException("the window is not open");
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        var canvas = target.Begin(width, height);
        SplashPainter.Draw(canvas, width, height);
        target.End(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        _log.LogDebug("Window shown {Ms:0} ms after start ({ProcessMs:0} ms after the process started)",
            Stopwatch.GetElapsedTime(_options.StartTimestamp).TotalMilliseconds, SinceProcessStart());
    }

    /// <summary>Runs frames until the window is closed or the driver asks to quit; returns the exit code.</summary>
    public int Run(IFrameDriver driver, IAudioDevice audio, PointerTilt tilt)
    {
        var target = _target ?? throw new InvalidOperationException("the window is not open");
        var stats = _options.BenchFrames is > 0 ? new FrameStats() : null;
        var paced = stats != null || !_options.VSync;
        var pacingStart = 0L;
        var last = Stopwatch.GetTimestamp();
        var lifecycle = driver as IAppLifecycle;
        var paused = false;

        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            var frameCpu = ThreadCpuTime.NowMs();
            var dt = (float)Math.Clamp(Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds, 1e-4, 0.25);
            last = frameStart;

            RaylibInputPoller.Poll(_raw);
            if (_clickWatch != null) _clickRecovery.Apply(_raw, _clickWatch.ReadPresses);
            _mapper.Map(_raw, _input);
            if (Raylib.WindowShouldClose() || _signals?.Requested == true) _input.QuitRequested = true;
            if (_input.Keys.Contains(HostKey.FullScreen)) SetFullScreen(!_fullScreen);
            _inputLog?.Write(_frame, _input);

            var width = Math.Max(1, Raylib.GetRenderWidth());
            var height = Math.Max(1, Raylib.GetRenderHeight());
            audio.Update(dt);
            tilt.Update(_input.MousePresent ? new Vector2(_input.MouseX, _input.MouseY) : null, width, height, dt);

            var drawStart = Stopwatch.GetTimestamp();
            var drawCpu = ThreadCpuTime.NowMs();
            Raylib.BeginDrawing();
            var canvas = target.Begin(width, height);
            driver.Frame(_input, dt, canvas, width, height);
            target.End(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var drawWall = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            var drawCpuMs = ThreadCpuTime.NowMs() - drawCpu;
            Raylib.EndDrawing(); // swaps, then polls the next frame's events

            if (_frame == 0)
                _log.LogDebug("First frame of the screens presented {Ms:0} ms after start ({ProcessMs:0} ms after the process started)",
                    Stopwatch.GetElapsedTime(_options.StartTimestamp).TotalMilliseconds, SinceProcessStart());
            _frame++;
            _inputLog?.Flush();

            if (stats != null)
            {
                stats.Add(drawWall, drawCpuMs, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, ThreadCpuTime.NowMs() - frameCpu);
                if (stats.Count >= _options.BenchFrames)
                {
                    Console.Out.WriteLine(stats.Report($"window, {target.Name}, {width}x{height}"));
                    lifecycle?.Quit();
                    return 0;
                }
            }
            else if (!paced)
            {
                // Where vsync is not honoured (virtual displays, some drivers) frames would spin; cap them at the refresh rate.
                if (_frame == 30) pacingStart = Stopwatch.GetTimestamp();
                else if (_frame == 90)
                {
                    paced = true;
                    var reported = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                    var refresh = reported >= 30 ? reported : 60;
                    var period = Stopwatch.GetElapsedTime(pacingStart).TotalSeconds / 60;
                    if (period < 0.6 / refresh)
                    {
                        Raylib.SetTargetFPS(refresh);
                        _log.LogDebug("vsync not in effect ({Period:0.0} ms a frame); capping at {Refresh} frames a second", period * 1000, refresh);
                    }
                }
            }

            if (_input.QuitRequested || driver.QuitRequested)
            {
                lifecycle?.Quit();
                return 0;
            }
            // A minimised window is the desktop's "sent to the background".
            if (lifecycle != null && Raylib.IsWindowMinimized() != paused)
            {
                paused = !paused;
                lifecycle.SetPaused(paused);
            }
        }
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    internal void Note(string text) => _inputLog?.Note(_frame, text);

    private void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        if (on)
        {
            var pos = Raylib.GetWindowPosition();
            _windowed = new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            var m = Raylib.GetCurrentMonitor();
            // Borderless full screen over the monitor: no video-mode switch, instant to toggle.
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            var mp = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.SetWindowPosition((int)mp.X, (int)mp.Y);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        _fullScreen = on;
        Note($"fullscreen {(on ? "on" : "off")}");
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        var n = Raylib.GetMonitorCount();
        for (var i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
        }
        // The monitor the window library chose for us comes first.
        var current = Raylib.GetCurrentMonitor();
        if (current > 0 && current < list.Count) (list[0], list[current]) = (list[current], list[0]);
        return list;
    }

    private unsafe void SetIcon()
    {
        const int size = 128;
        var rgba = WindowIcon.RenderRgba(size);
        fixed (byte* p = rgba)
        {
            // The window library copies the pixels.
            Raylib.SetWindowIcon(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private void SavePlacement()
    {
        try
        {
            WindowPlacement placement;
            if (_fullScreen) placement = _windowed with { FullScreen = true };
            else
            {
                var pos = Raylib.GetWindowPosition();
                placement = new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            }
            placement.Save(_options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("Cannot save the window placement: {Message}", e.Message);
        }
    }

    public void Dispose()
    {
        _inputLog?.Dispose();
        _inputLog = null;
        _clickWatch?.Dispose();
        _clickWatch = null;
        if (!_windowOpen) return;
        SavePlacement();
        _target?.Dispose();
        _target = null;
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}
