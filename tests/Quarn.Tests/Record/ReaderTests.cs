/*
 * Checks reading of whole records against the writer: round trips, missing and null members, white
 * space, contradictory contents, tolerant lookups and dates. The Text helper gives the written
 * form with numbering restarted, so texts can be compared exactly. Two theory tables drive many of
 * the tests: Records pairs a valid text with the constructor that reads it, and Inconsistent pairs
 * texts that are well formed but wrong in content. Both use the same text and reader shape, so a
 * new record type mostly needs a new row.
 */
using System.Globalization;
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Record;

public class ReaderTests
{
    /// <summary>
    /// The reset makes the bracket numbers depend on the record alone and not on what was written
    /// before it.
    /// </summary>
    private static string Text(object record)
    {
        Serial.Reset();
        return record.ToString()!;
    }

    [Fact]
    public void A_player_with_bracket_characters_in_its_name_reads_back_and_still_splits()
    {
        // The values imitate openers, separators and closers, including one with the number 0 that
        // the record itself gets, so only escaping keeps them apart from real structure.
        var p = new QuarnPlayer(Ptype.Friend, "a<0>b{1}\"c\":d<0}", "room<0>", "pw\\\"");
        var text = Text(p);
        Assert.DoesNotContain('\n', text);
        var back = new QuarnPlayer(text);
        Assert.Equal((p.Type, p.UserID, p.Name, p.Room, p.Passwords), (back.Type, back.UserID, back.Name, back.Room, back.Passwords));
        // Five parts, one for each member compared above: bracket characters within values must
        // not add splits.
        Assert.Equal(5, QuarnUtility.deBrackets(text).Length);
        Assert.Equal("\"Type\":\"Friend\"", QuarnUtility.deBrackets(text)[0]);
    }

    [Fact]
    public void A_line_feed_is_escaped_so_a_record_never_breaks_a_line()
    {
        var text = Text(new QuarnPlayer(Ptype.FaceToFace, "two\nlines\r\n"));
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\r', text);
        Assert.Equal("two\nlines\r\n", new QuarnPlayer(text).Name);
    }

    [Fact]
    public void Empty_arrays_and_missing_elements_are_written_and_read_back()
    {
        var empty = Text(new QuarnHands((QuarnHand[]?)null));
        // The inner list is written before the record around it, so it takes number 0 and the
        // record takes 1.
        Assert.Equal("{1>\"Length\":\"0\"<1>\"Hands\":[0><0]<1}", empty);
        Assert.Equal(0, new QuarnHands(empty).Length);
        // An opener followed directly by its closer is an empty list, not a list with one missing
        // element.
        Assert.Empty(QuarnUtility.js2QuarnHands("[0><0]"));
        Assert.Empty(QuarnUtility.js2Positions("  "));
        Assert.Empty(QuarnUtility.deBrackets("null"));

        Serial.Reset();
        var text = QuarnUtility.array2js(new[] { new Position(1, 2), null, new Position(3, 4), null });
        // Two elements take 0 and 1, then the list takes 2. A null leaves nothing between its
        // separators, so <2><2> in the middle is the second element, and the last one sits before
        // the closer.
        Assert.Equal("[2>{0>\"y\":\"1\"<0>\"x\":\"2\"<0}<2><2>{1>\"y\":\"3\"<1>\"x\":\"4\"<1}<2><2]", text);
        var back = QuarnUtility.js2Positions(text);
        Assert.Equal(4, back.Length);
        Assert.Equal((1, 2), (back[0]!.y, back[0]!.x));
        Assert.Null(back[1]);
        Assert.Equal(4, back[2]!.x);
        Assert.Null(back[3]);
        // Splitting gives an empty text for a missing element, so the result still has four
        // places.
        Assert.Equal(["{0>\"y\":\"1\"<0>\"x\":\"2\"<0}", "", "{1>\"y\":\"3\"<1>\"x\":\"4\"<1}", ""], QuarnUtility.deBrackets(text));
    }

