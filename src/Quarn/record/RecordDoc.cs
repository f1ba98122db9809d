using System.Buffers;

namespace Quarn.Record;

/// <summary>
/// One pass over a record text that finds every bracket, member and element, following
/// the nesting through parent links (no recursion, linear time). Parsing stops at the
/// first malformed spot; what was read before it stays usable. The tables come from the
/// shared array pool, so huge texts do not keep the large-object heap busy.
/// </summary>
internal sealed class RecordDoc
{
    internal enum Kind : byte
    {
        Quoted,
        Record,
        Array,
        Null,
        Empty,
    }

    internal struct Node
    {
        public char Bracket;    // '{', '[' or 'M' for a bare member list
        public int First;       // first entry, -1 when none
        public int Last;
        public int Count;
        public int Start;       // the opening bracket
        public int End;         // just after the closer, -1 while unclosed
        public int SerialStart;
        public int SerialLength;
        public int Parent;      // the enclosing bracket, -1 for the outermost
        public int Holder;      // the entry whose value this bracket is, -1 for the outermost
    }

    internal struct Entry
    {
        public int NameStart;   // inside the quote marks; -1 for an array element
        public int NameEnd;
        public int ValueStart;
        public int ValueEnd;    // -1 when the value never closed
        public Kind Kind;
        public int Node;        // the bracket of a record or array value
        public int Next;
    }

    public string Text = "";
    private const int SmallNodes = 64;
    private const int SmallEntries = 256;

    public Node[] Nodes = ArrayPool<Node>.Shared.Rent(SmallNodes);
    public int NodeCount;
    public Entry[] Entries = ArrayPool<Entry>.Shared.Rent(SmallEntries);
    public int EntryCount;
    public bool Complete;

    [ThreadStatic]
    private static RecordDoc? s_spare;

    public static RecordDoc Rent()
    {
        var d = s_spare ?? new RecordDoc();
        s_spare = null;
        return d;
    }

    public static void Return(RecordDoc d)
    {
        d.Shrink();
        s_spare = d;
    }

    /// <summary>Gives large tables back to the pool and forgets the text; the doc stays usable.</summary>
    public void Shrink()
    {
        Text = "";
        NodeCount = 0;
        EntryCount = 0;
        if (Nodes.Length > SmallNodes * 4)
        {
            ArrayPool<Node>.Shared.Return(Nodes);
            Nodes = ArrayPool<Node>.Shared.Rent(SmallNodes);
        }
        if (Entries.Length > SmallEntries * 4)
        {
            ArrayPool<Entry>.Shared.Return(Entries);
            Entries = ArrayPool<Entry>.Shared.Rent(SmallEntries);
        }
    }

    private static void Grow<T>(ref T[] array, int used)
    {
        var bigger = ArrayPool<T>.Shared.Rent(array.Length * 2);
        array.AsSpan(0, used).CopyTo(bigger);
        ArrayPool<T>.Shared.Return(array);
        array = bigger;
    }

    private static bool IsWs(char c) => c is ' ' or '\t' or '\n' or '\r' or '\f' or '\v';

    private static bool IsSerialChar(char c) => char.IsAsciiLetterOrDigit(c);

    private static bool IsWordChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    private int SkipWs(int i, int end)
    {
        var s = Text;
        while (i < end && IsWs(s[i]))
            i++;
        return i;
    }

    /// <summary>At "{S>" or "[S>": the serial and the index after '>'.</summary>
    private bool Opener(int i, int end, out int serialStart, out int serialLength, out int after)
    {
        var s = Text;
        serialStart = i + 1;
        int j = serialStart;
        while (j < end && IsSerialChar(s[j]))
            j++;
        serialLength = j - serialStart;
        after = j + 1;
        return serialLength > 0 && j < end && s[j] == '>';
    }

