/*
 * Checks the text form in which a finished match is passed on: a version line, "QUARN record 1",
 * followed by the record. Write makes the text from a match; Read gives back either a match or a
 * refusal with its reason. The tests send a match of each preset stage through both, then feed
 * Read texts that are damaged, altered or foreign. Most of those are cut from one good record, so
 * that each differs in a single respect.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Storage;
using Quarn.Tests.Storage;

namespace Quarn.Tests.Storage;

public sealed class RecordFileTests
{
    public static TheoryData<int> Stages()
    {
        var d = new TheoryData<int>();
        // Taken from the preset table itself, so a stage added there is tested without a change
        // here.
        for (int i = 0; i < QuarnStage.Presets.Length; i++)
            d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stages_finished_match_comes_back_move_for_move(int stage)
    {
        var match = Fixtures.Match(stage, seed: 40 + stage);
        // Moves the match away from its last move before writing; the record must still hold all
        // moves and open at the last one.
        match.pointMove(3);
        string text = RecordFile.Write(match);
        Assert.StartsWith("QUARN record 1\n", text, StringComparison.Ordinal);

        var read = RecordFile.Read(text);
        var back = Assert.IsType<QuarnGame>(read.Match);
        Assert.Equal(match.guid, back.guid);
        Assert.Equal(stage, back.stageIndex);
        Assert.True(back.Closed);
        Assert.True(back.playlog.atLast);
        // Brings the match back to its end, since its score is compared with that of the record,
        // which opens there.
        match.lastMove();
        Assert.Equal(match.Score, back.Score);
        // The record text keeps whole seconds.
        Assert.Equal(match.playlog.log.Select(m => (m.pos.y, m.pos.x, m.piece.Player1, m.piece.score, m.piece.joker, m.timestamp.Ticks / TimeSpan.TicksPerSecond)),
            back.playlog.log.Select(m => (m.pos.y, m.pos.x, m.piece.Player1, m.piece.score, m.piece.joker, m.timestamp.Ticks / TimeSpan.TicksPerSecond)));
        Assert.Equal(("me", "them"), (back.myplayer.Name, back.opponent.Name));
    }

    [Fact]
    public void A_friend_rooms_name_and_password_never_leave_with_the_record()
    {
        var match = Fixtures.Match(0, seed: 3, opponent: Ptype.Friend);
        // The room name contains the password, so one search for "hunter2" covers both values.
        match.opponent.Room = "Private-7-hunter2";
        match.opponent.Passwords = "hunter2";
        string text = RecordFile.Write(match);
        Assert.DoesNotContain("hunter2", text, StringComparison.Ordinal);
        Assert.Equal(Ptype.Friend, RecordFile.Read(text).Match!.opponent.Type);
    }

    public static TheoryData<string, string, RecordRefusal> Refused()
    {
        string good = RecordFile.Write(Fixtures.Match(1, seed: 5));
        string unfinished = RecordFile.Write(Fixtures.Match(1, moves: 6, seed: 5)).Replace("QUARN", "QUARN", StringComparison.Ordinal);
        // "QUARN record 1" is 14 characters long, so good[14..] starts at the line break and
        // good[15..] just after it. A missing number means no record at all, a higher one means
        // Newer. A stage number within the table but with the wrong board gives WrongBoard, while
        // 99 lies outside the table and gives Damaged. The huge text passes MaxLength by its
        // version line and is refused for its size, not its content.
        return new()
        {
            { "empty", "", RecordRefusal.NotARecord },
            { "a picture's bytes", "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR", RecordRefusal.NotARecord },
            { "another text", "Shopping: eggs, milk", RecordRefusal.NotARecord },
            { "no version number", "QUARN record\n" + good[15..], RecordRefusal.NotARecord },
            { "newer version", "QUARN record 2" + good[14..], RecordRefusal.Newer },
            { "only the version line", "QUARN record 1\n", RecordRefusal.Damaged },
            { "truncated", good[..(good.Length / 2)], RecordRefusal.Damaged },
            { "a piece of the board cut out", good.Remove(good.IndexOf("\"board\"", StringComparison.Ordinal), 60), RecordRefusal.Damaged },
            { "a value damaged", good.Replace("\"Size\":\"5\"", "\"Size\":\"five\"", StringComparison.Ordinal), RecordRefusal.Damaged },
            { "board of another stage", good.Replace("\"stageIndex\":\"1\"", "\"stageIndex\":\"2\"", StringComparison.Ordinal), RecordRefusal.WrongBoard },
            { "board of another size", good.Replace("\"stageIndex\":\"1\"", "\"stageIndex\":\"0\"", StringComparison.Ordinal), RecordRefusal.WrongBoard },
            { "stage outside the table", good.Replace("\"stageIndex\":\"1\"", "\"stageIndex\":\"99\"", StringComparison.Ordinal), RecordRefusal.Damaged },
            { "a move onto a stone", MoveOntoStone(good), RecordRefusal.WrongBoard },
            { "unfinished match", unfinished, RecordRefusal.Unfinished },
            { "huge", "QUARN record 1\n" + new string('x', RecordFile.MaxLength), RecordRefusal.TooLarge },
        };
    }

    // Stage 1's only stone is at 2:2; the first logged move is moved onto it.
    private static string MoveOntoStone(string good)
    {
        // The search starts at the log so that coordinates earlier in the text are passed over.
        // Adding 5 skips the key, colon and opening quote, and lands on the first digit.
        int log = good.IndexOf("\"log\":", StringComparison.Ordinal);
        int y = good.IndexOf("\"y\":\"", log, StringComparison.Ordinal) + 5;
        int x = good.IndexOf("\"x\":\"", log, StringComparison.Ordinal) + 5;
        var chars = good.ToCharArray();
        // Replaces one character each, which keeps the text's length; this relies on both
        // coordinates having a single digit.
        chars[y] = '2';
        chars[x] = '2';
        return new string(chars);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Texts_that_are_not_a_whole_finished_match_are_refused_with_their_reason(string because, string text, RecordRefusal expected)
    {
        var read = RecordFile.Read(text);
        Assert.Null(read.Match);
        // Assert.True is used in place of Assert.Equal so that a failure names the row and the
        // refusal that came back.
        Assert.True(expected == read.Refusal, $"{because}: {read.Refusal}");
    }

    [Fact]
    public void Editors_additions_around_the_text_are_tolerated()
    {
        string text = RecordFile.Write(Fixtures.Match(0, seed: 9)).Replace("\n", "\r\n", StringComparison.Ordinal);
        // A byte order mark, blank lines, leading spaces and Windows line ends are all accepted,
        // as an editor or a mail program may add them.
        Assert.True(RecordFile.Read("\uFEFF\r\n  " + text + "\r\n\r\n").Ok);
    }
}
