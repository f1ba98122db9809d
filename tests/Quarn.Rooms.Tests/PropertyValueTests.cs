/*
 * Pins down how a PropertyValue behaves in memory and as JSON. The theories feed it values of each
 * kind, malformed JSON, and alternative forms that are read but written back in the usual one. Bad
 * input ends in one of two ways: a readable value that fails IsWellFormed, or a JsonException. The
 * last tests cover copying of byte arrays and equality.
 */
using System.Text.Json;
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms.Tests;

public sealed class PropertyValueTests
{
    public static TheoryData<PropertyValue, PropertyKind> OneOfEach => new()
    {
        { PropertyValue.FromInt(-7), PropertyKind.Int32 },
        { PropertyValue.FromByte(200), PropertyKind.Byte },
        { PropertyValue.FromBool(true), PropertyKind.Bool },
        { PropertyValue.FromText("FstID"), PropertyKind.Text },
        { PropertyValue.FromBytes([1, 2, 255]), PropertyKind.Bytes },
    };

    [Theory, MemberData(nameof(OneOfEach))]
    public void A_value_reads_only_as_its_own_kind(PropertyValue value, PropertyKind kind)
    {
        Assert.Equal(kind, value.Kind);
        Assert.True(value.IsWellFormed);
        // Each reader must succeed for its own kind and fail for the other four, with no
        // conversion: FromByte(200) cannot be read as an int, although 200 would fit.
        Assert.Equal(kind == PropertyKind.Int32, value.TryGetInt(out _));
        Assert.Equal(kind == PropertyKind.Byte, value.TryGetByte(out _));
        Assert.Equal(kind == PropertyKind.Bool, value.TryGetBool(out _));
        Assert.Equal(kind == PropertyKind.Text, value.TryGetText(out _));
        Assert.Equal(kind == PropertyKind.Bytes, value.TryGetBytes(out _));
    }

    /// <summary>
    /// The kind is not used here; the parameter exists because OneOfEach supplies two values per
    /// row.
    /// </summary>
    [Theory, MemberData(nameof(OneOfEach))]
    public void The_wire_form_round_trips(PropertyValue value, PropertyKind _)
    {
        // SignalR's JSON protocol uses the web defaults (camel case).
        var web = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        var json = JsonSerializer.Serialize(value, web);
        var back = JsonSerializer.Deserialize<PropertyValue>(json, web);
        Assert.Equal(value, back);
        // Equality alone would not show that the value read back also passes the form check a
        // receiver makes.
        Assert.True(back!.IsWellFormed);
    }

    /// <summary>
    /// Each row parses but breaks a rule for its kind t: a field the kind does not use is filled, a
    /// number is out of range (256 or -1 for a byte, 2 for a boolean), a needed field is missing,
    /// as with t 5 and no b, or the kind is unknown, as with 99.
    /// </summary>
    public static TheoryData<string> Malformed => new()
    {
        """{"t":1,"i":0,"s":"x"}""",
        """{"t":2,"i":256}""",
        """{"t":2,"i":-1}""",
        """{"t":3,"i":2}""",
        """{"t":4,"i":0}""",
        """{"t":4,"i":1,"s":"x"}""",
        """{"t":5,"i":0}""",
        """{"t":5,"i":0,"b":"AQ==","s":"x"}""",
        """{"t":0,"i":0}""",
        """{"t":99,"i":0}""",
    };

    [Theory, MemberData(nameof(Malformed))]
    public void A_malformed_wire_value_is_not_well_formed(string json)
    {
        // Deserializing does not throw for these, so code that receives a value has to check it
        // afterwards; Validation.IsValue must agree with IsWellFormed.
        var v = JsonSerializer.Deserialize<PropertyValue>(json, new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
        Assert.False(v.IsWellFormed);
        Assert.False(Validation.IsValue(v));
    }

    /// <summary>
    /// Pairs JSON that differs from the serializer's own output with the value it must give. The
    /// last row is the base64 form of the same three bytes as the number array above it.
    /// </summary>
    public static TheoryData<string, PropertyValue> OtherClientsForms => new()
    {
        { """{"t":3,"i":true}""", PropertyValue.FromBool(true) },
        { """{"t":3,"i":false}""", PropertyValue.FromBool(false) },
        { """{"t":5,"i":0,"b":[1,2,255]}""", PropertyValue.FromBytes([1, 2, 255]) },
        { """{"t":5,"i":0,"b":[]}""", PropertyValue.FromBytes([]) },
        { """{"t":5,"i":0,"b":"AQL/"}""", PropertyValue.FromBytes([1, 2, 255]) },
    };

    [Theory, MemberData(nameof(OtherClientsForms))]
    public void A_boolean_as_true_or_false_and_bytes_as_a_number_array_are_read_and_written_in_the_usual_form(string json, PropertyValue expected)
    {
        var web = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        var v = JsonSerializer.Deserialize<PropertyValue>(json, web)!;
        Assert.Equal(expected, v);
        Assert.True(Validation.IsValue(v));
        // Whatever form was read, the output matches that of a value made directly, so the
        // alternative form is not passed on.
        Assert.Equal(JsonSerializer.Serialize(expected, web), JsonSerializer.Serialize(v, web));
    }

    /// <summary>
    /// Here the field itself cannot be read: 256 and -1 do not fit a byte, and a string is no
    /// number. ThrowsAny also accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("""{"t":5,"i":0,"b":[256]}""")]
    [InlineData("""{"t":5,"i":0,"b":[-1]}""")]
    [InlineData("""{"t":5,"i":0,"b":[1,"x"]}""")]
    [InlineData("""{"t":3,"i":"1"}""")]
    public void An_unreadable_field_is_a_json_error_not_a_value(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<PropertyValue>(json, new JsonSerializerOptions(JsonSerializerDefaults.Web)));

    [Fact]
    public void Byte_arrays_are_copied_in_and_out()
    {
        var source = new byte[] { 1, 2, 3 };
        var v = PropertyValue.FromBytes(source);
        // Changing the caller's array after the call must not reach the value; the write to
        // read[1] below checks the same for an array handed out.
        source[0] = 9;
        Assert.True(v.TryGetBytes(out var read));
        Assert.Equal([1, 2, 3], read);
        read[1] = 9;
        Assert.True(v.TryGetBytes(out var again));
        Assert.Equal([1, 2, 3], again);
    }

    [Fact]
    public void Equality_compares_kind_and_content()
    {
        Assert.Equal(PropertyValue.FromBytes([1, 2]), PropertyValue.FromBytes([1, 2]));
        Assert.NotEqual(PropertyValue.FromBytes([1, 2]), PropertyValue.FromBytes([1, 3]));
        // The same number 1 in different kinds is not equal, so a change of kind counts as a
        // change of value.
        Assert.NotEqual(PropertyValue.FromInt(1), PropertyValue.FromByte(1));
        Assert.NotEqual(PropertyValue.FromInt(1), PropertyValue.FromBool(true));
        // The conversion from string must give the same value as FromText.
        Assert.Equal(PropertyValue.FromText("a"), (PropertyValue)"a");
    }
}
