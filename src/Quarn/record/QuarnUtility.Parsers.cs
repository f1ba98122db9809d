using System.Globalization;

namespace Quarn.Record;

// Value parsers, usable as Parser<T>.
public static partial class QuarnUtility
{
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
    /// <remarks>
    /// The exact forms this program writes come first, then the current culture's own form
    /// (what older builds wrote, in that culture's calendar), and only then the invariant
    /// general parser, for texts such as ISO dates. Trying the general invariant parser any
    /// earlier swaps day and month of a "23.04.2026" and takes a Thai or Persian year as Gregorian.
    /// </remarks>
    public static DateTime ParseDateTime(string text) => ParseDateTime(text.AsSpan());

    internal static DateTime ParseDateTime(ReadOnlySpan<char> s)
    {
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (TryParseInvariantGeneral(s, out var fast))
            return fast;
        var current = CultureInfo.CurrentCulture;
        if (System.DateTime.TryParseExact(s, InvariantForms, CultureInfo.InvariantCulture, utc, out var d)
            || System.DateTime.TryParseExact(s, "G", current, utc, out d)
            || System.DateTime.TryParse(s, current, utc, out d)
            || System.DateTime.TryParse(s, CultureInfo.InvariantCulture, utc, out d))
            return d;
        throw Bad("a date and time", s);
    }

    private static readonly string[] InvariantForms = ["G", "o", "s", "u"];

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
