/*
 * Pins down the building blocks of the record text: base-62 serials, quoting and unquoting, single
 * values, brackets and flattened grids. Quoting puts a backslash before the characters that have a
 * meaning in the syntax, and brackets take their number from the Serial counter, so a reader can
 * tell structure from content. The counter keeps its value between calls, so tests that expect
 * exact numbers reset it first.
 */
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Record;

public class QuotingTests
{
    /// <summary>
    /// The digits run 0-9, A-Z, a-z, so 61 is "z". One more carries over: 62 = 1 * 62 + 0 gives
    /// "10", and 3843 = 61 * 62 + 61 gives "zz".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9, "9")]
    [InlineData(10, "A")]
    [InlineData(35, "Z")]
    [InlineData(36, "a")]
    [InlineData(61, "z")]
    [InlineData(62, "10")]
    [InlineData(3843, "zz")]
    [InlineData(3844, "100")]
    public void Serials_are_written_in_base_62(int n, string text) => Assert.Equal(text, Serial.ToNary(n));

    /// <summary>
    /// Reading Number also advances it, so the three reads in the tuple, taken from left to right,
    /// differ.
    /// </summary>
    [Fact]
    public void The_counter_hands_out_numbers_until_reset()
    {
        Serial.Reset();
        Assert.Equal((0, 1, 2), (Serial.Number, Serial.Number, Serial.Number));
        Serial.Reset();
        Assert.Equal(0, Serial.Number);
    }

    /// <summary>
    /// Null and the empty text both become a pair of quotes, so the difference between them is lost
    /// here; a named null value is written by value2js as a bare null instead.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("/:;,<>[]{}", "\"\\/\\:\\;\\,\\<\\>\\[\\]\\{\\}\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("", "\"\"")]
    [InlineData(null, "\"\"")]
    [InlineData("日本語 é", "\"日本語 é\"")]
    public void Quoting_escapes_exactly_the_listed_characters(string? text, string quoted) =>
        Assert.Equal(quoted, QuarnUtility.quote(text));

    /// <summary>
    /// The backslash cases matter most: a backslash followed by the letter n must not come back as
    /// a line feed.
    /// </summary>
    [Theory]
    [InlineData("every \\ \" / : ; , < > [ ] { } \b \f \n \r \t one")]
    [InlineData("ends in a backslash\\")]
    [InlineData("a backslash then n: \\n")]
    [InlineData("\\\\\\\"")]
    [InlineData("")]
    [InlineData("null")]
    public void Quoting_then_unquoting_gives_the_text_back(string text) =>
        Assert.Equal(text, QuarnUtility.deQuote(QuarnUtility.quote(text)));

    /// <summary>
    /// Outer white space is dropped and known escapes are resolved, but an unknown one such as \q
    /// keeps its backslash. A text without both quotes, a lone quote included, is returned as it
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("\"\"", "")]
    [InlineData("  \"a\\nb\" \n", "a\nb")]
    [InlineData("\"a\\qb\"", "a\\qb")]
    [InlineData("\"a\\", "\"a\\")]
    [InlineData("null", "null")]
    [InlineData("{0><0}", "{0><0}")]
    [InlineData("\"", "\"")]
    [InlineData("\"x\"y\"", "x\"y")]
    public void Unquoting_touches_only_a_wholly_quoted_text(string? text, string result) =>
        Assert.Equal(result, QuarnUtility.deQuote(text));

    [Fact]
    public void Single_values_have_their_quoted_forms()
    {
        // The mixed case is deliberate: the written form below is lower case whatever the input
        // was.
        var id = Guid.Parse("0123ABCD-4567-89ab-cdef-0123456789AB");
        Assert.Equal("\"v\":\"True\"", QuarnUtility.value2js(true, "v"));
        Assert.Equal("\"-42\"", QuarnUtility.value2js(-42));
        Assert.Equal("\"Computer\"", QuarnUtility.value2js(Ptype.Computer));
        Assert.Equal("\"0123abcd-4567-89ab-cdef-0123456789ab\"", QuarnUtility.value2js(id));
        Assert.Equal("\"12\\/23\\/2026 06\\:07\\:08\"", QuarnUtility.value2js(new DateTime(2026, 12, 23, 6, 7, 8)));
        Assert.Equal("\"t\":null", QuarnUtility.value2js((string?)null, "t"));
        // A null is written bare, without quotes, which keeps it apart from the text "null".
        Assert.Equal("\"r\":null", QuarnUtility.value2js((object?)null, "r"));
        Assert.Equal("\"0.5\"", QuarnUtility.value2js(0.5f));
    }

    [Fact]
    public void Brackets_number_themselves_and_reject_other_openers()
    {
        // The first two calls take the numbers 0 and 1. The unknown opener yields an empty text
        // and uses up no number, so the array below is numbered 2.
        Serial.Reset();
        Assert.Equal("{0>a<0>b<0}", QuarnUtility.brackets(["a", "b"], "{"));
        Assert.Equal("[1><1]", QuarnUtility.brackets([], "["));
        Assert.Equal("", QuarnUtility.brackets(["a"], "("));
        // A null element leaves an empty place between two separators, so the elements after it
        // keep their positions.
        Assert.Equal("[2>\"1\"<2><2>\"x\"<2]", QuarnUtility.array2js(new object?[] { 1, null, "x" }));
    }

    [Fact]
    public void Grids_flatten_row_by_row_and_fold_back()
    {
        var g = new[,] { { 1, 2 }, { 3, 4 } };
        Assert.Equal([1, 2, 3, 4], QuarnUtility.linear(g));
        Assert.Equal(g, QuarnUtility.matrix([1, 2, 3, 4], 2));
    }

    [Fact]
    public void Kinds_are_told_apart_for_quoting_and_nulls()
    {
        Assert.True(QuarnUtility.IsNullable<string>());
        Assert.True(QuarnUtility.IsNullable<QuarnPiece>());
        Assert.True(QuarnUtility.IsNullable<int?>());
        Assert.False(QuarnUtility.IsNullable<int>());
        Assert.True(QuarnUtility.IsNeedQuote(Ptype.Friend));
        Assert.True(QuarnUtility.IsNeedQuote(DateTime.UtcNow));
        Assert.True(QuarnUtility.IsNeedQuote(1.5f));
        Assert.False(QuarnUtility.IsNeedQuote(new QuarnPiece()));
        // Null and records are written without quotes, a record because it brings its own
        // brackets.
        Assert.False(QuarnUtility.IsNeedQuote(null));
    }
}
