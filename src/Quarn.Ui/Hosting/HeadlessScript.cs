using System.Globalization;

namespace Quarn.Ui.Hosting;

/// <summary>A line of a headless script that could not be read; the message names the line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string message) : base($"line {line}: {message}") => Line = line;

    public int Line { get; }
}

/// <summary>One parsed script command.</summary>
internal sealed record ScriptCommand(int Line, string Verb, float[] Args, string? Text = null, HostKey? Key = null);

/// <summary>
/// The line-based script the headless host runs. One command per line; blank lines and lines starting
/// with '#' are skipped; coordinates are window pixels; pointer ids are -1 (mouse, the default) or 0.. (touches).
/// <code>
/// size W H                 window size in pixels
/// step SECONDS             frame time step (default 1/60)
/// wait SECONDS             run frames for that long
/// frames N                 run N frames
/// pointer mouse|touch      default pointer for the commands below (-1 or 0)
/// move X Y [ID]            move the pointer (one frame)
/// down X Y [ID]            press (one frame)
/// up X Y [ID]              release (one frame)
/// click X Y [ID]           press and release
/// drag X1 Y1 X2 Y2 [STEPS] [ID]   press, move in STEPS frames (default 10), release
/// wheel DY [DX]            mouse wheel notches
/// type TEXT                type the rest of the line as Unicode text
/// key NAME                 press a key: Back, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Paste, Copy, Cut, SelectAll
/// shot FILE.png            save a screenshot under the screenshot folder
/// </code>
/// </summary>
public sealed class HeadlessScript
{
    private HeadlessScript(List<ScriptCommand> commands) => Commands = commands;

    internal IReadOnlyList<ScriptCommand> Commands { get; }

    public static HeadlessScript Load(string path) => Parse(File.ReadAllText(path));

    public static HeadlessScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var lineNo = n + 1;
            var raw = lines[n].TrimEnd('\r');
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var space = line.IndexOf(' ');
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            commands.Add(ParseCommand(lineNo, verb, rest));
        }
        return new HeadlessScript(commands);
    }

    private static ScriptCommand ParseCommand(int line, string verb, string rest)
    {
        switch (verb)
        {
            case "size": return Numbers(line, verb, rest, 2, 2, integers: true, positive: true);
            case "step": return Numbers(line, verb, rest, 1, 1, positive: true);
            case "wait": return Numbers(line, verb, rest, 1, 1, nonNegative: true);
            case "frames": return Numbers(line, verb, rest, 1, 1, integers: true, nonNegative: true);
            case "move" or "down" or "up" or "click": return Numbers(line, verb, rest, 2, 3);
            case "drag": return Numbers(line, verb, rest, 4, 6);
            case "wheel": return Numbers(line, verb, rest, 1, 2);
            case "pointer":
                return rest.ToLowerInvariant() switch
                {
                    "mouse" => new ScriptCommand(line, verb, new[] { -1f }),
                    "touch" => new ScriptCommand(line, verb, new[] { 0f }),
                    _ => throw new ScriptException(line, $"'pointer' takes 'mouse' or 'touch', not '{rest}'."),
                };
            case "type":
                if (rest.Length == 0) throw new ScriptException(line, "'type' needs the text to type.");
                return new ScriptCommand(line, verb, Array.Empty<float>(), rest);
            case "key":
                if (!Enum.TryParse<HostKey>(rest, true, out var key) || !Enum.IsDefined(key) || int.TryParse(rest, out _))
                    throw new ScriptException(line, $"unknown key '{rest}'; keys are {string.Join(", ", Enum.GetNames<HostKey>())}.");
                return new ScriptCommand(line, verb, Array.Empty<float>(), null, key);
            case "shot":
                if (rest.Length == 0) throw new ScriptException(line, "'shot' needs a file name.");
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ScriptException(line, $"screenshot '{rest}' must be a .png file.");
                if (Path.IsPathRooted(rest) || rest.Split('/', '\\').Contains("..")) throw new ScriptException(line, $"screenshot '{rest}' must stay inside the screenshot folder.");
                return new ScriptCommand(line, verb, Array.Empty<float>(), rest);
            default:
                throw new ScriptException(line, $"unknown command '{verb}'.");
        }
    }

    private static ScriptCommand Numbers(int line, string verb, string rest, int min, int max, bool integers = false, bool positive = false, bool nonNegative = false)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < min || parts.Length > max)
            throw new ScriptException(line, min == max ? $"'{verb}' takes {min} number(s), got {parts.Length}." : $"'{verb}' takes {min} to {max} numbers, got {parts.Length}.");
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw new ScriptException(line, $"'{parts[i]}' is not a number.");
            if (integers && v != MathF.Floor(v)) throw new ScriptException(line, $"'{verb}' takes whole numbers, not '{parts[i]}'.");
            if (positive && v <= 0) throw new ScriptException(line, $"'{verb}' takes positive numbers, not '{parts[i]}'.");
            if (nonNegative && v < 0) throw new ScriptException(line, $"'{verb}' cannot take a negative number.");
            values[i] = v;
        }
        if (verb == "drag" && values.Length >= 5 && (values[4] < 1 || values[4] != MathF.Floor(values[4])))
            throw new ScriptException(line, "the drag step count must be a whole number of at least 1.");
        if (verb == "size" && (values[0] > 16384 || values[1] > 16384)) throw new ScriptException(line, "the window size is too large.");
        return new ScriptCommand(line, verb, values);
    }

    /// <summary>Runs the script on <paramref name="host"/>; screenshots go under <paramref name="screenshotDir"/>. Returns the files written.</summary>
    public List<string> Run(HeadlessHost host, string screenshotDir)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(screenshotDir);
        var written = new List<string>();
        // A folder written with a trailing separator is the same folder.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(screenshotDir));
        var pointer = -1;
        foreach (var c in Commands)
        {
            var a = c.Args;
            int Id(int index) => a.Length > index ? (int)a[index] : pointer;
            switch (c.Verb)
            {
                case "size": host.Resize((int)a[0], (int)a[1]); break;
                case "step": host.Step = a[0]; break;
                case "wait": host.Wait(a[0]); break;
                case "frames": host.RunFrames((int)a[0]); break;
                case "pointer": pointer = (int)a[0]; break;
                case "move": host.Move(a[0], a[1], Id(2)); break;
                case "down": host.Down(a[0], a[1], Id(2)); break;
                case "up": host.Up(a[0], a[1], Id(2)); break;
                case "click": host.Click(a[0], a[1], Id(2)); break;
                case "drag": host.Drag(a[0], a[1], a[2], a[3], a.Length > 4 ? (int)a[4] : 10, Id(5)); break;
                case "wheel": host.Wheel(a.Length > 1 ? a[1] : 0, a[0]); break;
                case "type": host.Type(c.Text!); break;
                case "key": host.Key(c.Key!.Value); break;
                case "shot":
                    var path = Path.GetFullPath(Path.Combine(root, c.Text!));
                    if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                        throw new ScriptException(c.Line, $"screenshot '{c.Text}' must stay inside the screenshot folder.");
                    host.SaveScreenshot(path);
                    written.Add(path);
                    break;
            }
        }
        return written;
    }
}
