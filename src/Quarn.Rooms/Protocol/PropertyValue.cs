using System.Text.Json.Serialization;

namespace Quarn.Rooms.Protocol;

/// <summary>The kinds of value a room or member property can hold.</summary>
public enum PropertyKind : byte
{
    Int32 = 1,
    Byte = 2,
    Bool = 3,
    Text = 4,
    Bytes = 5,
}

/// <summary>
/// One typed property value. Immutable: byte arrays are copied in and out so
/// that a caller changing its array later cannot change what was published.
/// </summary>
[JsonConverter(typeof(PropertyValueConverter))]
public sealed class PropertyValue : IEquatable<PropertyValue>
{
    private readonly byte[]? _bytes;

    [JsonConstructor]
    public PropertyValue(PropertyKind t, int i, string? s, byte[]? b)
    {
        T = t;
        I = i;
        S = s;
        _bytes = b;
    }

    /// <summary>Wire field: the kind.</summary>
    public PropertyKind T { get; }

    /// <summary>Wire field: the integer, byte or boolean (0/1; true/false also read) payload.</summary>
    [JsonConverter(typeof(IntOrBoolConverter))]
    public int I { get; }

    /// <summary>Wire field: the text payload.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? S { get; }

    /// <summary>Wire field: the byte-array payload (Base64 in JSON; an array of numbers also read).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonConverter(typeof(BytesOrArrayConverter))]
    public byte[]? B => _bytes;

    [JsonIgnore] public PropertyKind Kind => T;

    public static PropertyValue FromInt(int value) => new(PropertyKind.Int32, value, null, null);
    public static PropertyValue FromByte(byte value) => new(PropertyKind.Byte, value, null, null);
    public static PropertyValue FromBool(bool value) => new(PropertyKind.Bool, value ? 1 : 0, null, null);
    public static PropertyValue FromText(string value) =>
        new(PropertyKind.Text, 0, value ?? throw new ArgumentNullException(nameof(value)), null);
    public static PropertyValue FromBytes(ReadOnlySpan<byte> value) => new(PropertyKind.Bytes, 0, null, value.ToArray());

    public static implicit operator PropertyValue(int value) => FromInt(value);
    public static implicit operator PropertyValue(byte value) => FromByte(value);
    public static implicit operator PropertyValue(bool value) => FromBool(value);
    public static implicit operator PropertyValue(string value) => FromText(value);
    public static implicit operator PropertyValue(byte[] value) => FromBytes(value);

    public bool TryGetInt(out int value) { value = I; return T == PropertyKind.Int32; }
    public bool TryGetByte(out byte value) { value = (byte)I; return T == PropertyKind.Byte; }
    public bool TryGetBool(out bool value) { value = I != 0; return T == PropertyKind.Bool; }
    public bool TryGetText(out string value) { value = S ?? ""; return T == PropertyKind.Text && S is not null; }

    public bool TryGetBytes(out byte[] value)
    {
        value = T == PropertyKind.Bytes && _bytes is not null ? (byte[])_bytes.Clone() : [];
        return T == PropertyKind.Bytes && _bytes is not null;
    }

    /// <summary>Length of the byte-array payload, without copying it.</summary>
    [JsonIgnore] public int ByteCount => _bytes?.Length ?? 0;

    /// <summary>True when the wire fields agree with the kind (a peer can send anything).</summary>
    [JsonIgnore]
    public bool IsWellFormed => T switch
    {
        PropertyKind.Int32 => S is null && _bytes is null,
        PropertyKind.Byte => I is >= 0 and <= 255 && S is null && _bytes is null,
        PropertyKind.Bool => I is 0 or 1 && S is null && _bytes is null,
        PropertyKind.Text => I == 0 && S is not null && _bytes is null,
        PropertyKind.Bytes => I == 0 && S is null && _bytes is not null,
        _ => false,
    };

    public bool Equals(PropertyValue? other) =>
        other is not null && T == other.T && I == other.I && S == other.S &&
        (_bytes is null ? other._bytes is null : other._bytes is not null && _bytes.AsSpan().SequenceEqual(other._bytes));

    public override bool Equals(object? obj) => Equals(obj as PropertyValue);

    public override int GetHashCode() => HashCode.Combine(T, I, S, _bytes?.Length ?? -1);

    public override string ToString() => T switch
    {
        PropertyKind.Text => $"\"{S}\"",
        PropertyKind.Bytes => $"bytes[{ByteCount}]",
        PropertyKind.Bool => I != 0 ? "true" : "false",
        _ => I.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
