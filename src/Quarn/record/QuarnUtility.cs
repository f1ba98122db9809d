using System.Buffers;
using System.Globalization;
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

    // ---- quoting ----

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

    // ---- writing ----

    /// <summary>Wraps values in a numbered record ("{") or array ("[") bracket; any other bracket gives "".</summary>
    public static string brackets(IEnumerable<string?> values, string bracket)
    {
        ArgumentNullException.ThrowIfNull(values);
        char close = bracket switch
        {
            "{" => '}',
            "[" => ']',
            _ => '\0',
        };
        if (close == '\0')
            return "";
        string s = Serial.ToNary(Serial.Number);
        var sb = new StringBuilder();
        sb.Append(bracket).Append(s).Append('>');
        bool first = true;
        foreach (var v in values)
        {
            if (!first)
                sb.Append('<').Append(s).Append('>');
            first = false;
            sb.Append(v);
        }
        sb.Append('<').Append(s).Append(close);
        return sb.ToString();
    }

    private static string Named(string? name, string valueText) =>
        name is null ? valueText : string.Concat(quote(name), ":", valueText);

    public static string value2js(bool value, string? name = null) => Named(name, quote(BoolText(value)));

    public static string value2js(int value, string? name = null) =>
        Named(name, quote(value.ToString(CultureInfo.InvariantCulture)));

    public static string value2js(float value, string? name = null) =>
        Named(name, quote(value.ToString(CultureInfo.InvariantCulture)));

    public static string value2js(double value, string? name = null) =>
        Named(name, quote(value.ToString(CultureInfo.InvariantCulture)));

    public static string value2js(Guid value, string? name = null) => Named(name, quote(value.ToString("D")));

    public static string value2js(DateTime value, string? name = null) => Named(name, quote(DateText(value)));

    public static string value2js(string? value, string? name = null) =>
        Named(name, value is null ? "null" : quote(value));

    public static string value2js<TEnum>(TEnum value, string? name = null) where TEnum : struct, Enum =>
        Named(name, quote(value.ToString()));

    /// <summary>A record (its own record text, unquoted) or null.</summary>
    public static string value2js(object? record, string? name = null) => Named(name, ValueText(record) ?? "null");

    /// <summary>A numbered array of the elements' texts; a missing element is written as nothing.</summary>
    public static string array2js<T>(IEnumerable<T> array, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(array);
        var texts = new List<string?>();
        foreach (var e in array)
            texts.Add(ValueText(e) ?? "");
        return Named(name, brackets(texts, "["));
    }

    private static string BoolText(bool b) => b ? "True" : "False";

    private static string DateText(DateTime d) => d.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>The text form of one value, or null for a missing one.</summary>
    private static string? ValueText(object? v) => v switch
    {
        null => null,
        string s => quote(s),
        bool b => quote(BoolText(b)),
        int i => quote(i.ToString(CultureInfo.InvariantCulture)),
        float f => quote(f.ToString(CultureInfo.InvariantCulture)),
        double d => quote(d.ToString(CultureInfo.InvariantCulture)),
        Guid g => quote(g.ToString("D")),
        DateTime t => quote(DateText(t)),
        Enum e => quote(e.ToString()),
        _ => v.ToString() ?? "null",
    };

    public static T[] linear<T>(T[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var r = new T[rows * cols];
        int k = 0;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                r[k++] = grid[y, x];
        return r;
    }

    public static T[,] matrix<T>(T[] array, int size)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        var g = new T[size, size];
        if (size == 0)
            return g;
        for (int i = 0; i < array.Length; i++)
            g[i / size % size, i % size] = array[i];
        return g;
    }

    public static bool IsNullable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
    }

    public static bool IsNullable<T>() => IsNullable(typeof(T));

    /// <summary>Whether the value is of a kind written as quoted text.</summary>
    public static bool IsNeedQuote(object? value) =>
        value is string or Guid or int or float or double or Enum or bool or DateTime;

    // ---- reading ----

    [ThreadStatic]
    private static RecordDoc? s_lookup;

    /// <summary>The parse of <paramref name="json"/>, kept while the same text is asked about again.</summary>
    private static RecordDoc Lookup(string json)
    {
        var d = s_lookup ??= new RecordDoc();
        if (!ReferenceEquals(d.Text, json))
            d.Parse(json);
        return d;
    }

    /// <summary>The unquoted value text of the record's own member <paramref name="name"/>, or "".</summary>
    public static string getJsValue(string? json, string name)
    {
        if (string.IsNullOrEmpty(json) || string.IsNullOrEmpty(name))
            return "";
        var d = Lookup(json);
        int e = d.Find(0, name);
        string value = "";
        if (e >= 0 && d.Entries[e].ValueEnd >= 0)
            value = deQuote(json.Substring(d.Entries[e].ValueStart, d.Entries[e].ValueEnd - d.Entries[e].ValueStart));
        // Keep the parse for the next member of the same text, unless it is a huge one.
        if (d.EntryCount > 4096)
            d.Shrink();
        return value;
    }

    internal static bool TryValue(string? json, string name, out string value)
    {
        value = "";
        if (string.IsNullOrEmpty(json) || string.IsNullOrEmpty(name))
            return false;
        value = getJsValue(json, name);
        return value.Length > 0;
    }

    /// <summary>Replaces <paramref name="target"/> when the member is present and not empty.</summary>
    public static void getJsValue(string? json, ref string? target, string name)
    {
        if (TryValue(json, name, out var v))
            target = v;
    }

    public static void getJsValue(string? json, ref Guid target, string name)
    {
        if (TryValue(json, name, out var v))
            target = ParseGuid(v);
    }

    public static void getJsParse<T>(string? json, ref T target, Parser<T> parser, string name)
    {
        ArgumentNullException.ThrowIfNull(parser);
        if (TryValue(json, name, out var v))
            target = parser(v);
    }

    public static void getJsEnumParse<T>(string? json, ref T target, string name) where T : struct, Enum
    {
        if (TryValue(json, name, out var v))
            target = ParseEnum<T>(v);
    }

    /// <summary>The member texts of one record, or the element texts of one array.</summary>
    public static string[] deBrackets(string? text)
    {
        if (IsNoMembers(text))
            return [];
        var d = RecordDoc.Rent();
        try
        {
            d.Parse(text!);
            if (!IsWholeBracket(d))
                return [];
            ref var root = ref d.Nodes[0];
            var r = new string[root.Count];
            int i = 0;
            for (int e = root.First; e >= 0; e = d.Entries[e].Next)
            {
                ref var entry = ref d.Entries[e];
                int start = entry.NameStart >= 0 ? entry.NameStart - 1 : entry.ValueStart;
                r[i++] = entry.Kind == RecordDoc.Kind.Empty ? "" : text!.Substring(start, entry.ValueEnd - start);
            }
            return r;
        }
        finally
        {
            RecordDoc.Return(d);
        }
    }

    private static bool IsNoMembers(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return true;
        var t = text.AsSpan().Trim();
        return t.SequenceEqual("null") || t.SequenceEqual("\"null\"");
    }

    private static bool IsWholeBracket(RecordDoc d)
    {
        ref var root = ref d.Nodes[0];
        return d.Complete && root.Bracket != 'M' && root.End >= 0
            && d.Text.AsSpan(root.End).IsWhiteSpace();
    }

    internal static T?[] Js2<T>(string? text, Func<RecordNode, T> make) where T : class
    {
        if (string.IsNullOrWhiteSpace(text) || IsNoMembers(text))
            return [];
        var d = RecordDoc.Rent();
        try
        {
            d.Parse(text);
            return IsWholeBracket(d) ? RecordNode.Elements(d, make) : [];
        }
        finally
        {
            RecordDoc.Return(d);
        }
    }

    /// <summary>
    /// The records of an array text, each made by <paramref name="make"/> from its record
    /// text; null or empty elements give null. For records defined outside the rules model.
    /// </summary>
    public static T?[] js2Records<T>(string? text, Func<string, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        var parts = deBrackets(text);
        var r = new T?[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            r[i] = p.Length == 0 || p.AsSpan().Trim().SequenceEqual("null") ? null : make(deQuote(p));
        }
        return r;
    }

    /// <summary>The "guid" member of every record in an array text; null or empty elements give the empty id.</summary>
    public static Guid[] js2Guids(string? text)
    {
        var parts = deBrackets(text);
        var r = new Guid[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 0 || p.AsSpan().Trim().SequenceEqual("null"))
                continue;
            var g = getJsValue(deQuote(p), "guid");
            r[i] = g.Length == 0 ? Guid.Empty : ParseGuid(g);
        }
        return r;
    }

    // ---- value parsers (usable as Parser<T>) ----

    public static int ParseInt(string text) => ParseInt(text.AsSpan());

    internal static int ParseInt(ReadOnlySpan<char> s)
    {
        // The writer's own form first: an optional minus and up to nine digits.
        int i = s.Length > 0 && s[0] == '-' ? 1 : 0;
        if (s.Length > i && s.Length - i <= 9)
        {
            int v = 0;
            int k = i;
            for (; k < s.Length; k++)
            {
                int d = s[k] - '0';
                if ((uint)d > 9)
                    break;
                v = v * 10 + d;
            }
            if (k == s.Length)
                return i == 1 ? -v : v;
        }
        return ParseIntGeneral(s);
    }

    private static int ParseIntGeneral(ReadOnlySpan<char> s)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            || int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out v))
            return v;
        throw Bad("an integer", s);
    }

    public static bool ParseBool(string text) => ParseBool(text.AsSpan());

    internal static bool ParseBool(ReadOnlySpan<char> s)
    {
        if (s.SequenceEqual("True"))
            return true;
        if (s.SequenceEqual("False"))
            return false;
        if (bool.TryParse(s, out bool v))
            return v;
        throw Bad("a boolean", s);
    }

    public static float ParseFloat(string text) => ParseFloat(text.AsSpan());

    internal static float ParseFloat(ReadOnlySpan<char> s)
    {
        // No thousands separators: "1,5" from a comma culture must not read as 15.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            || float.TryParse(s, NumberStyles.Float, CultureInfo.CurrentCulture, out v))
            return v;
        throw Bad("a number", s);
    }

    public static Guid ParseGuid(string text) => ParseGuid(text.AsSpan());

    internal static Guid ParseGuid(ReadOnlySpan<char> s)
    {
        if (System.Guid.TryParse(s, out var g))
            return g;
        throw Bad("an id", s);
    }

    /// <summary>A date and time, taken as UTC.</summary>
    public static DateTime ParseDateTime(string text) => ParseDateTime(text.AsSpan());

    internal static DateTime ParseDateTime(ReadOnlySpan<char> s)
    {
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (TryParseInvariantGeneral(s, out var fast))
            return fast;
        if (System.DateTime.TryParseExact(s, "G", CultureInfo.InvariantCulture, utc, out var d)
            || System.DateTime.TryParse(s, CultureInfo.InvariantCulture, utc, out d)
            || System.DateTime.TryParse(s, CultureInfo.CurrentCulture, utc, out d))
            return d;
        throw Bad("a date and time", s);
    }

    /// <summary>The form this program writes, MM/dd/yyyy HH:mm:ss, read without the general parser.</summary>
    private static bool TryParseInvariantGeneral(ReadOnlySpan<char> s, out DateTime value)
    {
        value = default;
        if (s.Length != 19 || s[2] != '/' || s[5] != '/' || s[10] != ' ' || s[13] != ':' || s[16] != ':')
            return false;
        if (!Digits(s, 0, 2, out int month) || !Digits(s, 3, 2, out int day) || !Digits(s, 6, 4, out int year)
            || !Digits(s, 11, 2, out int hour) || !Digits(s, 14, 2, out int minute) || !Digits(s, 17, 2, out int second))
            return false;
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > System.DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59)
            return false;
        value = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return true;
    }

    private static bool Digits(ReadOnlySpan<char> s, int at, int count, out int value)
    {
        value = 0;
        for (int i = at; i < at + count; i++)
        {
            int d = s[i] - '0';
            if ((uint)d > 9)
                return false;
            value = value * 10 + d;
        }
        return true;
    }

    public static T ParseEnum<T>(string text) where T : struct, Enum => ParseEnum<T>(text.AsSpan());

    internal static T ParseEnum<T>(ReadOnlySpan<char> s) where T : struct, Enum
    {
        var names = EnumNames<T>.Names;
        for (int i = 0; i < names.Length; i++)
            if (s.SequenceEqual(names[i]))
                return EnumNames<T>.Values[i];
        throw Bad("a member of " + typeof(T).Name, s);
    }

    private static class EnumNames<T> where T : struct, Enum
    {
        public static readonly string[] Names = Enum.GetNames<T>();
        public static readonly T[] Values = Enum.GetValues<T>();
    }

    private static RecordFormatException Bad(string what, ReadOnlySpan<char> s)
    {
        var shown = s.Length > 40 ? string.Concat(s[..40], "…") : new string(s);
        return new RecordFormatException($"\"{shown}\" is not {what}.");
    }
}
