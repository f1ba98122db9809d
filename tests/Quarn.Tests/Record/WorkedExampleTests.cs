/*
 * Pins the record format to text written out by hand, so that a change in quoting, member order or
 * bracket numbering shows up as a plain string difference. The writing tests reset Serial first,
 * because the numbers it hands out appear in the text; the reading tests start from the constant
 * and need no reset.
 */
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Record;

public class WorkedExampleTests
{
    /// <summary>
    /// The piece is closed first and takes 0, the hand around it takes 1. Separators carry the
    /// number of the record they belong to.
    /// </summary>
    private const string StackText =
        "{1>\"Piece\":{0>\"Player1\":\"False\"<0>\"score\":\"11\"<0>\"joker\":\"False\"<0}<1>\"Number\":\"2\"<1}";

    [Fact]
    public void A_stack_of_two_opponent_elevens_is_written_exactly()
    {
        Serial.Reset();
        var hand = new QuarnHand(new QuarnPiece(false, 11, false), 2);
        Assert.Equal(StackText, hand.ToString());
        // Two bracket pairs were written, 0 and 1, so the counter stands at 2.
        Assert.Equal(2, Serial.Number);
    }

    [Fact]
    public void The_stack_reads_back_member_by_member()
    {
        Assert.Equal("{0>\"Player1\":\"False\"<0>\"score\":\"11\"<0>\"joker\":\"False\"<0}",
            QuarnUtility.getJsValue(StackText, "Piece"));
        Assert.Equal("2", QuarnUtility.getJsValue(StackText, "Number"));
        var hand = new QuarnHand(StackText);
        Assert.Equal(new QuarnPiece(false, 11, false), hand.Piece);
        Assert.Equal(2, hand.Number);
    }

    [Fact]
    public void As_a_named_value_the_text_follows_the_quoted_name()
    {
        Serial.Reset();
        var text = QuarnUtility.value2js(new QuarnHand(new QuarnPiece(false, 11, false), 2), "stack");
        Assert.Equal("\"stack\":" + StackText, text);
        Assert.Equal(StackText, QuarnUtility.getJsValue(text, "stack"));
    }

    [Fact]
    public void A_hand_of_two_stacks_numbers_its_brackets_from_the_inside_out()
    {
        Serial.Reset();
        var piece = new QuarnPiece(false, 11, false);
        var hands = new QuarnHands([new QuarnHand(piece, 2), new QuarnHand(piece, 2)]);
        // The first stack uses up 0 and 1, so the second is the same text with both numbers raised
        // by two. The list then takes 4 and the outer record 5.
        var second = StackText.Replace("{1>", "{3>").Replace("<1>", "<3>").Replace("<1}", "<3}")
            .Replace("{0>", "{2>").Replace("<0>", "<2>").Replace("<0}", "<2}");
        Assert.Equal("{5>\"Length\":\"2\"<5>\"Hands\":[4>" + StackText + "<4>" + second + "<4]<5}", hands.ToString());
    }
}
