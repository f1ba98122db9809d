/*
 * Builds a DesktopOptions from the argument list, or stops at the first problem with a one-line
 * message. Parse works in two passes: the loop reads each option and checks its value alone, then
 * the checks after it reject combinations that make no sense together, which makes the order of
 * options irrelevant to them. Log level and size have their own parsers, which answer null for bad
 * text and leave the wording of the error to Parse.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quarn.Desktop.Startup;

/// <summary>Strict parser for the program's options: anything it does not know is an error.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Written by hand, so a new option needs both a case in Parse and a line here. The defaults
    /// named in this text are not filled in by Parse: an option that was not given is left as
    /// DesktopOptions starts it.
    /// </summary>
    public const string Usage = """
        Usage: quarn [options]

          --data-dir DIR        folder for saved games and settings
                                (default: $XDG_DATA_HOME/quarn or ~/.local/share/quarn)
          --seed N              seed the random source, for a reproducible run
          --log-level LEVEL     trace, debug, information, warning, error, critical or none
          --gallery             open the widget gallery instead of the game
          --raster              draw on the CPU instead of OpenGL
          --headless            run without a window; needs --script
          --script FILE         input script for --headless
          --screenshots DIR     where --headless writes its screenshots (default: .)
          --size WxH            window or headless surface size in pixels, e.g. 1280x800
          --bench-frames N      run N frames, print frame-time statistics and exit
          --autoplay            with --headless: play a remote match by itself, no script
            --room KIND         anyone (a random room, the default) or friend
            --stage N           the stage (0-12); a random room of any stage when not given
            --game-id ID        the friend room's game id (its password comes from the
                                setting Autoplay:Password, e.g. QUARN_Autoplay__Password)
            --join              join the friend's room rather than hosting it
            --second            move second in the room's first match
            --claim             claim the match when the opponent stays away too long
            --rematch LIST      answers to the rematch questions, e.g. yes,no
            --name NAME         the player's name
            --report FILE       where the JSON report of the run goes (default: stdout)
            --timeout S         give up after S seconds (default 300)
          --help                show this help and exit
        """;

    /// <summary>
    /// Parse sets exactly one of the two: Options on success, Error on failure.
    /// </summary>
    public readonly record struct Result(DesktopOptions? Options, string? Error);

    /// <summary>
    /// A repeated option overwrites the earlier one, so the last value wins, but a bad earlier
    /// value still fails the whole parse.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign: --name=a=b gives the name --name and the value a=b.
            // Requiring a position above 2 leaves --=x whole, so it ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            // Takes the inline value if there is one, even an empty one, and otherwise the next
            // argument, moving i so that the loop does not read it again as an option. Call it
            // once per option at most. A next argument starting with two dashes counts as a
            // missing value, while -5 is accepted; a value that really starts with two dashes has
            // to be written inline, as in --name=--x. On failure it sets error and returns an
            // empty string, so callers test error before judging the value.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"option {name} needs a value";
                return "";
            }

            switch (name)
            {
                case "--data-dir":
                    {
                        var v = Value();
                        // Checking error first keeps the message about a missing value from being
                        // replaced by this one.
                        if (error == null && string.IsNullOrWhiteSpace(v)) error = "option --data-dir needs a folder";
                        o = o with { DataDirectory = v };
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (error == null)
                        {
                            // Accepts a sign, so -7 is a valid seed, but no spaces or separators.
                            // A number too large for an int fails too and gets the same message.
                            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                            else error = $"bad value for --seed: '{v}' (expected a whole number)";
                        }
                        break;
                    }
                case "--log-level":
                    {
                        var v = Value();
                        if (error == null)
                        {
                            var level = ParseLogLevel(v);
                            if (level != null) o = o with { LogLevel = level };
                            else error = $"bad value for --log-level: '{v}'";
                        }
                        break;
                    }
                case "--script":
                    // On a missing value this stores an empty string, which does no harm: error is
                    // set, and the check after the switch discards the options.
                    o = o with { Script = Value() };
                    break;
                case "--screenshots":
                    o = o with { Screenshots = Value() };
                    break;
                case "--size":
                    {
                        var v = Value();
                        if (error == null)
                        {
                            var size = ParseSize(v);
                            if (size != null) o = o with { Size = size };
                            else error = $"bad value for --size: '{v}' (expected WxH, each 64 to 16384)";
                        }
                        break;
                    }
                case "--bench-frames":
                    {
                        var v = Value();
                        if (error == null)
                        {
                            // NumberStyles.None allows digits only, so +5 and 1,000 are refused,
                            // and the second test refuses 0.
                            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o = o with { BenchFrames = n };
                            else error = $"bad value for --bench-frames: '{v}' (expected a positive whole number)";
                        }
                        break;
                    }
                // The guard on the switches without a value sends a form like --autoplay=1 to the
                // default case, which explains that no value is allowed.
                case "--autoplay" when inline == null:
                    o = o with { Autoplay = true };
                    break;
                case "--join" when inline == null:
                    o = o with { Join = true };
                    break;
                case "--second" when inline == null:
                    o = o with { Second = true };
                    break;
                case "--claim" when inline == null:
                    o = o with { Claim = true };
                    break;
                case "--room":
                    {
                        // Trimmed and lowercased before it is stored, so that Friend also matches
                        // the exact comparison with friend in the checks after the loop.
                        var v = Value().Trim().ToLowerInvariant();
                        if (error == null && v is not ("anyone" or "friend")) error = $"bad value for --room: '{v}' (expected anyone or friend)";
                        o = o with { Room = v };
                        break;
                    }
                case "--stage":
                    {
                        var v = Value();
                        if (error == null)
                        {
                            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 12) o = o with { Stage = s };
                            else error = $"bad value for --stage: '{v}' (expected 0 to 12)";
                        }
                        break;
                    }
                case "--timeout":
                    {
                        var v = Value();
                        if (error == null)
                        {
                            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t > 0) o = o with { Timeout = t };
                            else error = $"bad value for --timeout: '{v}' (expected a positive whole number)";
                        }
                        break;
                    }
                case "--game-id":
                    o = o with { GameId = Value() };
                    break;
                case "--rematch":
                    {
                        var v = Value();
                        // Entries are trimmed and empty ones skipped for this check, but case
                        // matters: Yes is refused. The text is stored as typed, so "yes, no" keeps
                        // its space and whoever reads it has to split it the same way.
                        if (error == null && v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                                .Any(a => a is not ("yes" or "no")))
                            error = $"bad value for --rematch: '{v}' (expected yes and no, separated by commas)";
                        o = o with { Rematch = v };
                        break;
                    }
                case "--name":
                    o = o with { Name = Value() };
                    break;
                case "--report":
                    o = o with { Report = Value() };
                    break;
                case "--gallery" when inline == null:
                    o = o with { Gallery = true };
                    break;
                case "--headless" when inline == null:
                    o = o with { Headless = true };
                    break;
                case "--raster" when inline == null:
                    o = o with { Raster = true };
                    break;
                case "--help" or "-h" when inline == null:
                    o = o with { Help = true };
                    break;
                default:
                    // The or patterns all belong to the one test of name, so the inline condition
                    // covers the whole list. A new switch without a value must be added here too,
                    // or --switch=1 is reported as unknown.
                    error = inline != null && name is "--gallery" or "--headless" or "--raster" or "--help" or "--autoplay" or "--join" or "--second" or "--claim"
                        ? $"option {name} takes no value"
                        : $"unknown option '{arg}'";
                    break;
            }
            if (error != null) return new Result(null, error);
        }

        // Help skips the combination checks, so --help --autoplay succeeds. Errors found in the
        // loop still win: --help --bogus fails.
        if (o.Help) return new Result(o, null);
        if (o.Autoplay && !o.Headless) return new Result(null, "--autoplay needs --headless");
        // Each chain yields its first value that was given, so a result other than null means at
        // least one was. Text and number options need separate chains because their types differ.
        // Testing for null rather than zero makes --stage 0 count as given.
        if (!o.Autoplay && (o.Room ?? o.GameId ?? o.Rematch ?? o.Name ?? o.Report) != null || !o.Autoplay && (o.Stage ?? o.Timeout) != null)
            return new Result(null, "--room, --stage, --game-id, --rematch, --name, --report and --timeout only apply with --autoplay");
        if (o.Autoplay && o.Room == "friend" && string.IsNullOrWhiteSpace(o.GameId)) return new Result(null, "--room friend needs --game-id ID");
        // Autoplay plays by itself, so it is the one headless mode that can do without a script.
        if (o.Headless && !o.Autoplay && string.IsNullOrWhiteSpace(o.Script)) return new Result(null, "--headless needs --script FILE");
        if (!o.Headless && (o.Script != null || o.Screenshots != null))
            return new Result(null, "--script and --screenshots only apply with --headless");
        return new Result(o, null);
    }

    /// <summary>
    /// Ignores case and surrounding spaces, and takes info and warn as short forms. Null means the
    /// text was not recognised, which differs from the level None that "none" selects; numbers are
    /// not accepted.
    /// </summary>
    public static LogLevel? ParseLogLevel(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "trace" => Microsoft.Extensions.Logging.LogLevel.Trace,
        "debug" => Microsoft.Extensions.Logging.LogLevel.Debug,
        "information" or "info" => Microsoft.Extensions.Logging.LogLevel.Information,
        "warning" or "warn" => Microsoft.Extensions.Logging.LogLevel.Warning,
        "error" => Microsoft.Extensions.Logging.LogLevel.Error,
        "critical" => Microsoft.Extensions.Logging.LogLevel.Critical,
        "none" => Microsoft.Extensions.Logging.LogLevel.None,
        _ => null,
    };

    /// <summary>
    /// Reads "1280x800" as (1280, 800), with either case of x. Spaces around the whole text are
    /// trimmed, but "1280 x 800" fails because the number parsing takes digits only.
    /// </summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (text == null) return null;
        var parts = text.Trim().Split('x', 'X');
        // Both "1280" with one part and "1x2x3" with three are refused here.
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // Both limits are inclusive and apply to each side alone: 64x16384 passes, 63x800 does
        // not.
        if (w is < 64 or > 16384 || h is < 64 or > 16384) return null;
        return (w, h);
    }
}
