using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quarn.Desktop.Diagnostics;
using Quarn.Desktop.Input;
using Quarn.Desktop.Services;
using Quarn.Desktop.Startup;
using Quarn.Services;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Desktop.Headless;

/// <summary>--headless: the toolkit's headless host plays a script on a CPU surface, with no display.</summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, DesktopSettings settings, IConfiguration config, string dataDir,
        Quarn.Storage.IKeyValueStore? store, ILoggerFactory logs, TextWriter stderr)
    {
        var log = logs.CreateLogger("Quarn.Desktop.Headless");
        var scriptPath = Path.GetFullPath(options.Script!);
        HeadlessScript script;
        try
        {
            script = HeadlessScript.Load(scriptPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quarn: cannot read the script: {e.Message}");
            return DesktopApp.ExitFailure;
        }
        catch (ScriptException e)
        {
            stderr.WriteLine($"quarn: {scriptPath}: {e.Message}");
            return DesktopApp.ExitFailure;
        }

        // This device advances only by the dt it is given, so sounds end according to frame time,
        // not real time.
        var audio = new SilentAudioDevice();
        var tilt = new PointerTilt(settings.Tilt);
        using var inputLog = settings.InputLog != null ? new InputLog(settings.InputLog) : null;
        var platform = new Platform
        {
            Clipboard = new MemoryClipboard(),
            UrlOpener = new BrowserUrlOpener(logs.CreateLogger("Quarn.Desktop.Browser"), psi =>
            {
                // A headless run never starts a browser; the address was already checked.
                log.LogInformation("Would open {Url}", psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : psi.FileName);
                return true;
            }, documentFolder: DocumentLinks.DefaultFolder),
            Tilt = tilt,
            Audio = audio,
            Settings = config,
            DataDirectory = dataDir,
            Logs = logs,
            Seed = settings.Seed,
        };

        // Null unless a positive frame count was set, which also turns off the benchmark below.
        var stats = settings.BenchFrames is > 0 ? new FrameStats() : null;
        // Declared before the driver because the note callback captures it, while the wrapper
        // itself needs the finished driver. Notes made during creation therefore get frame 0.
        HostedDriver? hosted = null;
        IFrameDriver driver;
        try
        {
            driver = DesktopApp.CreateDriver(settings.Driver, platform, options.Gallery ? AppStart.Gallery : AppStart.Game,
                text => inputLog?.Note(hosted?.Frames ?? 0, text), store);
        }
        catch (NotSupportedException e)
        {
            stderr.WriteLine($"quarn: {e.Message}");
            return DesktopApp.ExitFailure;
        }

        hosted = new HostedDriver(driver, audio, tilt, inputLog, stats, log);
        var (width, height) = options.Size ?? (1280, 800);
        var shots = Path.GetFullPath(options.Screenshots ?? ".");
        try
        {
            // The host is disposed on leaving the try block, before the finally block disposes the
            // driver it was using.
            using var host = new HeadlessHost(hosted, width, height);
            var written = script.Run(host, shots);
            foreach (var f in written) log.LogInformation("Screenshot {Path}", f);
            // Frames played by the script count too: after 100 of them, a setting of 300 leaves
            // 200 to be run here.
            if (stats != null)
            {
                while (stats.Count < settings.BenchFrames) host.RunFrames();
                Console.Out.WriteLine(stats.Report($"headless raster, {host.Width}x{host.Height}"));
            }
            (driver as IAppLifecycle)?.Quit();
            // Quit is reached only if the script and benchmark succeed; disposal of the driver
            // happens on failure as well.
            return DesktopApp.ExitOk;
        }
        catch (ScriptException e)
        {
            stderr.WriteLine($"quarn: {scriptPath}: {e.Message}");
            return DesktopApp.ExitFailure;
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

    /// <summary>Gives the headless frames what the window gives its frames: audio time, tilt, the input log, timings.</summary>
    private sealed class HostedDriver(IFrameDriver inner, SilentAudioDevice audio, PointerTilt tilt, InputLog? inputLog,
        FrameStats? stats, ILogger log) : IFrameDriver
    {
        private readonly long _started = Stopwatch.GetTimestamp();

        /// <summary>
        /// Raised after the driver has drawn, so input and notes from one frame are logged under
        /// the same number, starting at 0.
        /// </summary>
        public long Frames { get; private set; }

        public bool QuitRequested => inner.QuitRequested;

        public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
        {
            var t0 = Stopwatch.GetTimestamp();
            var c0 = ThreadCpuTime.NowMs();
            inputLog?.Write(Frames, input);
            // Audio and tilt move on before the driver runs, so it sees their state for this
            // frame, such as a sound that has just ended.
            audio.Update(dt);
            tilt.Update(input.MousePresent ? new System.Numerics.Vector2(input.MouseX, input.MouseY) : null, width, height, dt);
            inner.Frame(input, dt, canvas, width, height);
            // Finishes pending drawing so that its cost falls inside the measured time.
            canvas.Flush();
            if (Frames == 0) log.LogDebug("First frame drawn {Ms:0} ms after the host started", Stopwatch.GetElapsedTime(_started).TotalMilliseconds);
            Frames++;
            // Comes after the driver's turn, so the notes it made are flushed along with the
            // input.
            inputLog?.Flush();
            var wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var cpu = ThreadCpuTime.NowMs() - c0;
            // No window work surrounds the drawing here, so the same pair serves as draw time and
            // whole-frame time, and the matching report rows are equal.
            stats?.Add(wall, cpu, wall, cpu);
        }
    }
}
