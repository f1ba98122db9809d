/*
 * Runs the program from parsed arguments to an exit code. Run works in a fixed order: options,
 * settings, logging, data folder and its lock, then one of three endings: the automatic run, the
 * headless run, or the window. Each step needs the ones before it, and a failed step returns its
 * own exit code at once. On the window path the sound output opens on a second thread while the
 * window opens, and both are joined before the frame driver is built. Cleanup goes in reverse:
 * driver, sound, window, signals, folder, logs.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quarn.Desktop.Audio;
using Quarn.Desktop.Diagnostics;
using Quarn.Desktop.Services;
using Quarn.Desktop.Window;
using Quarn.Services;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;

namespace Quarn.Desktop.Startup;

/// <summary>Start-up: options, settings, logging, data folder, then the window or the headless host.</summary>
internal static class DesktopApp
{
    /// <summary>
    /// Exit codes of the process. GameFolder.Open hands back 4, 5 and 6 through its out parameter,
    /// and Run returns them unchanged.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitFolderInUse = 4;
    /// <summary>
    /// Covers a store key that cannot be read or made, a store that will not open, and a file error
    /// while taking the folder.
    /// </summary>
    public const int ExitStoreUnavailable = 5;
    public const int ExitBadKey = 6;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Taken before anything else, so the start-up times measured from it include parsing and
        // settings.
        var start = Stopwatch.GetTimestamp();
        var parsed = CommandLine.Parse(args);
        // Null options mean the arguments did not parse; the usage text then goes to stderr, while
        // --help prints it to stdout as a success.
        if (parsed.Options is not { } options)
        {
            stderr.WriteLine($"quarn: {parsed.Error}");
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        var config = SettingsBuilder.BuildOrReport(options, AppContext.BaseDirectory, stderr);
        // Bad values cannot be logged yet, because the log level is itself one of these settings.
        // They wait in Warnings until the logger exists.
        var settings = DesktopSettings.Read(config);

        // Declared before the folder and the window, so it is disposed after them and they can
        // still log while closing.
        using var logs = LoggerFactory.Create(b => b
            .SetMinimumLevel(settings.LogLevel)
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            })
            .AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace));
        // The Trace threshold sends every level to stderr, which leaves stdout to the program's
        // own output.
        var log = logs.CreateLogger("Quarn.Desktop");
        foreach (var w in settings.Warnings) log.LogWarning("{Warning}", w);

        string dataDir;
        try
        {
            // The option is passed apart from the configuration, so it wins over the setting. A
            // malformed path throws here, which is why argument errors are caught along with file
            // errors.
            dataDir = DataFolderPath.Resolve(options.DataDirectory, config["DataDirectory"], Environment.GetEnvironmentVariable,
                DataFolderPath.Home, DataFolderPath.CurrentOs);
            // Does nothing if the folder exists. It has to come before GameFolder.Open, which
            // takes its lock in this folder.
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"quarn: cannot use the data folder: {e.Message}");
            return ExitFailure;
        }
        log.LogDebug("Data folder {DataDirectory}", dataDir);

        var startScreen = options.Gallery ? AppStart.Gallery : AppStart.Game;
        // The game keeps its store in the folder; every start holds the folder against a second copy.
        bool withStore = startScreen == AppStart.Game && settings.Driver == DiagnosticDriver.None;
        // Held until Run returns, so a second copy is kept out until the window has closed. Null
        // means the reason is already on stderr and folderProblem holds the exit code.
        using var folder = GameFolder.Open(dataDir, config, logs, withStore, stderr, out int folderProblem);
        if (folder == null)
            return folderProblem;

        // Tested before plain headless, which would otherwise take this case too. Both headless
        // endings return before any display, window or sound is touched.
        if (options.Headless && options.Autoplay)
        {
            try
            {
                return Headless.AutoPlayRunner.Run(options, settings, config, dataDir, folder.Store!, logs, stdout, stderr);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.LogCritical(e, "The automatic run stopped on an error");
                stderr.WriteLine($"quarn: stopped on an error: {e.Message}");
                return ExitFailure;
            }
        }

        if (options.Headless)
        {
            try
            {
                return Headless.HeadlessRunner.Run(options, settings, config, dataDir, folder.Store, logs, stderr);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.LogCritical(e, "The headless run stopped on an error");
                stderr.WriteLine($"quarn: stopped on an error: {e.Message}");
                return ExitFailure;
            }
        }

        // A null problem means the display can be tried. The probe is kept through the window's
        // opening and released right after it, whether or not that worked.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable, out var probe) is { } problem)
        {
            stderr.WriteLine($"quarn: {problem}");
            return ExitNoDisplay;
        }

        // Keeps raylib quieter than the program's own log: Debug lets through its Info lines,
        // Information its warnings, and the default Warning only its errors. Critical and None
        // silence it.
        Raylib_cs.Raylib.SetTraceLogLevel(settings.LogLevel switch
        {
            LogLevel.Trace => Raylib_cs.TraceLogLevel.All,
            LogLevel.Debug => Raylib_cs.TraceLogLevel.Info,
            LogLevel.Information => Raylib_cs.TraceLogLevel.Warning,
            LogLevel.Warning or LogLevel.Error => Raylib_cs.TraceLogLevel.Error,
            _ => Raylib_cs.TraceLogLevel.None,
        });

        using var signals = new QuitSignals();
        using var window = new WindowHost(new WindowHostOptions
        {
            DataDirectory = dataDir,
            Raster = settings.Raster,
            VSync = settings.VSync,
            Size = options.Size,
            InputLogPath = settings.InputLog,
            BenchFrames = settings.BenchFrames,
            StartTimestamp = start,
        }, log, signals);

        // Opening the sound output can take a while on some systems; it overlaps with opening the window.
        IAudioDevice? audio = null;
        // The thread assigns the captured variable audio, so nothing may read it before a Join. As
        // a background thread it cannot keep the process alive by itself.
        var audioStart = new Thread(() => audio = RaylibAudioDevice.Open(log)) { IsBackground = true, Name = "audio start" };
        audioStart.Start();
        try
        {
            // The window comes first, with a backdrop, so the player sees the game start while its screens are built.
            var windowOpen = window.Open();
            probe?.Dispose();
            if (!windowOpen)
            {
                stderr.WriteLine("quarn: cannot open a window on this display (use --headless to run without one)");
                return ExitNoDisplay;
            }
            // Shown before the Join, so a slow sound output is waited for with a picture already
            // on the screen.
            window.PresentSplash();
            // From here on audio is assigned and visible to this thread; the platform below takes
            // it.
            audioStart.Join();

            var tilt = new PointerTilt(settings.Tilt);
            var platform = new Platform
            {
                Clipboard = new RaylibClipboard(new X11PictureClipboard(logs.CreateLogger("Quarn.Desktop.Clipboard"))),
                UrlOpener = new BrowserUrlOpener(logs.CreateLogger("Quarn.Desktop.Browser"), documentFolder: DocumentLinks.DefaultFolder),
                Tilt = tilt,
                Audio = audio!,
                Settings = config,
                DataDirectory = dataDir,
                Logs = logs,
                Seed = settings.Seed,
            };

            IFrameDriver driver;
            try
            {
                // Builds the screens. NotSupportedException is reported as a plain message with
                // ExitFailure, without a critical log entry.
                driver = CreateDriver(settings.Driver, platform, startScreen, window.Note, folder.Store);
            }
            catch (NotSupportedException e)
            {
                stderr.WriteLine($"quarn: {e.Message}");
                return ExitFailure;
            }
            log.LogDebug("Screens built {Ms:0} ms after start", Stopwatch.GetElapsedTime(start).TotalMilliseconds);

            try
            {
                // Blocks for the life of the window and gives the exit code. The inner finally
                // then disposes the driver while sound and window still exist.
                return window.Run(driver, audio!, tilt);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The window still closes (and keeps its placement) through the using above.
                log.LogCritical(e, "The program stopped on an error");
                stderr.WriteLine($"quarn: stopped on an error: {e.Message}");
                return ExitFailure;
            }
            finally
            {
                (driver as IDisposable)?.Dispose();
            }
        }
        finally
        {
            // Needed when the window failed to open, since that return skips the first Join:
            // without it the sound device could be assigned after the disposal below. After a
            // normal run it returns at once.
            audioStart.Join();
            (audio as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// A diagnostic driver wins over the start screen, so start and store matter only in the last
    /// arm, and note only to the input driver.
    /// </summary>
    internal static IFrameDriver CreateDriver(DiagnosticDriver diagnostic, Platform platform, AppStart start, Action<string>? note,
        Storage.IKeyValueStore? store) =>
        diagnostic switch
        {
            DiagnosticDriver.Empty => new EmptyDriver(),
            DiagnosticDriver.Input => new InputEchoDriver(platform.Clipboard, note, platform.Audio),
            DiagnosticDriver.Board => AppEntry.CreateBoardScene(platform),
            DiagnosticDriver.Thinking => new Gallery.ThinkingScene(AppEntry.CreateBoardScene(platform)),
            _ => StartGame(platform, start, store),
        };

    // The one game of this process: its services are also the ones behind the static faces.
    private static IFrameDriver StartGame(Platform platform, AppStart start, Storage.IKeyValueStore? store)
    {
        var services = new GameServices(platform);
        // Comes before Create, so code that goes through the static faces while the screens are
        // built finds these services.
        services.MakeCurrent();
        return AppEntry.Create(services, start, store);
    }
}
