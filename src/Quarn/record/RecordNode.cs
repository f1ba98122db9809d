using System.Globalization;

namespace Quarn.Record;

/// <summary>One parsed record (or array) inside a <see cref="RecordDoc"/>, read by the record constructors.</summary>
internal struct RecordNode
{
    private readonly RecordDoc doc;
    private readonly int node;
    // Records read their members in the order they were written: the next entry is
    // tried first, as long as no entry has been passed over.
    private int cursor;
    private bool strayed;

    private RecordNode(RecordDoc doc, int node)
    {
        this.doc = doc;
        this.node = node;
        cursor = -1;
        strayed = false;
    }

    /// <summary>
    /// Parses a whole record text. With <paramref name="nullWord"/>, the bare word null
    /// counts as a missing text. The caller must <see cref="Release"/> the result.
    /// </summary>
    public static RecordNode Root(string? json, bool nullWord, string paramName)
    {
        if (json is null || (nullWord && json.AsSpan().Trim().SequenceEqual("null")))
            throw new ArgumentNullException(paramName);
        // A record that failed to build never reached EndRoot; its parse is free again now.
        EndRoot();
        var d = RecordDoc.Rent();
        s_pending = d;
        d.Parse(json);
        return new RecordNode(d, 0);
    }

    [ThreadStatic]
    private static RecordDoc? s_pending;

    /// <summary>Hands the last root's parse back for reuse once its record is built.</summary>
    public static void EndRoot()
    {
        if (s_pending is { } d)
        {
            s_pending = null;
            RecordDoc.Return(d);
        }
    }

    private ref RecordDoc.Entry Member(string key)
    {
        int e = -1;
        if (!strayed)
        {
            int next = cursor < 0 ? doc.Nodes[node].First : doc.Entries[cursor].Next;
            if (next >= 0 && doc.NameIs(doc.Entries[next], key))
                e = cursor = next;
            else
                strayed = true;
        }
        if (e < 0)
            e = doc.Find(node, key);
        if (e < 0)
            throw new RecordFormatException($"The member \"{key}\" is missing.");
        ref var entry = ref doc.Entries[e];
        if (entry.ValueEnd < 0)
            throw new RecordFormatException($"The member \"{key}\" is not closed.");
        return ref entry;
    }

    /// <summary>
    /// The unescaped inside of a quoted value: the text itself when nothing is escaped,
    /// else unescaped into <paramref name="scratch"/> when it fits.
    /// </summary>
    private ReadOnlySpan<char> Quoted(in RecordDoc.Entry e, string key, Span<char> scratch)
    {
        if (e.Kind != RecordDoc.Kind.Quoted)
            throw new RecordFormatException($"The member \"{key}\" is not a quoted value.");
        var inner = doc.Text.AsSpan(e.ValueStart + 1, e.ValueEnd - e.ValueStart - 2);
        if (inner.IndexOf('\\') < 0)
            return inner;
        if (inner.Length <= scratch.Length)
            return scratch[..QuarnUtility.UnescapeInto(inner, scratch)];
        return QuarnUtility.Unescape(inner);
    }

    /// <summary>Whether the record holds a member of that name (for records whose members are optional).</summary>
    public bool Has(string key) => doc.Find(node, key) >= 0;

    public int Int(string key)
    {
        ref var e = ref Member(key);
        return QuarnUtility.ParseInt(Quoted(e, key, stackalloc char[32]));
    }

    public bool Bool(string key)
    {
        ref var e = ref Member(key);
        return QuarnUtility.ParseBool(Quoted(e, key, stackalloc char[32]));
    }

    public float Float(string key)
    {
        ref var e = ref Member(key);
        return QuarnUtility.ParseFloat(Quoted(e, key, stackalloc char[64]));
    }

    public Guid Guid(string key)
    {
        ref var e = ref Member(key);
        return QuarnUtility.ParseGuid(Quoted(e, key, stackalloc char[64]));
    }

    public DateTime DateTime(string key)
    {
        ref var e = ref Member(key);
        return QuarnUtility.ParseDateTime(Quoted(e, key, stackalloc char[64]));
    }