    /// <summary>At "&lt;S" followed by '>', '}' or ']': the serial and the closing character.</summary>
    private bool Tag(int i, int end, out int serialStart, out int serialLength, out char tail)
    {
        var s = Text;
        serialStart = i + 1;
        int j = serialStart;
        while (j < end && IsSerialChar(s[j]))
            j++;
        serialLength = j - serialStart;
        tail = j < end ? s[j] : '\0';
        return serialLength > 0 && tail is '>' or '}' or ']';
    }

    /// <summary>From an opening quote mark to just after its closing one, or -1.</summary>
    private int SkipQuoted(int i, int end)
    {
        var s = Text;
        int j = i + 1;
        // Values are short: a plain scan beats setting up a vector search.
        while (j < end)
        {
            char c = s[j];
            if (c == '"')
                return j + 1;
            if (c == '\\')
                j++;
            j++;
            if (j - i > 64 && j < end)
                return SkipLongQuoted(j, end);
        }
        return -1;
    }

    private int SkipLongQuoted(int j, int end)
    {
        var span = Text.AsSpan(j, end - j);
        int k = 0;
        while (k < span.Length)
        {
            int m = span[k..].IndexOfAny('"', '\\');
            if (m < 0)
                return -1;
            k += m;
            if (span[k] == '"')
                return j + k + 1;
            k += 2;
        }
        return -1;
    }

    private bool SameSerial(in Node n, int start, int length)
    {
        if (length != n.SerialLength)
            return false;
        var s = Text;
        for (int k = 0; k < length; k++)
            if (s[start + k] != s[n.SerialStart + k])
                return false;
        return true;
    }

    private int AddNode(char bracket, int start, int serialStart, int serialLength, int parent, int holder)
    {
        if (NodeCount == Nodes.Length)
            Grow(ref Nodes, NodeCount);
        Nodes[NodeCount] = new Node
        {
            Bracket = bracket, First = -1, Last = -1, Start = start, End = -1,
            SerialStart = serialStart, SerialLength = serialLength, Parent = parent, Holder = holder,
        };
        return NodeCount++;
    }

    private int AddEntry(int node, int nameStart, int nameEnd, int valueStart, int valueEnd, Kind kind)
    {
        if (EntryCount == Entries.Length)
            Grow(ref Entries, EntryCount);
        int e = EntryCount++;
        Entries[e] = new Entry
        {
            NameStart = nameStart, NameEnd = nameEnd, ValueStart = valueStart, ValueEnd = valueEnd,
            Kind = kind, Node = -1, Next = -1,
        };
        ref var n = ref Nodes[node];
        if (n.Last < 0)
            n.First = e;
        else
            Entries[n.Last].Next = e;
        n.Last = e;
        n.Count++;
        return e;
    }

