/*
 * Builds record text from single values, records and sequences, and converts between square grids
 * and flat arrays. Each scalar becomes invariant-culture text and passes through quote, which
 * escapes the characters that the brackets are made of. Sequences go through array2js, which
 * collects element texts and lets brackets join them. Texts of nested records are inserted
 * unchanged, so a record's ToString must already yield finished record text.
 */
using System.Globalization;
using System.Text;

namespace Quarn.Record;

// Writing: values, records and arrays as record text.
public static partial class QuarnUtility
{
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
        // Any other bracket returns before a serial is read or values is enumerated.
        if (close == '\0')
            return "";
        // One serial serves the opener, separators and closer, because RecordDoc stops at a tag
        // whose serial differs from its opener's. With serial 5, values a and b in "{" give
        // {5>a<5>b<5}.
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

    /// <summary>
    /// A null name leaves the bare value, as array elements need. The value text is not quoted
    /// here, so callers pass it ready-made.
    /// </summary>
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

    /// <summary>
    /// Null becomes the bare word null, while an empty string becomes two quote marks.
    /// </summary>
    public static string value2js(string? value, string? name = null) =>
        Named(name, value is null ? "null" : quote(value));

    /// <summary>
    /// Written by name because ParseEnum compares whole member names; a value without a name comes
    /// out as digits, which ParseEnum rejects.
    /// </summary>
    public static string value2js<TEnum>(TEnum value, string? name = null) where TEnum : struct, Enum =>
        Named(name, quote(value.ToString()));

    /// <summary>A record (its own record text, unquoted) or null.</summary>
    public static string value2js(object? record, string? name = null) => Named(name, ValueText(record) ?? "null");

    /// <summary>A numbered array of the elements' texts; a missing element is written as nothing.</summary>
    public static string array2js<T>(IEnumerable<T> array, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(array);
        // Element texts are all built before brackets reads the serial for the enclosing array.
        var texts = new List<string?>();
        foreach (var e in array)
            texts.Add(ValueText(e) ?? "");
        return Named(name, brackets(texts, "["));
    }

    private static string BoolText(bool b) => b ? "True" : "False";

    /// <summary>
    /// Fractions of a second and the Kind are lost, and ParseDateTime reads the result as UTC.
    /// </summary>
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

    /// <summary>
    /// Goes row by row: in a grid of 2 rows and 3 columns, [1, 0] lands at index 3.
    /// </summary>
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

    /// <summary>
    /// Undoes linear for a square grid; cells beyond a short array keep their default.
    /// </summary>
    public static T[,] matrix<T>(T[] array, int size)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        var g = new T[size, size];
        // Leaves before the loop, which would divide by zero.
        if (size == 0)
            return g;
        // Surplus elements wrap round and overwrite: with size 2, index 5 goes to [0, 1],
        // replacing index 1.
        for (int i = 0; i < array.Length; i++)
            g[i / size % size, i % size] = array[i];
        return g;
    }

    /// <summary>
    /// True for reference types and for Nullable&lt;T&gt;, so int? passes and int does not.
    /// </summary>
    public static bool IsNullable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
    }

    public static bool IsNullable<T>() => IsNullable(typeof(T));

    /// <summary>Whether the value is of a kind written as quoted text.</summary>
    public static bool IsNeedQuote(object? value) =>
        value is string or Guid or int or float or double or Enum or bool or DateTime;
}