    [Fact]
    public void Null_members_read_as_missing_where_the_record_allows_it()
    {
        var cell = new QuarnCell(Text(new QuarnCell()));
        Assert.Null(cell.Piece);
        Assert.True(cell.Empty);
        var player = new QuarnPlayer(Text(new QuarnPlayer(Ptype.FaceToFace) { Name = null }));
        Assert.Null(player.Name);
        var stage = new QuarnStage(Text(new QuarnStage()));
        // A default stage has a name and a size but no hands, and its null hands must come back as
        // null.
        Assert.Equal(("empty stage", 4, 0), (stage.name, stage.size, stage.stones.Length));
        Assert.Null(stage.myHands);
        // The hand is built with a count and then loses its piece, giving a record whose piece
        // member is written as null.
        var hand = new QuarnHand(Text(new QuarnHand(new QuarnHand((QuarnPiece?)null, 1) { Piece = null })));
        Assert.Null(hand.Piece);
    }

    /// <summary>
    /// Texts are made when the table is built, each with numbering from 0. The reader beside each
    /// must accept it, and the three theories below depend on that.
    /// </summary>
    public static TheoryData<string, Func<string, object>> Records => new()
    {
        { Text(new Position(1, 2)), t => new Position(t) },
        { Text(new QuarnPiece(true, -7, false)), t => new QuarnPiece(t) },
        { Text(new QuarnCell { Piece = new QuarnPiece(true, 1, false) }), t => new QuarnCell(t) },
        { Text(new QuarnHand(new QuarnPiece(), 2)), t => new QuarnHand(t) },
        { Text(QuarnStage.Presets[3].myHands!), t => new QuarnHands(t) },
        { Text(new QuarnMove(new Position(0, 1), new QuarnPiece())), t => new QuarnMove(t) },
        { Text(new QuarnPlayer(Ptype.Anyone, "n", "r", "p")), t => new QuarnPlayer(t) },
        { Text(QuarnStage.Presets[9]), t => new QuarnStage(t) },
        { Text(new QuarnBoard(4, [new Position(1, 1)])), t => new QuarnBoard(t) },
        { Text(PlayedLog()), t => new QuarnLog(t) },
        { Text(new QuarnGame(2, true, null, null)), t => new QuarnGame(t) },
    };

