/*
 * Turns script text into a list of typed steps, in the order written. Parse splits each line into
 * a verb and the rest, and small helpers check the arguments and throw a ScriptException that
 * names the line. The first error ends parsing, so a caller gets either the whole script or none
 * of it. Waiting has no step of its own: seconds are converted to a number of frames.
 */
using System.Globalization;
using Quarn.Ui.Hosting;

namespace Quarn.Desktop.Headless;

/// <summary>One step of a headless input script.</summary>
internal abstract record ScriptStep(int Line)
{
    public sealed record Frames(int Line, int Count) : ScriptStep(Line);
    public sealed record Move(int Line, float X, float Y) : ScriptStep(Line);
    public sealed record Down(int Line, float X, float Y) : ScriptStep(Line);
    public sealed record Up(int Line, float X, float Y) : ScriptStep(Line);
    public sealed record Click(int Line, float X, float Y) : ScriptStep(Line);
    public sealed record Wheel(int Line, float Notches) : ScriptStep(Line);
    public sealed record Type(int Line, string Text) : ScriptStep(Line);
    public sealed record Key(int Line, HostKey Name) : ScriptStep(Line);
    public sealed record Shot(int Line, string File) : ScriptStep(Line);
}

/// <summary>
/// The line-based script the headless host plays: <c>frames N</c>, <c>wait SECONDS</c>, <c>move X Y</c>,
/// <c>down X Y</c>, <c>up X Y</c>, <c>click X Y</c>, <c>wheel N</c>, <c>type TEXT</c>, <c>key NAME</c>,
/// <c>shot FILE.png</c>; blank lines and lines starting with # are skipped.
/// </summary>
internal static class HeadlessScript
{
    /// <summary>
    /// Length of one frame in seconds, used to convert wait times.
    /// </summary>
    public const float Step = 1f / 60;

    public sealed class ScriptException(int line, string message) : Exception($"line {line}: {message}")
    {
        public int Line { get; } = line;
    }

    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Line numbers count from 1 and include blank and comment lines, so they match a text
            // editor.
            var n = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only a space ends the verb. Trim has already removed trailing ones, so "type"
            // followed by nothing but spaces is refused for lack of text.
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            steps.Add(verb switch
            {
                "frames" => new ScriptStep.Frames(n, Count(n, rest)),
                "wait" => new ScriptStep.Frames(n, Seconds(n, rest)),
                "move" => Point(n, rest, (x, y) => new ScriptStep.Move(n, x, y)),
                "down" => Point(n, rest, (x, y) => new ScriptStep.Down(n, x, y)),
                "up" => Point(n, rest, (x, y) => new ScriptStep.Up(n, x, y)),
                "click" => Point(n, rest, (x, y) => new ScriptStep.Click(n, x, y)),
                "wheel" => new ScriptStep.Wheel(n, Number(n, rest)),
                // "type" keeps the text after one space exactly, so leading spaces can be typed.
                "type" => space >= 0 ? new ScriptStep.Type(n, lines[i].TrimStart()[(space + 1)..]) : throw new ScriptException(n, "type needs text"),
                "key" => new ScriptStep.Key(n, KeyName(n, rest)),
                "shot" => new ScriptStep.Shot(n, ShotName(n, rest)),
                _ => throw new ScriptException(n, $"unknown command '{verb}'"),
            });
        }
        return steps;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so signs, spaces and decimal points are refused, as
    /// are 0 and counts above a million.
    /// </summary>
    private static int Count(int line, string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is > 0 and <= 1_000_000
            ? v : throw new ScriptException(line, $"expected a frame count, got '{s}'");

    /// <summary>
    /// Rounds up to whole frames, at least one: 0.5 s gives 30 and 0.01 s gives 1. The small
    /// subtraction keeps a rounding error just above a whole number from adding a frame. NaN fails
    /// the comparison and is refused.
    /// </summary>
    private static int Seconds(int line, string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 3600
            ? Math.Max(1, (int)Math.Ceiling(v / Step - 1e-6)) : throw new ScriptException(line, $"expected seconds, got '{s}'");

    /// <summary>
    /// Parsing accepts "NaN" and "Infinity", and turns too large a number into infinity; IsFinite
    /// refuses them all.
    /// </summary>
    private static float Number(int line, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new ScriptException(line, $"expected a number, got '{s}'");

    /// <summary>
    /// Shared by the four pointer commands; make supplies the step type. Repeated spaces between X
    /// and Y are allowed.
    /// </summary>
    private static ScriptStep Point(int line, string s, Func<float, float, ScriptStep> make)
    {
        var parts = s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) throw new ScriptException(line, $"expected X Y, got '{s}'");
        return make(Number(line, parts[0]), Number(line, parts[1]));
    }

    /// <summary>
    /// A few aliases come first, then the HostKey names in any case. Enum.TryParse also accepts
    /// numbers, so IsDefined is needed to refuse those that match no key.
    /// </summary>
    private static HostKey KeyName(int line, string s) =>
        s.ToLowerInvariant() switch
        {
            "escape" or "esc" => HostKey.Back,
            "return" => HostKey.Enter,
            "f11" => HostKey.FullScreen,
            _ => Enum.TryParse<HostKey>(s, true, out var k) && Enum.IsDefined(k) ? k : throw new ScriptException(line, $"unknown key '{s}'"),
        };

    // Screenshots stay inside the screenshots folder: a plain relative name ending in .png.
    private static string ShotName(int line, string s)
    {
        // Both slashes split the name on every platform. "menu/a.png" passes, while "../a.png" and
        // "menu//a.png" fail on a ".." or empty part.
        if (s.Length == 0 || !s.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.IsPathRooted(s)
            || s.Split('/', '\\').Any(part => part is "" or "." or ".."))
            throw new ScriptException(line, $"expected a relative FILE.png inside the screenshots folder, got '{s}'");
        return s;
    }
}
