using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarn.Rooms.Protocol;

/// <summary>
/// Reads and writes a property value as <c>{"t": kind, "i": number, "s": text, "b": bytes}</c> directly:
/// every relayed write carries several, and the general object path (a constructor with parameters)
/// costs a stack of frames and an argument buffer per value. Field names are read without regard to
/// case and unknown fields are skipped, as for every other protocol type.
/// </summary>
internal sealed class PropertyValueConverter : JsonConverter<PropertyValue>
{
    private static readonly IntOrBoolConverter Number = new();
    private static readonly BytesOrArrayConverter Bytes = new();

    public override PropertyValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a property value is an object");
        PropertyKind t = 0;
        int i = 0;
        string? s = null;
        byte[]? b = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var field = Field(ref reader);
            reader.Read();
            switch (field)
            {
                case 't':
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var kind)) throw new JsonException("t is a kind number");
                    t = (PropertyKind)kind;
                    break;
                case 'i':
                    i = Number.Read(ref reader, typeof(int), options);
                    break;
                case 's':
                    s = reader.TokenType switch
                    {
                        JsonTokenType.Null => null,
                        JsonTokenType.String => reader.GetString(),
                        _ => throw new JsonException("s is text"),
                    };
                    break;
                case 'b':
                    b = Bytes.Read(ref reader, typeof(byte[]), options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return new PropertyValue(t, i, s, b);
    }

    /// <summary>The field's one-letter name in lower case, or 0 for any other name.</summary>
    private static char Field(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a field name was expected");
        if (reader.ValueIsEscaped || reader.HasValueSequence)
        {
            var name = reader.GetString();
            return name is { Length: 1 } ? char.ToLowerInvariant(name[0]) : '\0';
        }
        var raw = reader.ValueSpan;
        return raw.Length == 1 ? char.ToLowerInvariant((char)raw[0]) : '\0';
    }

    public override void Write(Utf8JsonWriter writer, PropertyValue value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("t", (byte)value.T);
        writer.WriteNumber("i", value.I);
        if (value.S is not null) writer.WriteString("s", value.S);
        if (value.B is not null) writer.WriteBase64String("b", value.B);
        writer.WriteEndObject();
    }
}