    /// <summary>
    /// A log with one move, since an empty one would not exercise the reading of moves.
    /// </summary>
    private static QuarnLog PlayedLog()
    {
        var l = new QuarnLog();
        l.AddMove(new Position(0, 0), new QuarnPiece(true, 1, false));
        return l;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_reads_back_to_the_same_text(string text, Func<string, object> read) =>
        Assert.Equal(text, Text(read(text)));

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_without_one_of_its_members_fails_to_parse(string text, Func<string, object> read)
    {
        // Each member in turn is swapped for an unknown one, so the brackets and the number of
        // parts stay valid and the missing name is the only reason to fail. For a position, first
        // y goes and then x.
        foreach (var member in QuarnUtility.deBrackets(text))
        {
            var cut = text.Replace(member, "\"unknown\":\"1\"");
            // ThrowsAny also accepts exceptions derived from FormatException.
            Assert.ThrowsAny<FormatException>(() => read(cut));
        }
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void White_space_between_brackets_separators_and_values_is_ignored(string text, Func<string, object> read)
    {
        // Matches an opener such as {0>, a separator or closer such as <0> or <0}, and a colon
        // that stands before a value, then puts white space on both sides. The lookbehind skips
        // escaped characters, because spaces added within a quoted value would change it.
        var spaced = System.Text.RegularExpressions.Regex.Replace(text, "(?<!\\\\)([{\\[][0-9A-Za-z]+>|<[0-9A-Za-z]+[>}\\]]|:(?=[\"{\\[n]))", " \n\t$1\r\n ");
        // Guards against a pattern that matches nothing, which would let the test pass without any
        // added space.
        Assert.NotEqual(text, spaced);
        Assert.Equal(text, Text(read(spaced)));
    }

    /// <summary>
    /// A bare null, with or without spaces around it, counts as no text at all, which is an
    /// argument error and not a format error.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData(" null ")]
    [InlineData(null)]
    public void A_missing_text_is_an_argument_error(string? text)
    {
        Assert.Throws<ArgumentNullException>(() => new Position(text));
        Assert.Throws<ArgumentNullException>(() => new QuarnBoard(text));
        Assert.Throws<ArgumentNullException>(() => new QuarnLog(text));
        Assert.Throws<ArgumentNullException>(() => new QuarnStage(text));
    }

    [Fact]
    public void Player_and_match_treat_the_word_null_their_own_way()
    {
        // For a player it is the quoted word that counts as missing, while the bare word is a text
        // that cannot be parsed.
        Assert.Throws<ArgumentNullException>(() => new QuarnPlayer("\"null\""));
        Assert.Throws<ArgumentNullException>(() => new QuarnPlayer((string?)null));
        Assert.Throws<RecordFormatException>(() => new QuarnPlayer("null"));
        Assert.Throws<RecordFormatException>(() => new QuarnGame("null"));
        Assert.Throws<ArgumentNullException>(() => new QuarnGame((string)null!));
    }

    /// <summary>
    /// Size 2 needs four cells: the first row has one, and the third has four places, all of them
    /// missing. A trace position must fit the empty log, so 1 and -1 both fail. 99999999999 does
    /// not fit an int, and the last row shows that the type is read by name, not by number.
    /// </summary>
    public static TheoryData<string, Func<string, object>> Inconsistent => new()
    {
        { "{2>\"Size\":\"2\"<2>\"matrix\":[1>" + Text(new QuarnCell()) + "<1]<2}", t => new QuarnBoard(t) },
        { "{1>\"Size\":\"-1\"<1>\"matrix\":[0><0]<1}", t => new QuarnBoard(t) },
        { "{1>\"Size\":\"2\"<1>\"matrix\":[0><0><0><0><0]<1}", t => new QuarnBoard(t) },
        { "{1>\"tracepos\":\"1\"<1>\"log\":[0><0]<1}", t => new QuarnLog(t) },
        { "{1>\"tracepos\":\"-1\"<1>\"log\":[0><0]<1}", t => new QuarnLog(t) },
        { Text(new QuarnGame(0, true, null, null)).Replace("\"stageIndex\":\"0\"", "\"stageIndex\":\"13\""), t => new QuarnGame(t) },
        { "{0>\"y\":\"99999999999\"<0>\"x\":\"1\"<0}", t => new Position(t) },
        { "{0>\"Player1\":\"yes\"<0>\"score\":\"1\"<0>\"joker\":\"False\"<0}", t => new QuarnPiece(t) },
        { Text(new QuarnPlayer(Ptype.Computer)).Replace("Computer", "Robot"), t => new QuarnPlayer(t) },
        { Text(new QuarnPlayer(Ptype.Computer)).Replace("\"Computer\"", "\"2\""), t => new QuarnPlayer(t) },
    };

    [Theory]
    [MemberData(nameof(Inconsistent))]
    public void A_record_that_does_not_hold_together_is_a_parse_error(string text, Func<string, object> read) =>
        Assert.Throws<RecordFormatException>(() => read(text));

    /// <summary>
    /// These helpers change their target only when the member is present with a value, which lets a
    /// caller set defaults first.
    /// </summary>
    [Fact]
    public void Tolerant_readers_keep_the_target_when_the_member_is_missing_or_empty()
    {
        const string json = "{0>\"n\":\"7\"<0>\"e\":\"\"<0>\"t\":\"Friend\"<0>\"s\":\"x\\:y\"<0}";
        int n = 1, missing = 2, empty = 3;
        QuarnUtility.getJsParse(json, ref n, QuarnUtility.ParseInt, "n");
        QuarnUtility.getJsParse(json, ref missing, QuarnUtility.ParseInt, "nope");
        QuarnUtility.getJsParse(json, ref empty, QuarnUtility.ParseInt, "e");
        // n is read as 7, while the absent and the empty member leave 2 and 3 as they were.
        Assert.Equal((7, 2, 3), (n, missing, empty));
        var t = Ptype.None;
        QuarnUtility.getJsEnumParse(json, ref t, "t");
        Assert.Equal(Ptype.Friend, t);
        string? s = "keep";
        QuarnUtility.getJsValue(json, ref s, "s");
        Assert.Equal("x:y", s);
        QuarnUtility.getJsValue(json, ref s, "gone");
        // A null text is treated like one without the member.
        QuarnUtility.getJsValue(null, ref s, "s");
        Assert.Equal("x:y", s);
        var g = Guid.NewGuid();
        var before = g;
        QuarnUtility.getJsValue(json, ref g, "missing");
        Assert.Equal(before, g);
        QuarnPlayer? p = null;
        QuarnUtility.getJsValue(json, ref p, "missing");
        Assert.Null(p);
        // Tolerance ends at missing values: "x:y" is present but no number, and "7" is present but
        // not accepted as a type, so both throw.
        Assert.Throws<RecordFormatException>(() => QuarnUtility.getJsParse(json, ref n, QuarnUtility.ParseInt, "s"));
        Assert.Throws<RecordFormatException>(() => QuarnUtility.getJsEnumParse(json, ref t, "n"));
    }

    [Fact]
    public void A_member_is_looked_up_in_the_record_itself_not_in_its_nested_records()
    {
        // Both levels have a member b. The outer lookup must pass over the nested record, or it
        // would find 1 before 2.
        const string json = "{1>\"a\":{0>\"b\":\"1\"<0}<1>\"b\":\"2\"<1}";
        Assert.Equal("2", QuarnUtility.getJsValue(json, "b"));
        Assert.Equal("{0>\"b\":\"1\"<0}", QuarnUtility.getJsValue(json, "a"));
        // An absent member gives an empty text, whereas a member holding null gives the word null,
        // so a caller can tell them apart.
        Assert.Equal("", QuarnUtility.getJsValue(json, "c"));
        Assert.Equal("", QuarnUtility.getJsValue("", "a"));
        // A single named value is found even without brackets around it.
        Assert.Equal("{0>\"b\":\"1\"<0}", QuarnUtility.getJsValue("\"closed\":{0>\"b\":\"1\"<0}", "closed"));
        Assert.Equal("null", QuarnUtility.getJsValue("{0>\"a\":null<0}", "a"));
    }

    [Fact]
    public void A_record_given_as_quoted_text_is_unescaped_and_read()
    {
        // A nested record may arrive as a quoted string with its brackets escaped; it has to be
        // unquoted first and then read like a plain one.
        var piece = Text(new QuarnPiece(false, -23, false));
        var cell = "{1>\"score\":\"0\"<1>\"empty\":\"False\"<1>\"joker\":\"False\"<1>\"stone\":\"False\"<1>\"piece\":"
            + QuarnUtility.quote(piece) + "<1}";
        Assert.Equal(new QuarnPiece(false, -23, false), new QuarnCell(cell).Piece);
        var stones = "{0>\"name\":\"s\"<0>\"size\":\"4\"<0>\"stones\":" + QuarnUtility.quote("[0>" + Text(new Position(1, 2)) + "<0]")
            + "<0>\"myHands\":null<0>\"opHands\":null<0}";
        Assert.Equal(2, new QuarnStage(stones).stones.Single().x);
    }

    [Fact]
    public void Lookups_in_different_texts_do_not_mix()
    {
        var a = "{0>\"k\":\"1\"<0}";
        var b = "{0>\"k\":\"2\"<0}";
        // The two texts differ only in the value. Repeated rounds would reveal a result kept from
        // the other text, and the new string with equal content must give the same answer as the
        // first.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("1", QuarnUtility.getJsValue(a, "k"));
            Assert.Equal("2", QuarnUtility.getJsValue(b, "k"));
            Assert.Equal("1", QuarnUtility.getJsValue(new string(a), "k"));
        }
    }

    [Fact]
    public void Each_thread_numbers_its_own_brackets()
    {
        // This thread has taken 0 before the other one starts, so its next number must be 1 even
        // though the other thread resets the counter and takes ten. Join makes sure that has
        // happened before the check.
        Serial.Reset();
        _ = Serial.Number;
        var other = new Thread(() =>
        {
            Serial.Reset();
            for (int i = 0; i < 10; i++)
                _ = Serial.Number;
        });
        other.Start();
        other.Join();
        Assert.Equal(1, Serial.Number);
    }

    [Fact]
    public void Ids_are_taken_from_each_element_of_a_list()
    {
        var a = Guid.NewGuid();
        Serial.Reset();
        var list = QuarnUtility.brackets([QuarnUtility.brackets([QuarnUtility.value2js(a, "guid")], "{"), "null", ""], "[");
        // Missing and empty elements give Guid.Empty instead of being left out, so an index in the
        // result still matches the list.
        Assert.Equal([a, Guid.Empty, Guid.Empty], QuarnUtility.js2Guids(list));
        Assert.Empty(QuarnUtility.js2Guids("null"));
    }

    [Fact]
    public void Other_records_are_read_from_a_list_with_their_own_constructor()
    {
        Serial.Reset();
        var list = QuarnUtility.array2js(new[] { new QuarnPlayer(Ptype.Computer), null });
        // The given constructor runs for elements that have a text; the missing one becomes null.
        var read = QuarnUtility.js2Records(list, t => new QuarnPlayer(t));
        Assert.Equal("Computer", read[0]!.Name);
        Assert.Null(read[1]);
    }

    /// <summary>
    /// Edge cases: the first year, a year of three digits, a leap day, the last second of the
    /// range, and a time with milliseconds.
    /// </summary>
    public static TheoryData<DateTime> Dates => new()
    {
        DateTime.MinValue, new DateTime(999, 2, 3, 4, 5, 6), new DateTime(2028, 2, 29, 23, 59, 59),
        new DateTime(9999, 12, 31, 23, 59, 59), new DateTime(2026, 1, 1, 0, 0, 0, 999),
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Move_times_are_written_in_the_general_form_to_the_second(DateTime when)
    {
        var move = new QuarnMove(new Position(0, 0), new QuarnPiece()) { timestamp = when };
        var text = Text(move);
        Assert.Contains(QuarnUtility.value2js(when, "timestamp"), text);
        var back = new QuarnMove(text).timestamp;
        // The written form stops at whole seconds, so the expected time drops the remainder:
        // 00:00:00.999 comes back as 00:00:00.
        Assert.Equal(when.AddTicks(-(when.Ticks % TimeSpan.TicksPerSecond)), back);
        // The inputs have no stated kind, yet the reader returns UTC.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    [Theory]
    [InlineData("02/30/2026 00:00:00")]
    [InlineData("13/01/2026 00:00:00")]
    [InlineData("not a date")]
    [InlineData("")]
    public void Impossible_dates_are_parse_errors(string text) =>
        Assert.Throws<RecordFormatException>(() => QuarnUtility.ParseDateTime(text));

    [Fact]
    public void Numbers_and_dates_are_written_invariantly_and_older_culture_text_still_reads()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma and day-first dates with dots, so a value written by the
            // current culture would look different from the expected one.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var when = new DateTime(2026, 12, 23, 6, 7, 8, DateTimeKind.Utc);
            Assert.Equal("\"1.5\"", QuarnUtility.value2js(1.5f));
            var move = new QuarnMove(new Position(0, 0), new QuarnPiece()) { timestamp = when };
            var text = Text(move);
            Assert.Contains("12\\/23\\/2026 06\\:07\\:08", text);
            Assert.Equal(when, new QuarnMove(text).timestamp);
            Assert.Equal(DateTimeKind.Utc, new QuarnMove(text).timestamp.Kind);

            // Written by an older build under this culture.
            Assert.Equal(1.5f, QuarnUtility.ParseFloat("1,5"));
            // Puts the German form of the same moment into the record. Its dots need no escape,
            // but the colons of the time keep theirs.
            var old = text.Replace("12\\/23\\/2026 06\\:07\\:08", "23.12.2026 06\\:07\\:08");
            Assert.Equal(when, new QuarnMove(old).timestamp);
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could affect tests that run
            // on it later.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
