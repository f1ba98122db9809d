/*
 * Turns a record into bracketed text in one forward pass over a growing character array. Write
 * reserves a block of serials, then WriteRecord opens a bracket and calls the record's
 * WriteMembers, which calls back into Int, Text, Record, Array and the like; nested records
 * recurse the same way. The stack of open brackets supplies the serial for separators and
 * closings, so member methods work only while a record is open. A thread keeps at most one idle
 * writer for reuse.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quarn.Record;

/// <summary>
/// Writes record text in one pass. Every bracket's serial is known before its content is
/// written because each record can count its brackets in advance; the result is exactly
/// what composing <see cref="QuarnUtility.brackets"/> and <see cref="QuarnUtility.value2js"/> gives.
/// </summary>
internal sealed class RecordWriter
{
    [ThreadStatic]
    private static RecordWriter? s_cached;

    private char[] buf = new char[4096];
    private int len;
    private int next;
    // Serial and "first member" flag of each open bracket.
    private (int serial, bool first)[] open = new (int, bool)[16];
    private int depth;

    public static string Write(IRecordText record)
    {
        // The writer leaves its slot while in use, so a nested Write on the same thread gets its
        // own buffer instead of overwriting this one.
        var w = s_cached ?? new RecordWriter();
        s_cached = null;
        try
        {
            w.len = 0;
            w.depth = 0;
            w.next = Serial.Take(record.Brackets);
            w.WriteRecord(record);
            return new string(w.buf, 0, w.len);
        }
        finally
        {
            // A buffer above 1,048,576 characters is dropped, so one huge record doesn't hold its
            // memory for the thread's lifetime.
            if (w.buf.Length <= 1 << 20)
                s_cached = w;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Room(int n)
    {
        if (len + n > buf.Length)
            Grow(n);
    }

    private void Grow(int n)
    {
        var bigger = new char[Math.Max(buf.Length * 2, len + n)];
        buf.AsSpan(0, len).CopyTo(bigger);
        buf = bigger;
    }

    private void Put(string s)
    {
        Room(s.Length);
        var b = buf;
        int l = len;
        foreach (char c in s)
            b[l++] = c;
        len = l;
    }

    private void WriteRecord(IRecordText record)
    {
        // A record takes the last serial of its block, after everything nested in it. With next at
        // 10 and one nested record, Brackets is 2: the outer bracket gets 11 (B), the inner 10
        // (A). Brackets must match what WriteMembers writes; a count of 1 here would give both the
        // serial 10.
        Open('{', next + record.Brackets - 1);
        record.WriteMembers(this);
        Close('}');
    }

    private void Open(char bracket, int serial)
    {
        // At most 8 characters are needed: the bracket, six base-62 digits for a 32-bit serial,
        // and '>'.
        Room(10);
        buf[len++] = bracket;
        PutSerial(serial);
        buf[len++] = '>';
        if (depth == open.Length)
            System.Array.Resize(ref open, depth * 2);
        open[depth++] = (serial, true);
    }

    private void Close(char bracket)
    {
        int serial = open[--depth].serial;
        Room(10);
        buf[len++] = '<';
        PutSerial(serial);
        buf[len++] = bracket;
        // Numbering resumes after this bracket's own serial, which Open reserved without advancing
        // next.
        next = serial + 1;
    }

    /// <summary>The base-62 digits of a serial; the caller has made room.</summary>
    private void PutSerial(int serial)
    {
        uint n = (uint)serial;
        if (n < Serial.nBase)
        {
            buf[len++] = Serial.nary[(int)n];
            return;
        }
        if (n < Serial.nBase * Serial.nBase)
        {
            buf[len++] = Serial.nary[(int)(n / Serial.nBase)];
            buf[len++] = Serial.nary[(int)(n % Serial.nBase)];
            return;
        }
        Span<char> tmp = stackalloc char[8];
        foreach (char c in Serial.ToNary(serial, tmp))
            buf[len++] = c;
    }

    /// <summary>The separator before every member but the first, then the quoted key and a colon.</summary>
    private void Name(string name, int valueRoom)
    {
        // The records' keys are plain identifiers, so they need no escaping.
        Room(name.Length + valueRoom + 16);
        ref var top = ref open[depth - 1];
        var b = buf;
        if (top.first)
        {
            top.first = false;
        }
        else
        {
            b[len++] = '<';
            PutSerial(top.serial);
            b[len++] = '>';
        }
        int l = len;
        b[l++] = '"';
        foreach (char c in name)
            b[l++] = c;
        b[l++] = '"';
        b[l++] = ':';
        len = l;
    }

    public void Int(string name, int value)
    {
        // The longest value takes 13 characters: the 11 of -2147483648 and two quotes. TryFormat
        // therefore has room and its result is not checked.
        Name(name, 13);
        buf[len++] = '"';
        value.TryFormat(buf.AsSpan(len), out int n, default, CultureInfo.InvariantCulture);
        len += n;
        buf[len++] = '"';
    }

    public void Bool(string name, bool value)
    {
        Name(name, 7);
        Put(value ? "\"True\"" : "\"False\"");
    }

    public void Float(string name, float value)
    {
        Name(name, 0);
        Quoted(value.ToString(CultureInfo.InvariantCulture));
    }

    public void Guid(string name, Guid value)
    {
        Name(name, 38);
        buf[len++] = '"';
        value.TryFormat(buf.AsSpan(len), out int n, "D");
        len += n;
        buf[len++] = '"';
    }

    public void DateTime(string name, DateTime value)
    {
        // The invariant general form, MM/dd/yyyy HH:mm:ss, with its separators escaped.
        Name(name, 25);
        // Fractions of a second and the Kind are not written. The year goes out as two pairs, 2024
        // as 20 and 24.
        var (year, month, day) = value;
        var t = value.TimeOfDay;
        var d = buf.AsSpan(len, 25);
        d[0] = '"';
        Two(d[1..], month);
        d[3] = '\\';
        d[4] = '/';
        Two(d[5..], day);
        d[7] = '\\';
        d[8] = '/';
        Two(d[9..], year / 100);
        Two(d[11..], year % 100);
        d[13] = ' ';
        Two(d[14..], t.Hours);
        d[16] = '\\';
        d[17] = ':';
        Two(d[18..], t.Minutes);
        d[20] = '\\';
        d[21] = ':';
        Two(d[22..], t.Seconds);
        d[24] = '"';
        len += 25;
    }

    private static void Two(Span<char> d, int v)
    {
        d[0] = (char)('0' + v / 10);
        d[1] = (char)('0' + v % 10);
    }

    public void Enum<T>(string name, T value) where T : struct, System.Enum
    {
        Name(name, 0);
        // Combined flags format as names joined by a comma and a space; Quoted escapes that comma.
        Quoted(value.ToString());
    }

    /// <summary>
    /// A missing text becomes the bare word null while the text "null" is quoted, so
    /// RecordNode.Text can tell them apart.
    /// </summary>
    public void Text(string name, string? value)
    {
        Name(name, 4);
        if (value is null)
            Put("null");
        else
            Quoted(value);
    }

    private void Quoted(string value)
    {
        // Escaping at most doubles the text.
        Room(value.Length * 2 + 2);
        int l = len;
        var b = buf;
        b[l++] = '"';
        foreach (char c in value)
        {
            // '\0' marks a character that needs no backslash; a real NUL also lands there and is
            // written unchanged. The text a:b becomes a\:b.
            char e = c switch
            {
                '\\' or '"' or '/' or ':' or ';' or ',' or '<' or '>' or '[' or ']' or '{' or '}' => c,
                '\b' => 'b',
                '\f' => 'f',
                '\n' => 'n',
                '\r' => 'r',
                '\t' => 't',
                _ => '\0',
            };
            if (e != '\0')
                b[l++] = '\\';
            b[l++] = e != '\0' ? e : c;
        }
        b[l++] = '"';
        len = l;
    }

    public void Record(string name, IRecordText? record)
    {
        Name(name, 4);
        if (record is null)
            Put("null");
        else
            WriteRecord(record);
    }

    public void Array<T>(string name, IReadOnlyList<T?> items) where T : class, IRecordText
    {
        Name(name, 0);
        int count = items.Count;
        // Null elements have no bracket and add nothing. The array's serial follows those of its
        // elements: with next at 5 and two records of one bracket each, they get 5 and 6 and the
        // array 7.
        int inner = 0;
        for (int i = 0; i < count; i++)
            if (items[i] is { } item)
                inner += item.Brackets;
        Open('[', next + inner);
        for (int i = 0; i < count; i++)
        {
            // The separator is written around null elements too, which keeps later elements at
            // their index.
            if (i > 0)
            {
                Room(10);
                buf[len++] = '<';
                PutSerial(open[depth - 1].serial);
                buf[len++] = '>';
            }
            if (items[i] is { } item)
                WriteRecord(item);
        }
        Close(']');
    }
}
