using Quarn.Ui.Audio;
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quarn.Desktop.Audio;
using Quarn.Desktop.Diagnostics;
using Quarn.Desktop.Input;
using Quarn.Desktop.Services;
using Quarn.Desktop.Startup;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Desktop.Headless;

/// <summary>Runs the frames of a script on a CPU surface at a fixed step, with no display, and writes PNG screenshots.</summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, DesktopSettings settings, IConfiguration config, string dataDir,
        ILoggerFactory logs, TextWriter stderr)
    {
        var log = logs.CreateLogger("Quarn.Desktop.Headless");
        List<ScriptStep> steps;
        var scriptPath = Path.GetFullPath(options.Script!);
        try
        {
            steps = HeadlessScript.Parse(File.ReadAllText(scriptPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quarn: cannot read the script: {e.Message}");
            return DesktopApp.ExitFailure;
        }
        catch (HeadlessScript.ScriptException e)
        {
            stderr.WriteLine($"quarn: {scriptPath}: {e.Message}");
            return DesktopApp.ExitFailure;
        }

        var shots = Path.GetFullPath(options.Screenshots ?? ".");
        try
        {
            Directory.CreateDirectory(shots);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quarn: cannot use the screenshots folder: {e.Message}");
            return DesktopApp.ExitFailure;
        }

        var (width, height) = options.Size ?? (1280, 800);
        var audio = new SilentAudioDevice();
        var tilt = new PointerTilt(settings.Tilt);
        var clipboard = new MemoryClipboard();
        using var inputLog = settings.InputLog != null ? new InputLog(settings.InputLog) : null;
        long frame = 0;
        var platform = new Platform
        {
            Clipboard = clipboard,
            UrlOpener = new BrowserUrlOpener(logs.CreateLogger("Quarn.Desktop.Browser"), psi =>
            {
                // Headless runs never start a browser; the address was already checked.
                log.LogInformation("Would open {Url}", psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : psi.FileName);
                return true;
            }),
            Tilt = tilt,
            Audio = audio,
            Settings = config,
            DataDirectory = dataDir,
            Logs = logs,
            Seed = settings.Seed,
        };

        IFrameDriver driver;
        try
        {
            driver = DesktopApp.CreateDriver(settings.Driver, platform, options.Gallery ? AppStart.Gallery : AppStart.Game,
                text => inputLog?.Note(frame, text));
        }
        catch (NotSupportedException e)
        {
            stderr.WriteLine($"quarn: {e.Message}");
            return DesktopApp.ExitFailure;
        }

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var input = new InputFrame();
        var stats = settings.BenchFrames is > 0 ? new FrameStats() : null;
        var pointer = new Vector2(-1, -1);
        var mouseSeen = false;
        var down = false;
        var started = Stopwatch.GetTimestamp();

        // One frame with whatever the step set up; pointer state carries over between frames.
        bool RunFrame(Action<InputFrame>? extra = null)
        {
            var t0 = Stopwatch.GetTimestamp();
            var c0 = ThreadCpuTime.NowMs();
            input.Clear();
            input.MousePresent = mouseSeen;
            input.MouseX = pointer.X;
            input.MouseY = pointer.Y;
            extra?.Invoke(input);
            input.Pointers.Insert(0, new PointerSample(-1, pointer.X, pointer.Y, down));
            inputLog?.Write(frame, input);
            audio.Update(HeadlessScript.Step);
            tilt.Update(mouseSeen ? pointer : null, width, height, HeadlessScript.Step);
            var canvas = surface.Canvas;
            var save = canvas.Save();
            driver.Frame(input, HeadlessScript.Step, canvas, width, height);
            canvas.RestoreToCount(save);
            surface.Flush();
            if (frame == 0) log.LogDebug("First frame drawn {Ms:0} ms after start", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            frame++;
            inputLog?.Flush();
            var wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var cpu = ThreadCpuTime.NowMs() - c0;
            stats?.Add(wall, cpu, wall, cpu);
            return !driver.QuitRequested;
        }

        try
        {
            foreach (var step in steps)
            {
                var go = true;
                switch (step)
                {
                    case ScriptStep.Frames f:
                        for (var i = 0; i < f.Count && go; i++) go = RunFrame();
                        break;
                    case ScriptStep.Move m:
                        (pointer, mouseSeen) = (new Vector2(m.X, m.Y), true);
                        go = RunFrame();
                        break;
                    case ScriptStep.Down d:
                        (pointer, mouseSeen, down) = (new Vector2(d.X, d.Y), true, true);
                        go = RunFrame();
                        break;
                    case ScriptStep.Up u:
                        (pointer, mouseSeen, down) = (new Vector2(u.X, u.Y), true, false);
                        go = RunFrame();
                        break;
                    case ScriptStep.Click c:
                        (pointer, mouseSeen, down) = (new Vector2(c.X, c.Y), true, true);
                        go = RunFrame();
                        down = false;
                        go = go && RunFrame();
                        break;
                    case ScriptStep.Wheel w:
                        go = RunFrame(i => i.WheelY = w.Notches);
                        break;
                    case ScriptStep.Type t:
                        go = RunFrame(i => i.Text.Append(t.Text));
                        break;
                    case ScriptStep.Key k:
                        go = RunFrame(i => i.Keys.Add(k.Name));
                        break;
                    case ScriptStep.Shot s:
                        if (frame == 0) go = RunFrame();
                        var path = Path.Combine(shots, s.File);
                        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                        using (var image = surface.Snapshot())
                        using (var png = image.Encode(SKEncodedImageFormat.Png, 100))
                        using (var file = File.Create(path))
                            png.SaveTo(file);
                        log.LogInformation("Screenshot {Path}", path);
                        break;
                }
                if (!go) break;
            }
            if (stats != null)
            {
                while (stats.Count < settings.BenchFrames && RunFrame()) { }
                Console.Out.WriteLine(stats.Report($"headless raster, {width}x{height}"));
            }
            return DesktopApp.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quarn: cannot write a screenshot: {e.Message}");
            return DesktopApp.ExitFailure;
        }
        finally
        {
            (driver as IDisposable)?.Dispose();
        }
    }
}
