using System.Globalization;
using System.Text;

namespace Quarn;

/// <summary>
/// Writes record text in one pass. Every bracket's serial is known before its content is
/// written because each record can count its brackets in advance; the result is exactly
/// what composing <see cref="QuarnUtility.brackets"/> and <see cref="QuarnUtility.value2js"/> gives.
/// </summary>
internal sealed class RecordWriter
{
    [ThreadStatic]
    private static RecordWriter? cached;

    private readonly StringBuilder sb = new(1024);
    private int next;
    // Serial and "first member" flag of each open bracket.
    private readonly List<(int serial, bool first)> open = new(8);

    public static string Write(IRecordText record)
    {
        var w = cached ?? new RecordWriter();
        cached = null;
        try
        {
            w.sb.Clear();
            w.open.Clear();
            w.next = Serial.Take(record.Brackets);
            w.WriteRecord(record);
            return w.sb.ToString();
        }
        finally
        {
            if (w.sb.Capacity <= 1 << 20)
                cached = w;
        }
    }

    private void WriteRecord(IRecordText record)
    {
        Open('{', next + record.Brackets - 1);
        record.WriteMembers(this);
        Close('}');
    }

    private void Open(char bracket, int serial)
    {
        sb.Append(bracket);
        AppendSerial(serial);
        sb.Append('>');
        open.Add((serial, true));
    }

    private void Close(char bracket)
    {
        var (serial, _) = open[^1];
        open.RemoveAt(open.Count - 1);
        sb.Append('<');
        AppendSerial(serial);
        sb.Append(bracket);
        next = serial + 1;
    }

    private void Separator()
    {
        var (serial, first) = open[^1];
        if (first)
        {
            open[^1] = (serial, false);
            return;
        }
        sb.Append('<');
        AppendSerial(serial);
        sb.Append('>');
    }

    private void AppendSerial(int serial)
    {
        Span<char> buf = stackalloc char[8];
        sb.Append(Serial.ToNary(serial, buf));
    }

    private void Name(string name)
    {
        Separator();
        QuarnUtility.AppendQuoted(sb, name);
        sb.Append(':');
    }

    public void Int(string name, int value)
    {
        Name(name);
        Span<char> buf = stackalloc char[16];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        sb.Append('"').Append(buf[..n]).Append('"');
    }

    public void Bool(string name, bool value)
    {
        Name(name);
        sb.Append(value ? "\"True\"" : "\"False\"");
    }

    public void Float(string name, float value)
    {
        Name(name);
        QuarnUtility.AppendQuoted(sb, value.ToString(CultureInfo.InvariantCulture));
    }

    public void Guid(string name, Guid value)
    {
        Name(name);
        Span<char> buf = stackalloc char[36];
        value.TryFormat(buf, out _, "D");
        sb.Append('"').Append(buf).Append('"');
    }

    public void DateTime(string name, DateTime value)
    {
        Name(name);
        Span<char> buf = stackalloc char[64];
        if (value.TryFormat(buf, out int n, "G", CultureInfo.InvariantCulture))
            QuarnUtility.AppendQuoted(sb, buf[..n]);
        else
            QuarnUtility.AppendQuoted(sb, value.ToString("G", CultureInfo.InvariantCulture));
    }

    public void Enum<T>(string name, T value) where T : struct, System.Enum
    {
        Name(name);
        QuarnUtility.AppendQuoted(sb, value.ToString());
    }

    public void Text(string name, string? value)
    {
        Name(name);
        if (value is null)
            sb.Append("null");
        else
            QuarnUtility.AppendQuoted(sb, value);
    }

    public void Record(string name, IRecordText? record)
    {
        Name(name);
        if (record is null)
            sb.Append("null");
        else
            WriteRecord(record);
    }

    public void Array<T>(string name, IReadOnlyList<T?> items) where T : class, IRecordText
    {
        Name(name);
        int inner = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is { } item)
                inner += item.Brackets;
        Open('[', next + inner);
        for (int i = 0; i < items.Count; i++)
        {
            Separator();
            if (items[i] is { } item)
                WriteRecord(item);
        }
        Close(']');
    }
}
