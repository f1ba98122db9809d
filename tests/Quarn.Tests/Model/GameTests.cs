/*
 * Exercises a whole match through QuarnGame: playing, stepping through the log, claiming, changing
 * stage, previews, players and copying. Most tests reach their position with PlayRandom, which
 * plays legal moves from a seeded generator. Tests of refused calls dump the match with Text
 * before and after, so that any partial change to board, hands or log shows up as a difference.
 */
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Model;

public class GameTests
{
    /// <summary>
    /// Serial is reset before each dump, so equal states give equal text.
    /// </summary>
    private static string Text(object record)
    {
        Serial.Reset();
        return record.ToString()!;
    }

    /// <summary>Plays random legal moves; the generator decides cells and stacks.</summary>
    internal static void PlayRandom(QuarnGame g, Random rng, int moves)
    {
        // Stops early on a full board, so callers pass 100 to mean "play to the end".
        for (int i = 0; i < moves && g.board.Score.empty > 0; i++)
        {
            var hands = g.myTurn ? g.myHands : g.opHands;
            var remain = hands.Remain;
            var empties = g.board.Empties;
            // The cell is drawn before the stack. Swapping the two draws would change every seeded
            // position in the tests that call this.
            g.Move(empties[rng.Next(empties.Length)], hands[remain[rng.Next(remain.Length)]].Piece!);
        }
    }

    /// <summary>
    /// Null players fall back to Player1 against the Computer. Before the first move the match is
    /// neither Playing nor Closed, and Result holds int.MinValue as the mark for "no result yet".
    /// </summary>
    [Fact]
    public void A_new_match_on_simple_is_open_and_empty()
    {
        var g = new QuarnGame(0, true, null, null);
        Assert.Equal(new Score(0, 0, 16), g.Score);
        Assert.Equal(QuarnGame.OpenResult, g.Result);
        Assert.Equal(int.MinValue, g.Result);
        Assert.False(g.Playing || g.Closed);
        Assert.Equal(0, g.Turn);
        Assert.True(g.MyFirst);
        Assert.Equal(Ptype.Player1, g.myplayer.Type);
        Assert.Equal(Ptype.Computer, g.opponent.Type);
        Assert.Equal("Computer", g.opponent.Name);
        Assert.Same(QuarnStage.Presets[0], g.Stage);
    }

    /// <summary>
    /// Each hand holds 8 pieces for the 16 cells, so both hands run out exactly as the board fills,
    /// and Result then equals the lead on the board.
    /// </summary>
    [Fact]
    public void Sixteen_moves_on_simple_fill_the_board_and_fix_the_result()
    {
        var g = new QuarnGame(0, true, null, null);
        PlayRandom(g, new Random(3), 100);
        Assert.Equal(16, g.playlog.Count);
        Assert.Equal(0, g.myHands.Stock + g.opHands.Stock);
        Assert.True(g.Closed);
        Assert.Equal(g.Evaluate, g.Result);
    }

