namespace Quarn.Record;

/// <summary>A record text whose member is missing or malformed.</summary>
public sealed class RecordFormatException : FormatException
{
    public RecordFormatException()
    {
    }

    public RecordFormatException(string message) : base(message)
    {
    }

    public RecordFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
