using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarn.Rooms.Protocol;

/// <summary>
/// Reads a property value's integer field also as a JSON boolean, which is what a client in another
/// language naturally sends for a boolean; always written as a number.
/// </summary>
internal sealed class IntOrBoolConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.True => 1,
        JsonTokenType.False => 0,
        JsonTokenType.Number => reader.GetInt32(),
        _ => throw new JsonException("a number or a boolean was expected"),
    };

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>
/// Reads a byte array as Base64 text or as a JSON array of numbers 0-255 (what most serializers
/// write for a byte list); always written as Base64.
/// </summary>
internal sealed class BytesOrArrayConverter : JsonConverter<byte[]>
{
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return null;
            case JsonTokenType.String: return reader.GetBytesFromBase64();
            case JsonTokenType.StartArray:
                var bytes = new List<byte>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var b))
                        throw new JsonException("an array of numbers 0-255 was expected");
                    bytes.Add(b);
                }
                return bytes.ToArray();
            default: throw new JsonException("Base64 text or an array of bytes was expected");
        }
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options) => writer.WriteBase64StringValue(value);
}