    /// <summary>
    /// Stage 5 takes 22 plies, 11 for each side. Rewinding returns every piece to the hands but
    /// does not reopen the match. Valid steps run from 0 to 22 inclusive, so -1 and 23 are refused.
    /// </summary>
    [Fact]
    public void Going_back_to_the_start_of_a_finished_match_keeps_it_closed_and_the_end_comes_back()
    {
        var g = new QuarnGame(5, false, null, null);
        PlayRandom(g, new Random(11), 100);
        var end = Text(g.board);
        int result = g.Result;
        g.pointMove(0);
        Assert.Equal(Text(new QuarnBoard(5, QuarnStage.Presets[5].stones)), Text(g.board));
        Assert.Equal(11, g.myHands.Stock);
        Assert.Equal(11, g.opHands.Stock);
        Assert.True(g.Closed);
        // The rewound board stands at 0 to 0 and reads as a draw; in that case Winner and Loser
        // both return the opponent.
        Assert.True(g.Draw);
        Assert.False(g.MyWin || g.MyLose);
        Assert.Same(g.opponent, g.Winner);
        Assert.Same(g.opponent, g.Loser);
        g.lastMove();
        Assert.Equal(end, Text(g.board));
        Assert.Equal(result, g.Result);
        Assert.Throws<ArgumentOutOfRangeException>(() => g.pointMove(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.pointMove(23));
    }

    /// <summary>
    /// Stepping back alone keeps the match closed. Playing from step 10 drops plies 11 to 16 and
    /// adds the new one, so the log holds 11 and the match is open until the board is full again.
    /// </summary>
    [Fact]
    public void A_move_after_stepping_back_cuts_the_log_and_reopens_the_match()
    {
        var g = new QuarnGame(0, true, null, null);
        PlayRandom(g, new Random(5), 100);
        g.pointMove(10);
        Assert.True(g.Closed);
        PlayRandom(g, new Random(6), 1);
        Assert.Equal(11, g.playlog.Count);
        Assert.False(g.Closed);
        PlayRandom(g, new Random(7), 100);
        Assert.True(g.Closed);
        Assert.Equal(g.Evaluate, g.Result);
    }

    /// <summary>
    /// A claim gives me the win whatever the totals say, and both the text form and stepping back
    /// must keep it.
    /// </summary>
    [Fact]
    public void A_claimed_match_is_closed_and_won_at_every_step_and_keeps_that_through_its_text()
    {
        var g = new QuarnGame(0, true, null, null);
        PlayRandom(g, new Random(4), 5);
        g.Claim();
        var back = new QuarnGame(g.ToString());
        foreach (var m in new[] { g, back })
        {
            Assert.True(m.Claimed && m.Closed && m.MyWin);
            Assert.False(m.MyLose || m.Draw);
            m.pointMove(2);
            Assert.True(m.Closed);
        }
        // A full board is not a claim: its result stays the board's.
        var full = new QuarnGame(0, true, null, null);
        PlayRandom(full, new Random(4), 100);
        full.Claim();
        Assert.False(full.Claimed);
        Assert.Equal(full.Evaluate, full.Result);
    }

    /// <summary>
    /// After the opponent's opening ply it is my turn, so a stage change that took the current turn
    /// for the opening side would wrongly let me begin. The change starts a new match with a new
    /// guid and the opponent to move.
    /// </summary>
    [Fact]
    public void Changing_the_stage_after_the_opponent_opened_keeps_the_opponent_first()
    {
        var g = new QuarnGame(0, false, null, null);
        var id = g.guid;
        PlayRandom(g, new Random(1), 1);
        Assert.True(g.myTurn);
        g.StageIndex = 3;
        Assert.False(g.myTurn);
        Assert.False(g.Playing);
        Assert.NotEqual(id, g.guid);
        Assert.Equal(24, g.Score.empty);
        g.MyFirst = true;
        Assert.True(g.myTurn);
        g.Stage = QuarnStage.Presets[12];
        Assert.Equal(12, g.stageIndex);
        // The last preset has index 12. An index past it, or a stage that is not a preset, is
        // refused and leaves the current stage as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.StageIndex = 13);
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Stage = new QuarnStage());
        Assert.Equal(12, g.StageIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => new QuarnGame(-1, true, null, null));
    }

    /// <summary>
    /// Each row breaks just one rule, and its first value is the ParamName the exception must
    /// carry. Stage 0 is 4 by 4 without stones, so row 4 and column -1 lie off the grid.
    /// </summary>
    public static TheoryData<string, int, int, bool, int> BadMoves => new()
    {
        // name, y, x, player1, stack
        { "turn", 0, 0, false, 0 },
        { "pos", 4, 0, true, 0 },
        { "pos", 0, -1, true, 0 },
        { "pos", 1, 1, true, 0 },       // occupied
        { "piece", 2, 2, true, 2 },     // the only 11 is used
    };

