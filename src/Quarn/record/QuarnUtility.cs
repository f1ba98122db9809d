using System.Buffers;
using System.Text;

namespace Quarn.Record;

/// <summary>
/// Writes and reads record text: quoted values, numbered record and array brackets.
/// Numbers and dates are written in the invariant culture; reading tries the invariant
/// form first and then the current culture's, so text written by older builds still reads.
/// </summary>
public static partial class QuarnUtility
{
    /// <summary>Turns a value's text into the value; throws a <see cref="FormatException"/> when it cannot.</summary>
    public delegate T Parser<T>(string text);

    internal static readonly SearchValues<char> Escaped =
        SearchValues.Create("\\\"/:;,<>[]{}\b\f\n\r\t");

    /// <summary>Whether the text has no character that quoting would escape.</summary>
    internal static bool IsPlain(string text)
    {
        foreach (char c in text)
            if (c < 128 && EscapedAscii[c])
                return false;
        return true;
    }

    private static readonly bool[] EscapedAscii = BuildEscapedAscii();

    private static bool[] BuildEscapedAscii()
    {
        var t = new bool[128];
        foreach (char c in "\\\"/:;,<>[]{}\b\f\n\r\t")
            t[c] = true;
        return t;
    }

    // Quoting.

    public static string quote(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "\"\"";
        var sb = new StringBuilder(text.Length + 8);
        AppendQuoted(sb, text);
        return sb.ToString();
    }

    internal static void AppendQuoted(StringBuilder sb, ReadOnlySpan<char> text)
    {
        sb.Append('"');
        while (true)
        {
            int i = text.IndexOfAny(Escaped);
            if (i < 0)
            {
                sb.Append(text);
                break;
            }
            sb.Append(text[..i]).Append('\\').Append(text[i] switch
            {
                '\b' => 'b',
                '\f' => 'f',
                '\n' => 'n',
                '\r' => 'r',
                '\t' => 't',
                var c => c,
            });
            text = text[(i + 1)..];
        }
        sb.Append('"');
    }

    public static string deQuote(string? text)
    {
        if (text is null)
            return "";
        var t = text.AsSpan().Trim();
        if (t.Length >= 2 && t[0] == '"' && t[^1] == '"')
        {
            var inner = t[1..^1];
            return inner.IndexOf('\\') < 0 ? new string(inner) : Unescape(inner);
        }
        return text;
    }

    /// <summary>Undoes the two-character escapes, left to right; an unknown escape stays as it is.</summary>
    internal static string Unescape(ReadOnlySpan<char> s)
    {
        var sb = new StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            int j = s[i..].IndexOf('\\');
            if (j < 0)
            {
                sb.Append(s[i..]);
                break;
            }
            sb.Append(s.Slice(i, j));
            i += j;
            if (i + 1 >= s.Length)
            {
                sb.Append('\\');
                break;
            }
            char c = s[i + 1];
            char? r = c switch
            {
                'b' => '\b',
                'f' => '\f',
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                '\\' or '"' or '/' or ':' or ';' or ',' or '<' or '>' or '[' or ']' or '{' or '}' => c,
                _ => null,
            };
            if (r is { } ch)
                sb.Append(ch);
            else
                sb.Append('\\').Append(c);
            i += 2;
        }
        return sb.ToString();
    }

    /// <summary>Unescapes into <paramref name="dest"/> (at least as long as the text); gives the length.</summary>
    internal static int UnescapeInto(ReadOnlySpan<char> s, Span<char> dest)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\' || i + 1 >= s.Length)
            {
                dest[n++] = c;
                continue;
            }
            char d = s[++i];
            switch (d)
            {
                case 'b': dest[n++] = '\b'; break;
                case 'f': dest[n++] = '\f'; break;
                case 'n': dest[n++] = '\n'; break;
                case 'r': dest[n++] = '\r'; break;
                case 't': dest[n++] = '\t'; break;
                case '\\' or '"' or '/' or ':' or ';' or ',' or '<' or '>' or '[' or ']' or '{' or '}':
                    dest[n++] = d;
                    break;
                default:
                    dest[n++] = '\\';
                    dest[n++] = d;
                    break;
            }
        }
        return n;
    }
}
