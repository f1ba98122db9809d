/*
 * Covers the two stores a match is built on: the hand, a row of piece stacks with counts, and the
 * log, a list of moves with a trace position that steps back and forth. Hand and Abc build the
 * fixtures that most tests start from. The tests fix which index refers to what, what a failed
 * call leaves behind, and which objects a copy shares with its source.
 */
using Quarn.Model;

namespace Quarn.Tests.Model;

public class HandsAndLogTests
{
    /// <summary>
    /// Six stacks with 3 + 3 + 1 + 1 + 1 + 2 = 11 pieces. Stacks 0 and 5 both score 0 and differ
    /// only in the joker flag, so a lookup has to compare that as well.
    /// </summary>
    private static QuarnHands Hand(bool player1 = true) => new(
    [
        new QuarnHand(new QuarnPiece(player1, 0, false), 3),
        new QuarnHand(new QuarnPiece(player1, 1, false), 3),
        new QuarnHand(new QuarnPiece(player1, 11, false), 1),
        new QuarnHand(new QuarnPiece(player1, -7, false), 1),
        new QuarnHand(new QuarnPiece(player1, -23, false), 1),
        new QuarnHand(new QuarnPiece(player1, 0, true), 2),
    ]);

    /// <summary>
    /// Remain lists the indexes of stacks that still hold pieces, and RemainNormal leaves out the
    /// joker stack. Indexes do not shift when a stack runs out: using the 11 removes index 2 and
    /// leaves 0, 1, 3, 4. Three pieces used bring the stock from 11 to 8.
    /// </summary>
    [Fact]
    public void Stock_and_remaining_stacks_follow_the_pieces_used()
    {
        var h = Hand();
        Assert.Equal(11, h.Stock);
        Assert.Equal([0, 1, 2, 3, 4, 5], h.Remain);
        Assert.Equal([0, 1, 2, 3, 4], h.RemainNormal);
        h.Use(new QuarnPiece(true, 0, true));
        h.Use(new QuarnPiece(true, 0, true));
        Assert.Equal([0, 1, 2, 3, 4], h.Remain);
        h.Use(new QuarnPiece(true, 11, false));
        Assert.Equal([0, 1, 3, 4], h.RemainNormal);
        Assert.Equal(8, h.Stock);
    }