    [Theory]
    [MemberData(nameof(BadMoves))]
    public void A_faulty_move_is_refused_before_anything_changes(string param, int y, int x, bool player1, int stack)
    {
        var g = new QuarnGame(0, true, null, null);
        // One ply each, so it is my turn again with (1,1) taken and my only 11 spent.
        g.Move(new Position(1, 1), g.myHands[2].Piece!);
        g.Move(new Position(3, 3), g.opHands[0].Piece!);
        var before = Text(g);
        // A used-up stack still holds its Piece, so the last row passes a real piece and fails on
        // the count, not on null.
        var piece = (player1 ? g.myHands : g.opHands)[stack].Piece!;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => g.Move(new Position(y, x), piece));
        Assert.Equal(param, e.ParamName);
        Assert.Equal(before, Text(g));
    }

    /// <summary>
    /// Stage 1 has a stone at (2,2). Null arguments give ArgumentNullException, while a stone
    /// counts as a bad position.
    /// </summary>
    [Fact]
    public void A_move_onto_a_stone_or_without_arguments_is_refused()
    {
        var g = new QuarnGame(1, true, null, null);
        var before = Text(g);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => g.Move(new Position(2, 2), g.myHands[0].Piece!));
        Assert.Equal("pos", e.ParamName);
        Assert.Throws<ArgumentNullException>(() => g.Move(null!, g.myHands[0].Piece!));
        Assert.Throws<ArgumentNullException>(() => g.Move(new Position(0, 0), null!));
        Assert.Throws<ArgumentNullException>(() => g.Move(null!));
        Assert.Equal(before, Text(g));
    }

    /// <summary>
    /// The preview already takes the 11 from the hand, so the real move must not take it again: the
    /// count stays 0 and the stock drops once, from 8 to 7. A new Position object is passed, so the
    /// preview has to be found by its coordinates.
    /// </summary>
    [Fact]
    public void A_move_onto_its_own_preview_uses_exactly_one_piece()
    {
        var g = new QuarnGame(0, true, null, null);
        var eleven = g.myHands[2].Piece!;
        var pos = new Position(1, 1);
        g.temporaryMove(pos, eleven);
        Assert.Equal(0, g.myHands[2].Number);
        // A previewed cell adds to the score but still counts as empty, so 16 drops to 15 only
        // with the real move.
        Assert.Equal(new Score(11, 0, 16), g.Score);
        g.Move(new Position(1, 1), eleven);
        Assert.Equal(0, g.myHands[2].Number);
        Assert.Equal(7, g.myHands.Stock);
        Assert.Equal(new Score(11, 0, 15), g.Score);
        Assert.False(g.myTurn);
    }

    /// <summary>
    /// After my ply the opponent is to move, so a preview with my own piece is refused too. Null
    /// means "take back" and is valid only on a cell that holds a preview; anywhere else it would
    /// return a piece that was never previewed.
    /// </summary>
    [Fact]
    public void Previews_are_refused_where_they_would_lose_or_invent_a_piece()
    {
        var g = new QuarnGame(1, true, null, null);
        g.Move(new Position(0, 0), g.myHands[0].Piece!);
        var before = Text(g);
        var opOne = g.opHands[1].Piece!;
        Assert.Throws<ArgumentOutOfRangeException>(() => g.temporaryMove(new Position(0, 0), opOne));   // taken
        Assert.Throws<ArgumentOutOfRangeException>(() => g.temporaryMove(new Position(2, 2), opOne));   // stone
        Assert.Throws<ArgumentOutOfRangeException>(() => g.temporaryMove(new Position(5, 0), opOne));   // off
        Assert.Throws<ArgumentOutOfRangeException>(() => g.temporaryMove(new Position(1, 1), g.myHands[1].Piece!));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.temporaryMove(new Position(0, 0), null));    // not a preview
        Assert.Throws<ArgumentOutOfRangeException>(() => g.temporaryMove(new Position(1, 1), null));    // nothing there
        Assert.Throws<ArgumentNullException>(() => g.temporaryMove(null!, opOne));
        Assert.Equal(before, Text(g));
    }

    /// <summary>
    /// The first piece goes back to its stack (2 again) before the second one is taken (1 to 0),
    /// and the cell shows only the second, -7.
    /// </summary>
    [Fact]
    public void A_second_preview_on_a_cell_returns_the_first_to_the_hand()
    {
        var g = new QuarnGame(1, true, null, null);
        var before = Text(g);
        var pos = new Position(1, 1);
        g.temporaryMove(pos, g.myHands[2].Piece!);
        g.temporaryMove(pos, g.myHands[3].Piece!);
        Assert.Equal(2, g.myHands[2].Number);
        Assert.Equal(0, g.myHands[3].Number);
        Assert.Equal(-7, g.board[1, 1].Score);
        g.temporaryMove(pos, null);
        Assert.Equal(before, Text(g));
    }

    /// <summary>
    /// ShortName allows 6 characters and SemiShortName 12. A longer name keeps one character fewer
    /// and ends in the ellipsis, so the result fits the limit exactly. The rows of 6, 7, 12 and 13
    /// characters sit on either side of each limit.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghij", "Abcde…", "Abcdefghij")]
    [InlineData("Abcdef", "Abcdef", "Abcdef")]
    [InlineData("Abcdefg", "Abcde…", "Abcdefg")]
    [InlineData("Abcdefghijkl", "Abcde…", "Abcdefghijkl")]
    [InlineData("Abcdefghijklm", "Abcde…", "Abcdefghijk…")]
    [InlineData("", "", "")]
    public void Long_names_are_shortened_with_an_ellipsis(string name, string shortName, string semiShort)
    {
        var p = new QuarnPlayer(Ptype.FaceToFace, name);
        Assert.Equal((shortName, semiShort), (p.ShortName, p.SemiShortName));
    }

    /// <summary>
    /// Only the computer goes without an id here; the other types in the rows get a non-empty Guid.
    /// </summary>
    [Theory]
    [InlineData(Ptype.Computer, "Computer", false)]
    [InlineData(Ptype.Player1, "Player", true)]
    [InlineData(Ptype.FaceToFace, "Player2", true)]
    [InlineData(Ptype.Anyone, "Player2", true)]
    public void Players_get_default_names_and_ids_by_type(Ptype type, string name, bool hasId)
    {
        var p = new QuarnPlayer(type);
        Assert.Equal(name, p.Name);
        Assert.Equal(hasId, p.UserID != Guid.Empty);
    }

    /// <summary>
    /// For a face-to-face player the room and password are dropped, both in the constructor and in
    /// the setter.
    /// </summary>
    [Fact]
    public void Only_remote_players_keep_a_room_and_password()
    {
        var f2f = new QuarnPlayer(Ptype.FaceToFace, "x", "room", "pw");
        f2f.Room = "r";
        Assert.Null(f2f.Room);
        Assert.Null(f2f.Passwords);
        Assert.False(f2f.Online);
        var friend = new QuarnPlayer(Ptype.Friend, "x", "room", "pw");
        Assert.Equal(("room", "pw"), (friend.Room, friend.Passwords));
        Assert.True(friend.Online);
        // A Computer passed as my own player is replaced by a Player1. The friend is copied rather
        // than kept, and the match's opponent has an empty UserID.
        var g = new QuarnGame(0, true, new QuarnPlayer(Ptype.Computer), friend);
        Assert.Equal(Ptype.Player1, g.myplayer.Type);
        Assert.Equal(Guid.Empty, g.opponent.UserID);
        Assert.NotSame(friend, g.opponent);
        Assert.True(g.Online);
        var d = new QuarnPlayer();
        Assert.Equal((Ptype.None, Guid.Empty, ""), (d.Type, d.UserID, d.Name));
    }

    /// <summary>
    /// A log can disagree with the board or the hands it is stepped through. The step must then
    /// throw and leave everything as it was, including the position in the log.
    /// </summary>
    [Fact]
    public void A_stored_match_whose_log_does_not_fit_its_board_is_refused_while_stepping()
    {
        var g = new QuarnGame(1, true, null, null);
        PlayRandom(g, new Random(12), 24);
        g.pointMove(0);
        // Move the first logged move onto the stone.
        var bad = new QuarnGame(g);
        // The raw log list counts from 0, unlike the playlog indexer, where the first move is 1.
        bad.playlog.log[0] = new QuarnMove(new Position(2, 2), bad.playlog.log[0].piece);
        var before = Text(bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => bad.nextMove());
        Assert.Equal(before, Text(bad));

        // A logged piece the hand has run out of.
        var spent = new QuarnGame(g);
        spent.myHands[spent.myHands.IndexOf(spent.playlog.log[0].piece)].Number = 0;
        before = Text(spent);
        Assert.Throws<ArgumentOutOfRangeException>(() => spent.lastMove());
        Assert.Equal(before, Text(spent));
    }

    /// <summary>
    /// The copy plays on and then rewinds, which changes its log, board and hands; the source must
    /// still hold 5 moves and stand at step 5.
    /// </summary>
    [Fact]
    public void A_copied_match_is_independent()
    {
        var g = new QuarnGame(2, true, null, null);
        PlayRandom(g, new Random(2), 5);
        var c = new QuarnGame(g);
        Assert.Equal(Text(g), Text(c));
        PlayRandom(c, new Random(3), 3);
        c.firstMove();
        Assert.Equal(5, g.playlog.Count);
        Assert.Equal(5, g.Turn);
        // The cast picks the copying constructor, since null would also fit the one that takes
        // text.
        Assert.Throws<ArgumentNullException>(() => new QuarnGame((QuarnGame)null!));
    }
}