    /// <summary>Parses <paramref name="text"/>; node 0 is its outer bracket or member list.</summary>
    public void Parse(string text)
    {
        Text = text;
        NodeCount = 0;
        EntryCount = 0;
        Complete = false;
        int end = text.Length;
        int i = SkipWs(0, end);

        int top;
        bool expectItem = true;
        bool sawSeparator = false;
        if (i < end && text[i] is '{' or '[' && Opener(i, end, out int ss, out int sl, out int after))
        {
            top = AddNode(text[i], i, ss, sl, -1, -1);
            i = after;
        }
        else
        {
            top = AddNode('M', i, i, 0, -1, -1);
        }

        while (true)
        {
            i = SkipWs(i, end);
            ref var node = ref Nodes[top];
            if (node.Bracket == 'M')
            {
                // A bare member list ends where members stop.
                if (i >= end || text[i] != '"')
                {
                    node.End = i;
                    Complete = true;
                    return;
                }
            }
            else if (i >= end)
            {
                return;
            }

            if (!expectItem)
            {
                if (node.Bracket == 'M')
                {
                    expectItem = true;
                    continue;
                }
                if (text[i] != '<' || !Tag(i, end, out int ts, out int tl, out char tail) || !SameSerial(node, ts, tl))
                    return;
                int afterTag = ts + tl + 1;
                if (tail == '>')
                {
                    i = afterTag;
                    expectItem = true;
                    sawSeparator = true;
                    continue;
                }
                if ((tail == '}') != (node.Bracket == '{'))
                    return;
                i = afterTag;
                if (!CloseNode(ref top, ref expectItem, ref sawSeparator, i))
                    return;
                continue;
            }

            // An item is due.
            if (text[i] == '<' && node.Bracket != 'M' && Tag(i, end, out int es, out int el, out char etail)
                && SameSerial(node, es, el))
            {
                int afterTag = es + el + 1;
                if (node.Bracket == '[')
                {
                    // An empty piece: a missing element, unless the whole array is empty.
                    if (etail == '>' || (etail == ']' && (sawSeparator || node.Count > 0)))
                        AddEntry(top, -1, -1, i, i, Kind.Empty);
                    if (etail == '>')
                    {
                        i = afterTag;
                        sawSeparator = true;
                        continue;
                    }
                    if (etail != ']')
                        return;
                }
                else if (etail != '}' || node.Count > 0 || sawSeparator)
                {
                    return;
                }
                i = afterTag;
                if (!CloseNode(ref top, ref expectItem, ref sawSeparator, i))
                    return;
                continue;
            }

            int nameStart = -1, nameEnd = -1;
            if (node.Bracket != '[')
            {
                if (text[i] != '"')
                    return;
                int q = SkipQuoted(i, end);
                if (q < 0)
                    return;
                nameStart = i + 1;
                nameEnd = q - 1;
                i = SkipWs(q, end);
                if (i >= end || text[i] != ':')
                    return;
                i = SkipWs(i + 1, end);
                if (i >= end)
                    return;
            }

            char c = text[i];
            if (c == '"')
            {
                int q = SkipQuoted(i, end);
                if (q < 0)
                    return;
                AddEntry(top, nameStart, nameEnd, i, q, Kind.Quoted);
                i = q;
                expectItem = false;
            }
            else if (c == 'n' && string.CompareOrdinal(text, i, "null", 0, 4) == 0
                     && (i + 4 >= end || !IsWordChar(text[i + 4])))
            {
                AddEntry(top, nameStart, nameEnd, i, i + 4, Kind.Null);
                i += 4;
                expectItem = false;
            }
            else if (c is '{' or '[' && Opener(i, end, out int os, out int ol, out int oafter))
            {
                int e = AddEntry(top, nameStart, nameEnd, i, -1, c == '{' ? Kind.Record : Kind.Array);
                int child = AddNode(c, i, os, ol, top, e);
                Entries[e].Node = child;
                top = child;
                i = oafter;
                expectItem = true;
                sawSeparator = false;
            }
            else
            {
                return;
            }
        }
    }

    private bool CloseNode(ref int top, ref bool expectItem, ref bool sawSeparator, int after)
    {
        ref var n = ref Nodes[top];
        n.End = after;
        if (n.Holder >= 0)
            Entries[n.Holder].ValueEnd = after;
        if (n.Parent < 0)
        {
            Complete = true;
            return false;
        }
        top = n.Parent;
        expectItem = false;
        // Only an array's own separators matter once it has items.
        sawSeparator = Nodes[top].Count > 0;
        return true;
    }

    /// <summary>Whether the raw (still escaped) name of an entry is <paramref name="key"/>.</summary>
    public bool NameIs(in Entry e, string key)
    {
        if (e.NameStart < 0)
            return false;
        var raw = Text.AsSpan(e.NameStart, e.NameEnd - e.NameStart);
        if (raw.Length == key.Length && raw.SequenceEqual(key))
            return QuarnUtility.IsPlain(key);
        if (raw.IndexOf('\\') < 0)
            return false;
        return QuarnUtility.Unescape(raw) == key;
    }

    /// <summary>The first member of node <paramref name="node"/> named <paramref name="key"/>, or -1.</summary>
    public int Find(int node, string key)
    {
        for (int e = Nodes[node].First; e >= 0; e = Entries[e].Next)
            if (NameIs(Entries[e], key))
                return e;
        return -1;
    }
}