    [Fact]
    public void Use_and_save_find_the_stack_by_side_number_and_joker()
    {
        var h = Hand();
        var one = new QuarnPiece(true, 1, false);
        h.Use(one);
        h.Save(one);
        Assert.Equal(3, h[1].Number);
        // Save has no upper limit; the stack grows past its starting 3.
        h.Save(one);
        Assert.Equal(4, h[1].Number);
        Assert.Equal(-1, h.IndexOf(new QuarnPiece(false, 1, false)));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Use(new QuarnPiece(false, 1, false)));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Save(new QuarnPiece(true, 5, false)));
        // The only 11 is used up here, so the next Use must throw and leave the count at 0 rather
        // than -1.
        h.Use(new QuarnPiece(true, 11, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Use(new QuarnPiece(true, 11, false)));
        Assert.Equal(0, h[2].Number);
    }

    [Fact]
    public void Hands_are_copied_deeply()
    {
        var h = Hand();
        var c = new QuarnHands(h);
        c.Use(new QuarnPiece(true, 0, false));
        // Changes the piece itself, which would show in the source if the two hands shared piece
        // objects.
        c[0].Piece!.score = 99;
        Assert.Equal(3, h[0].Number);
        Assert.Equal(0, h[0].Piece!.score);
        Assert.Equal(0, new QuarnHands((QuarnHands?)null).Length);
        // The casts choose between constructors that both accept null. Setting Length then makes
        // room for two stacks, which add nothing to the stock.
        var empty = new QuarnHands((QuarnHand[]?)null) { Length = 2 };
        Assert.Equal(0, empty.Stock);
        Assert.Equal(2, empty.Length);
    }

    private static (QuarnLog log, QuarnMove a, QuarnMove b, QuarnMove c) Abc()
    {
        var log = new QuarnLog();
        log.AddMove(new Position(0, 0), new QuarnPiece(true, 1, false));
        log.AddMove(new Position(0, 1), new QuarnPiece(false, 1, false));
        log.AddMove(new Position(0, 2), new QuarnPiece(true, 0, false));
        // The log indexer counts from 1. The moves are returned as the stored objects, so that
        // tests can check identity.
        return (log, log[1]!, log[2]!, log[3]!);
    }

    /// <summary>
    /// PrevMove returns the move just undone and NextMove the one just redone, so both give c.
    /// Adding at position 2 drops c and puts the new move in third place, leaving Count at 3.
    /// </summary>
    [Fact]
    public void Stepping_back_and_adding_cuts_off_the_later_moves()
    {
        var (log, a, b, c) = Abc();
        Assert.True(log.atLast);
        Assert.Same(c, log.PrevMove());
        Assert.Equal(2, log.Current);
        Assert.Same(b, log.CurrentMove);
        Assert.False(log.atLast);
        Assert.Same(c, log.NextMove());
        Assert.Same(c, log.PrevMove());
        log.AddMove(new Position(3, 3), new QuarnPiece(false, 11, false));
        Assert.Equal(3, log.Count);
        Assert.Equal(3, log.tracepos);
        Assert.Same(a, log[1]);
        Assert.Same(b, log[2]);
        Assert.Equal(3, log[3]!.pos.y);
    }

    /// <summary>
    /// Positions 0 and 4 lie outside a log of three and give null. Stepping past either end also
    /// gives null and leaves Current at 3 or 0.
    /// </summary>
    [Fact]
    public void Reading_outside_the_log_gives_no_move()
    {
        var (log, _, _, c) = Abc();
        Assert.Null(log[0]);
        Assert.Null(log[4]);
        Assert.Null(log.NextMove());
        Assert.Equal(3, log.Current);
        Assert.Same(c, log.LastMove);
        while (log.PrevMove() is not null)
        {
        }
        Assert.Equal(0, log.Current);
        Assert.Null(log.CurrentMove);
        Assert.Null(log.PrevMove());
        var empty = new QuarnLog();
        Assert.Null(empty.LastMove);
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.LastDateTime);
        // The conversion to bool tells whether a log object exists, not whether it has moves: null
        // is false and an empty log is true.
        Assert.False((bool)(QuarnLog?)null);
        Assert.True((bool)empty);
    }

    /// <summary>
    /// The position is kept by reference while the piece is copied, so a later change to pos would
    /// reach the move. Copying a move copies its position too and keeps the timestamp.
    /// </summary>
    [Fact]
    public void A_move_holds_its_position_itself_and_a_copy_of_its_piece_in_utc()
    {
        var pos = new Position(1, 2);
        var piece = new QuarnPiece(true, 1, false);
        var m = new QuarnMove(pos, piece);
        Assert.Same(pos, m.pos);
        Assert.NotSame(piece, m.piece);
        Assert.Equal(DateTimeKind.Utc, m.timestamp.Kind);
        var copy = new QuarnMove(m);
        Assert.NotSame(pos, copy.pos);
        Assert.Equal(m.timestamp, copy.timestamp);
        Assert.True(m);
        Assert.False((QuarnMove?)null);
    }

    [Fact]
    public void My_and_op_moves_split_an_alternating_log_and_a_copy_keeps_its_own_trace()
    {
        var (log, a, b, c) = Abc();
        Assert.Equal([a, c], log.MyMoves);
        Assert.Equal([b], log.OpMoves);
        var copy = new QuarnLog(log);
        copy.PrevMove();
        Assert.Equal(3, log.Current);
        // The copy shares the move objects but has its own trace position. Stepping back does not
        // remove a move, so the copy's third entry can still be read.
        Assert.Same(log[3], copy[3]);
        Assert.Equal(c.timestamp, log.LastDateTime);
    }
}
