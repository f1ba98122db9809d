/*
 * Checks LogInventory, the summary entry of a match, through its ways of being built: from a
 * match, from its record text and from another entry. Record texts number their brackets from a
 * counter shared through Serial, so the tests reset it before writing a text that is to be
 * compared. The list form is read back both as entries and as bare ids.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

public class LogInventoryTests
{
    [Fact]
    public void A_finished_match_gives_its_final_summary()
    {
        var g = Fixtures.Match(Fixtures.Stage5x5, seed: 3);
        Assert.True(g.Closed);
        var e = new LogInventory(g);
        Assert.Equal(g.guid, e.guid);
        Assert.Equal(g.playlog.LastMove!.timestamp, e.timestamp);
        Assert.Equal(g.Stage.name, e.stage!.name);
        Assert.Equal((g.Score.myScore, g.Score.opScore), (e.myScore, e.opScore));
        // The result is the score difference seen from my side, so a loss is negative.
        Assert.Equal(g.Score.myScore - g.Score.opScore, e.result);
        Assert.Equal(g.opponent.UserID, e.opponentID);
        Assert.False(e.protection);
        // The entry holds its own player object, so later changes to the match's player do not
        // reach it.
        Assert.NotSame(g.myplayer, e.myplayer);
    }

    [Fact]
    public void The_record_text_and_the_copy_reproduce_every_field()
    {
        var e = new LogInventory(Fixtures.Match(seed: 5)) { protection = true };
        Serial.Reset();
        string text = e.ToString();
        var read = new LogInventory(text);
        var copy = new LogInventory(read);
        // Without this reset the second text would carry higher bracket numbers and differ
        // although every field is equal.
        Serial.Reset();
        Assert.Equal(text, read.ToString());
        Serial.Reset();
        Assert.Equal(text, copy.ToString());
        // Equal texts alone would also pass if the copy shared its parts; these two checks show
        // that it does not.
        Assert.NotSame(read.stage, copy.stage);
        Assert.NotSame(read.opponent, copy.opponent);
        Assert.Equal("log_" + e.guid.ToString("D"), e.logKey);
    }

    [Fact]
    public void A_record_text_with_members_missing_keeps_the_defaults()
    {
        var id = Guid.NewGuid();
        Serial.Reset();
        var e = new LogInventory(QuarnUtility.brackets([QuarnUtility.value2js(id, "guid"), QuarnUtility.value2js(-4, "opScore")], "{"));
        Assert.Equal(id, e.guid);
        Assert.Equal(-4, e.opScore);
        Assert.Null(e.stage);
        Assert.Null(e.opponent);
        // The score that is not in the text stays 0, so the result is 0 - (-4) = 4.
        Assert.Equal(4, e.result);
    }

    [Fact]
    public void Missing_arguments_are_argument_errors()
    {
        Assert.Throws<ArgumentNullException>(() => new LogInventory((string?)null));
        // The record text for a missing object is the word null, and it is treated just like a
        // null reference.
        Assert.Throws<ArgumentNullException>(() => new LogInventory("null"));
        Assert.Throws<ArgumentNullException>(() => new LogInventory((LogInventory)null!));
        Assert.Throws<ArgumentNullException>(() => new LogInventory((QuarnGame)null!));
    }

    [Fact]
    public void The_list_form_reads_back_with_missing_elements()
    {
        var a = new LogInventory { myScore = 1 };
        var b = new LogInventory { myScore = 2 };
        Serial.Reset();
        string list = QuarnUtility.array2js(new[] { a, null, b });
        var read = QuarnUtility.js2LogInventories(list);
        Assert.Equal(3, read.Length);
        Assert.Equal(a.guid, read[0]!.guid);
        Assert.Null(read[1]);
        Assert.Equal(2, read[2]!.myScore);
        // A missing element keeps its place in the list: it reads as null among the entries and as
        // Guid.Empty among the ids.
        Assert.Equal([a.guid, Guid.Empty, b.guid], QuarnUtility.js2Guids(list));
    }
}