    public T Enum<T>(string key) where T : struct, System.Enum
    {
        ref var e = ref Member(key);
        return QuarnUtility.ParseEnum<T>(Quoted(e, key, stackalloc char[64]));
    }

    /// <summary>A text member; the bare word null reads as a missing text.</summary>
    public string? Text(string key)
    {
        ref var e = ref Member(key);
        if (e.Kind == RecordDoc.Kind.Null)
            return null;
        if (e.Kind != RecordDoc.Kind.Quoted)
            throw new RecordFormatException($"The member \"{key}\" is not a text.");
        var inner = doc.Text.AsSpan(e.ValueStart + 1, e.ValueEnd - e.ValueStart - 2);
        return inner.IndexOf('\\') < 0 ? new string(inner) : QuarnUtility.Unescape(inner);
    }

    /// <summary>
    /// A nested record. Null reads as missing when <paramref name="nullable"/>, else it is
    /// a missing record text. A quoted value holds the record text escaped.
    /// </summary>
    public T? Record<T>(string key, Func<RecordNode, T> make, bool nullable) where T : class
    {
        ref var e = ref Member(key);
        return Value(e, key, make, nullable);
    }

    private T? Value<T>(in RecordDoc.Entry e, string key, Func<RecordNode, T> make, bool nullable) where T : class
    {
        switch (e.Kind)
        {
            case RecordDoc.Kind.Record:
            case RecordDoc.Kind.Array:
                return make(new RecordNode(doc, e.Node));
            case RecordDoc.Kind.Null:
                if (nullable)
                    return null;
                throw new ArgumentNullException(key);
            default:
                return FromQuoted(e, key, make, nullable);
        }
    }

    private T? FromQuoted<T>(in RecordDoc.Entry e, string key, Func<RecordNode, T> make, bool nullable) where T : class
    {
        var text = QuarnUtility.deQuote(doc.Text.Substring(e.ValueStart, e.ValueEnd - e.ValueStart));
        if (text.AsSpan().Trim().SequenceEqual("null"))
        {
            if (nullable)
                return null;
            throw new ArgumentNullException(key);
        }
        // Escaped record text inside a quoted value: parse it on its own.
        var d = RecordDoc.Rent();
        try
        {
            d.Parse(text);
            return make(new RecordNode(d, 0));
        }
        finally
        {
            RecordDoc.Return(d);
        }
    }

    /// <summary>An array member; null and an empty text read as an empty array, a missing element as null.</summary>
    public T?[] Array<T>(string key, Func<RecordNode, T> make) where T : class
    {
        ref var e = ref Member(key);
        switch (e.Kind)
        {
            case RecordDoc.Kind.Null:
                return [];
            case RecordDoc.Kind.Quoted:
                {
                    var text = QuarnUtility.deQuote(doc.Text.Substring(e.ValueStart, e.ValueEnd - e.ValueStart));
                    if (string.IsNullOrWhiteSpace(text) || text.Trim() == "null")
                        return [];
                    var d = RecordDoc.Rent();
                    try
                    {
                        d.Parse(text);
                        return new RecordNode(d, 0).Elements(key, make);
                    }
                    finally
                    {
                        RecordDoc.Return(d);
                    }
                }
            default:
                return new RecordNode(doc, e.Node).Elements(key, make);
        }
    }

    /// <summary>The elements of the outer array of a parsed text.</summary>
    public static T?[] Elements<T>(RecordDoc d, Func<RecordNode, T> make) where T : class =>
        new RecordNode(d, 0).Elements("array", make);

    private T?[] Elements<T>(string key, Func<RecordNode, T> make) where T : class
    {
        ref var n = ref doc.Nodes[node];
        if (n.Bracket == 'M')
            throw new RecordFormatException($"The member \"{key}\" is not an array.");
        var result = new T?[n.Count];
        int i = 0;
        for (int e = n.First; e >= 0; e = doc.Entries[e].Next)
        {
            ref var entry = ref doc.Entries[e];
            if (entry.ValueEnd < 0)
                throw new RecordFormatException($"An element of \"{key}\" is not closed.");
            result[i++] = entry.Kind == RecordDoc.Kind.Empty ? null : Value(entry, key, make, nullable: true);
        }
        return result;
    }
}
