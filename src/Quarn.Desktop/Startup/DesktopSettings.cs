/*
 * Turns the configuration's text values into typed ones for the desktop host. Read takes each key
 * in turn, keeps the default when the key is missing or its text is bad, and collects a warning
 * for bad text instead of throwing. It only gathers the warnings, because the logger that prints
 * them is built from the log level read here; DesktopApp logs them afterwards.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Quarn.Desktop.Startup;

/// <summary>The settings the desktop host itself reads, checked once; bad values fall back to defaults with a warning.</summary>
internal sealed class DesktopSettings
{
    /// <summary>
    /// Read assigns every property except Warnings, so its own fallbacks decide the result. Keep
    /// these initial values in step with them.
    /// </summary>
    public LogLevel LogLevel { get; private init; } = LogLevel.Warning;
    public int? Seed { get; private init; }
    public bool Raster { get; private init; }
    public bool VSync { get; private init; } = true;
    public bool Tilt { get; private init; } = true;
    /// <summary>
    /// A full path, resolved against the current directory at the time of reading; null when the
    /// setting is missing or empty.
    /// </summary>
    public string? InputLog { get; private init; }
    public DiagnosticDriver Driver { get; private init; }
    public int? BenchFrames { get; private init; }
    public List<string> Warnings { get; } = [];

    public static DesktopSettings Read(IConfiguration c)
    {
        var warnings = new List<string>();

        var levelText = c["Logging:LogLevel:Default"];
        var level = LogLevel.Warning;
        if (levelText != null)
        {
            // The command line's spellings are tried first, then the enum names in any case. The
            // names must stay accepted, because SettingsBuilder stores --log-level style options
            // as enum text such as "Debug".
            var parsed = CommandLine.ParseLogLevel(levelText) ?? (Enum.TryParse<LogLevel>(levelText, true, out var l) ? l : null);
            if (parsed is { } p) level = p;
            else warnings.Add($"setting Logging:LogLevel:Default has a bad value '{levelText}'; using Warning");
        }

        int? seed = null;
        if (c["Seed"] is { } seedText)
        {
            // Allows a sign but no spaces or separators: "-5" gives -5, while "1,000" leaves the
            // seed null with a warning.
            if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) seed = s;
            else warnings.Add($"setting Seed has a bad value '{seedText}'; seeding from the clock");
        }

        int? bench = null;
        if (c["Diagnostics:BenchFrames"] is { } benchText)
        {
            // Digits only, and above zero: "300" is taken, "-3" does not parse, and "0" parses but
            // fails the second test.
            if (int.TryParse(benchText, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) bench = n;
            else warnings.Add($"setting Diagnostics:BenchFrames has a bad value '{benchText}'; ignored");
        }

        var driver = DiagnosticDriver.None;
        if (c["Diagnostics:Driver"] is { Length: > 0 } driverText)
        {
            // TryParse also accepts numbers, so IsDefined is needed: "2" gives Input, but "9"
            // would otherwise pass as a driver that does not exist.
            if (Enum.TryParse<DiagnosticDriver>(driverText, true, out var d) && Enum.IsDefined(d)) driver = d;
            else warnings.Add($"setting Diagnostics:Driver has a bad value '{driverText}'; ignored");
        }

        var result = new DesktopSettings
        {
            LogLevel = level,
            Seed = seed,
            Raster = Bool(c, "Graphics:Raster", false, warnings),
            VSync = Bool(c, "Graphics:VSync", true, warnings),
            Tilt = Bool(c, "Effects:Tilt", true, warnings),
            InputLog = c["Diagnostics:InputLog"] is { Length: > 0 } log ? Path.GetFullPath(log) : null,
            Driver = driver,
            BenchFrames = bench,
        };
        // Copied only now, because the Bool calls in the initializer above may still add to the
        // list.
        result.Warnings.AddRange(warnings);
        return result;
    }

    /// <summary>
    /// Accepts true and false in any case, plus 1 and 0. A missing key gives the fallback silently;
    /// other text gives it with a warning.
    /// </summary>
    private static bool Bool(IConfiguration c, string key, bool fallback, List<string> warnings)
    {
        var text = c[key];
        if (text == null) return fallback;
        if (bool.TryParse(text, out var b)) return b;
        if (text == "1") return true;
        if (text == "0") return false;
        warnings.Add($"setting {key} has a bad value '{text}'; using {fallback.ToString().ToLowerInvariant()}");
        return fallback;
    }
}

/// <summary>Built-in frame drivers for checking the host itself, without the game.</summary>
internal enum DiagnosticDriver
{
    /// <summary>
    /// The zero value, hence the default: the game or the gallery runs. The store is opened only
    /// with this value.
    /// </summary>
    None,
    Empty,  // clear only: the cost of a frame with nothing in it
    Input,  // shows what input arrives, for the window tests
    Board,  // a full 5 x 5 board, for frame-cost runs
    Thinking,  // the same board while Master thinks without pause on its worker
}
