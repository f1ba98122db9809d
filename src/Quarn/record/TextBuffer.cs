/*
 * Collects characters in one array that at least doubles when it runs out. Text arrives through
 * the append methods, or is formatted in place by calling Reserve and then Advance. Clear resets
 * only the length, so a reused buffer keeps its array.
 */
namespace Quarn;

/// <summary>A growable character buffer, cheaper per character than a StringBuilder.</summary>
internal sealed class TextBuffer
{
    private char[] buf;
    private int len;

    public TextBuffer(int capacity) => buf = new char[capacity];

    public int Capacity => buf.Length;

    public void Clear() => len = 0;

    private void Grow(int need)
    {
        // The second operand covers needs beyond doubling, including a capacity of 0, where
        // doubling would stay at 0.
        var bigger = new char[Math.Max(buf.Length * 2, len + need)];
        buf.AsSpan(0, len).CopyTo(bigger);
        buf = bigger;
    }

    public void Append(char c)
    {
        if (len == buf.Length)
            Grow(1);
        buf[len++] = c;
    }

    public void Append(ReadOnlySpan<char> s)
    {
        if (len + s.Length > buf.Length)
            Grow(s.Length);
        s.CopyTo(buf.AsSpan(len));
        len += s.Length;
    }

    /// <summary>Room for <paramref name="n"/> more characters, to be committed with <see cref="Advance"/>.</summary>
    public Span<char> Reserve(int n)
    {
        if (len + n > buf.Length)
            Grow(n);
        // The span points into the current array, so fill it and call Advance before appending
        // anything else; a later Grow would leave it behind.
        return buf.AsSpan(len, n);
    }

    public void Advance(int n) => len += n;

    /// <summary>Appends the quoted, escaped form of <paramref name="text"/>.</summary>
    public void AppendQuoted(ReadOnlySpan<char> text)
    {
        Append('"');
        while (true)
        {
            // Copies whole runs between escapes: a"b appends a, then a backslash and the quote,
            // then b.
            int i = text.IndexOfAny(QuarnUtility.Escaped);
            if (i < 0)
            {
                Append(text);
                break;
            }
            Append(text[..i]);
            Append('\\');
            Append(text[i] switch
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
        Append('"');
    }

    public override string ToString() => new(buf, 0, len);
}
