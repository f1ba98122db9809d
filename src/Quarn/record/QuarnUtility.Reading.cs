namespace Quarn.Record;

// Reading: members, brackets and arrays of record text.
public static partial class QuarnUtility
{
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
}
