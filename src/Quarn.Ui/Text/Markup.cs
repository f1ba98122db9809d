/*
 * Turns tagged text into a flat list of spans, each carrying the look in force where it stands.
 * Parse scans once from left to right, gathering literal characters in a buffer and keeping the
 * open tags in a list, newest last. TryTag only judges a tag and returns the edit it calls for as
 * a Change. Parse then flushes the buffer under the old look before applying that edit, and this
 * order keeps a tag from restyling the text before it. No state is kept between calls.
 */
using System.Globalization;
using SkiaSharp;

namespace Quarn.Ui.Text;

/// <summary>A piece of text with one look. Size and colour are null where the text view's own apply.</summary>
public readonly record struct TextSpan(string Text, float? Size, SKColor? Color, bool Bold);

/// <summary>
/// Parses the rich-text tags the game uses: <c>&lt;size=N&gt;</c> (N in canvas units, or N%),
/// <c>&lt;color=#RRGGBB[AA]&gt;</c>, <c>&lt;b&gt;</c> and their closing tags. Tags nest; tags left open
/// end with the text. Anything that is not a well-formed tag, and a closing tag with nothing open,
/// stays in the text as it was written. Text between <c>&lt;noparse&gt;</c> and <c>&lt;/noparse&gt;</c>
/// is never read as tags (see <see cref="Escape"/>).
/// </summary>
public static class Markup
{
    private const string NoParse = "<noparse>";
    private const string NoParseEnd = "</noparse>";

    /// <summary>Wraps text typed by a user (a player's name) so that it shows as written inside marked-up text.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Without a '<' no tag can start, so the text needs no wrapping. Otherwise a typed
        // "a</noparse>b" is cut into two protected runs, "a</" and "noparse>b", which Parse joins
        // back together in its buffer.
        if (text.IndexOf('<') < 0) return text;
        // A closing noparse inside the text is split so it cannot end the protection early.
        return NoParse + text.Replace(NoParseEnd, "</" + NoParseEnd + NoParse + "noparse>", StringComparison.OrdinalIgnoreCase) + NoParseEnd;
    }

    private enum Kind { Size, Color, Bold }

    public static List<TextSpan> Parse(string text, float baseSize)
    {
        var spans = new List<TextSpan>();
        Parse(text, baseSize, spans);
        return spans;
    }

    /// <summary>
    /// Appends to the given list without clearing it, so a caller reusing a list must empty it
    /// first. Empty text adds no span.
    /// </summary>
    public static void Parse(string text, float baseSize, List<TextSpan> spans)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(spans);
        var stack = new List<(Kind kind, float size, SKColor color)>();
        var sb = new System.Text.StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            // Tested before ordinary tags and matched in exact case. The protected text goes into
            // the same buffer without a flush, so it keeps the look around it.
            if (c == '<' && string.CompareOrdinal(text, i, NoParse, 0, NoParse.Length) == 0)
            {
                var end = text.IndexOf(NoParseEnd, i + NoParse.Length, StringComparison.Ordinal);
                // With no closing tag, the rest of the text is taken literally.
                var stop = end < 0 ? text.Length : end;
                sb.Append(text, i + NoParse.Length, stop - i - NoParse.Length);
                i = end < 0 ? text.Length : end + NoParseEnd.Length;
                continue;
            }
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseSize, stack, out var change))
                {
                    Flush(sb, stack, spans);
                    change.Apply(stack);
                    i = close + 1;
                    continue;
                }
            }
            // Only this one character is consumed after a failed tag, so a real tag further on is
            // still found: in "a < b <b>x" the first '<' stays as text and "<b>" still applies.
            sb.Append(c);
            i++;
        }
        Flush(sb, stack, spans);
    }

    /// <summary>
    /// One pending edit of the open-tag list: add an entry, or remove the one at PopIndex. That
    /// index holds only while the list is unchanged since TryTag found it.
    /// </summary>
    private readonly struct Change
    {
        public readonly bool Push;
        public readonly Kind Kind;
        public readonly float Size;
        public readonly SKColor Color;
        public readonly int PopIndex;

        public Change(Kind kind, float size, SKColor color) { Push = true; Kind = kind; Size = size; Color = color; PopIndex = -1; }
        public Change(int popIndex) { Push = false; Kind = default; Size = 0; Color = default; PopIndex = popIndex; }

        public void Apply(List<(Kind, float, SKColor)> stack)
        {
            if (Push) stack.Add((Kind, Size, Color));
            else stack.RemoveAt(PopIndex);
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, List<(Kind kind, float size, SKColor color)> stack, out Change change)
    {
        change = default;
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            Kind kind;
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
            else if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
            else return false;
            // Searching from the newest entry closes the innermost tag of that kind, even out of
            // order: in "<b><size=20>x</b>y" the bold entry goes and y keeps size 20.
            for (var k = stack.Count - 1; k >= 0; k--)
                if (stack[k].kind == kind) { change = new Change(k); return true; }
            return false;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            change = new Change(Kind.Bold, 0, default);
            return true;
        }
        var eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var key = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim();
        // The length check keeps a lone quote mark from being sliced as if it were a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            var percent = value.EndsWith("%");
            var number = percent ? value[..^1] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0 || n > 4096) return false;
            // Percentages are taken of baseSize, not of the enclosing size tag: with a base of 20,
            // 50% gives 10 even inside size=40. The upper limit above applies to the number as
            // written, before this scaling.
            change = new Change(Kind.Size, percent ? baseSize * n / 100f : n, default);
            return true;
        }
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(value, out var color)) return false;
            change = new Change(Kind.Color, 0, color);
            return true;
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out SKColor color)
    {
        color = default;
        if (value.Length is 7 or 9 && value[0] == '#')
        {
            if (!uint.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Each cast keeps the low eight bits. With eight digits alpha comes last, so #FF000080
            // gives red 255 and alpha 128; six digits give an opaque colour.
            color = value.Length == 7
                ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
                : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (value.ToString().ToLowerInvariant())
        {
            case "red": color = new SKColor(0xDC, 0, 0); return true;
            case "white": color = SKColors.White; return true;
            case "black": color = SKColors.Black; return true;
            case "yellow": color = new SKColor(0xFF, 0xE0, 0x40); return true;
            case "cyan": color = SKColors.Cyan; return true;
            case "gray" or "grey": color = SKColors.Gray; return true;
            default: return false;
        }
    }

    private static void Flush(System.Text.StringBuilder sb, List<(Kind kind, float size, SKColor color)> stack, List<TextSpan> spans)
    {
        // Adjacent tags with nothing between them produce no empty span.
        if (sb.Length == 0) return;
        float? size = null;
        SKColor? color = null;
        var bold = false;
        // Runs from oldest to newest, so the innermost size or colour wins and closing it brings
        // back the outer one. Bold lasts until its last open entry is removed.
        foreach (var (kind, s, c) in stack)
        {
            switch (kind)
            {
                case Kind.Size: size = s; break;
                case Kind.Color: color = c; break;
                case Kind.Bold: bold = true; break;
            }
        }
        spans.Add(new TextSpan(sb.ToString(), size, color, bold));
        sb.Clear();
    }
}
