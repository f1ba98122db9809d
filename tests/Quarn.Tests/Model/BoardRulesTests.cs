/*
 * Pins the board's placement rules on small hand-built positions. Play puts pieces down in the
 * order given, and order matters because each placement also changes the cells around it,
 * diagonals included. The tests then read single cells through the indexer or the three totals (my
 * score, opponent score, empty cells) through Score. Later tests cover previews, stones, access
 * off the grid and copying.
 */
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Model;

public class BoardRulesTests
{
    /// <summary>
    /// L and O build plain pieces for player 1 and the opponent; the LJ and OJ properties build a
    /// joker for each side, as a new object on every read.
    /// </summary>
    private static QuarnPiece L(int score) => new(true, score, false);
    private static QuarnPiece O(int score) => new(false, score, false);
    private static QuarnPiece LJ => new(true, 0, true);
    private static QuarnPiece OJ => new(false, 0, true);

    private static QuarnBoard Play(int size, params (int y, int x, QuarnPiece piece)[] moves)
    {
        var b = new QuarnBoard(size, null);
        foreach (var (y, x, p) in moves)
            b.PutPiece(new Position(y, x), p, false);
        return b;
    }

    /// <summary>
    /// A joker flips what it touches, whichever side owns it. The first joker becomes a plain 0,
    /// while the newly placed one stays a joker.
    /// </summary>
    [Fact]
    public void A_new_joker_turns_a_neighbouring_joker_into_a_plain_zero()
    {
        var b = Play(4, (1, 1, LJ), (1, 2, OJ));
        Assert.False(b[1, 1].Joker);
        Assert.Equal("0", b[1, 1].ScoreText);
        Assert.True(b[1, 2].Joker);
    }

    /// <summary>
    /// The reverse flip: a plain 0 turns into a joker, whose text "-0" tells it apart from the
    /// plain "0".
    /// </summary>
    [Fact]
    public void A_new_joker_turns_a_neighbouring_zero_into_a_joker()
    {
        var b = Play(4, (0, 0, L(0)), (0, 1, OJ));
        Assert.True(b[0, 0].Joker);
        Assert.Equal("-0", b[0, 0].ScoreText);
    }

    /// <summary>
    /// Placing -7 beside 7 leaves 7 - 7 = 0, which is still a plain zero. The joker at (0,0)
    /// touches (1,1) diagonally and flips that computed zero just as it would a played one.
    /// </summary>
    [Fact]
    public void A_negative_piece_cancels_its_opposite_and_a_later_joker_makes_that_a_joker()
    {
        var b = Play(4, (1, 1, L(7)), (1, 2, O(-7)));
        Assert.Equal(0, b[1, 1].Score);
        Assert.False(b[1, 1].Joker);
        b.PutPiece(new Position(0, 0), OJ, false);
        Assert.True(b[1, 1].Joker);
    }

    /// <summary>
    /// Each neighbouring joker negates the arriving piece once, so two cancel out: 11 becomes -11,
    /// then 11 again. A 0 becomes a joker and then a plain 0, hence the Joker check.
    /// </summary>
    [Theory]
    [InlineData(11, 11)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_piece_next_to_two_jokers_keeps_its_sign(int played, int expected)
    {
        var b = Play(4, (0, 0, LJ), (0, 2, OJ), (0, 1, L(played)));
        Assert.Equal(expected, b[0, 1].Score);
        Assert.False(b[0, 1].Joker);
    }

    /// <summary>
    /// The piece's effect on its neighbours uses its played value, -7, while its own cell is
    /// negated once by the joker and shows 7.
    /// </summary>
    [Fact]
    public void A_negative_piece_beside_one_joker_still_subtracts_and_stands_positive()
    {
        var b = Play(4, (1, 1, L(11)), (0, 0, OJ), (0, 1, O(-7)));
        // (1,1) was negated to -11 by the joker, then -7 more.
        Assert.Equal(-18, b[1, 1].Score);
        Assert.Equal(7, b[0, 1].Score);
    }

    /// <summary>
    /// The 1 in the centre touches both other pieces and takes in their values: 1 + 11 - 23 = -11.
    /// The 11 and the -23 keep their values, so the opponent's total is -23 - 11 = -34. Five of
    /// nine cells stay empty: one stone and three pieces are taken off.
    /// </summary>
    [Fact]
    public void A_piece_counts_every_neighbour_of_either_side_and_ignores_stones_and_empties()
    {
        var b = new QuarnBoard(3, [new Position(0, 0)]);
        b.PutPiece(new Position(0, 1), L(11), false);
        b.PutPiece(new Position(2, 2), O(-23), false);
        b.PutPiece(new Position(1, 1), O(1), false);
        Assert.Equal(1 + 11 - 23, b[1, 1].Score);
        Assert.Equal(new Score(11, -23 + 1 + 11 - 23, 5), b.Score);
    }

    [Fact]
    public void A_preview_acts_like_a_move_but_still_counts_as_empty_and_is_taken_back_cleanly()
    {
        var b = Play(4, (1, 1, L(11)));
        // Serial is shared state that the text depends on, so it is reset before each of the two
        // dumps to make them comparable.
        Serial.Reset();
        var before = b.ToString();
        var pos = new Position(1, 2);
        b.PutPiece(pos, O(-7), true);
        Assert.Equal(4, b[1, 1].Score);
        // The preview already changes the scores (11 - 7 = 4), yet the empty count stays 15, the
        // same as before it.
        Assert.Equal(new Score(4, -7, 15), b.Score);
        Assert.True(b[1, 2].TemporarySetting);
        Assert.Contains(b.Empties, p => p.y == 1 && p.x == 2);
        // A null piece with the preview flag set takes the preview back and restores the neighbour
        // to 11.
        b.PutPiece(pos, null, true);
        Assert.False(b[1, 2].TemporarySetting);
        Assert.Equal(new Score(11, 0, 15), b.Score);
        Serial.Reset();
        Assert.Equal(before, b.ToString());
    }

    /// <summary>
    /// PutPiece works as a toggle on an occupied cell: -23 over -7 does nothing, but placing an
    /// equal -7 lifts the piece, restores the neighbour to 11 and frees the cell.
    /// </summary>
    [Fact]
    public void An_occupied_cell_ignores_a_different_piece_and_gives_up_the_equal_one()
    {
        var b = Play(4, (1, 1, L(11)), (1, 2, O(-7)));
        var pos = new Position(1, 2);
        b.PutPiece(pos, O(-23), false);
        Assert.Equal(new Score(4, -7, 14), b.Score);
        b.PutPiece(pos, O(-7), false);
        Assert.Equal(new Score(11, 0, 15), b.Score);
        Assert.True(b[1, 2].Empty);
    }

    /// <summary>
    /// Stones outside the grid are dropped without an error, so only (2,2) counts and 25 - 1 = 24
    /// cells stay playable. A piece placed on a stone is ignored.
    /// </summary>
    [Fact]
    public void A_stone_reads_zero_and_not_empty_and_is_never_listed()
    {
        var b = new QuarnBoard(5, [new Position(2, 2), new Position(9, 9), new Position(-1, 0)]);
        Assert.True(b.GetStone(new Position(2, 2)));
        Assert.Equal(0, b[2, 2].Score);
        Assert.False(b[2, 2].Empty);
        Assert.DoesNotContain(b.Empties, p => p.y == 2 && p.x == 2);
        Assert.Equal(24, b.Empties.Length);
        Assert.Equal(new Score(0, 0, 24), b.Score);
        b.PutPiece(new Position(2, 2), L(11), false);
        Assert.Null(b[2, 2].Piece);
    }

    [Theory]
    [InlineData(5, 0, 25)]
    [InlineData(5, 3, 22)]
    [InlineData(4, 0, 16)]
    public void A_fresh_board_counts_its_playable_cells(int size, int stones, int empty)
    {
        // Stones go down the diagonal, so they are distinct and inside the grid: 25 - 3 = 22.
        var s = Enumerable.Range(0, stones).Select(i => new Position(i, i)).ToArray();
        Assert.Equal(new Score(0, 0, empty), new QuarnBoard(size, s).Score);
    }

    [Fact]
    public void Empties_are_listed_row_by_row()
    {
        var b = Play(3, (0, 1, L(1)), (1, 0, O(1)));
        Assert.Equal(["0,0", "0,2", "1,1", "1,2", "2,0", "2,1", "2,2"], b.Empties.Select(p => $"{p.y},{p.x}"));
    }

    /// <summary>
    /// Row 4 is just past the end of a size 4 board. Reads there give 0 or false and the small
    /// setters do nothing, but the indexer and PutPiece throw. A null piece without the preview
    /// flag is refused as well, and the final totals show that none of these calls left a mark.
    /// </summary>
    [Fact]
    public void Off_the_grid_the_lookups_read_nothing_and_placing_fails()
    {
        var b = new QuarnBoard(4, null);
        var off = new Position(4, 0);
        Assert.Equal(0, b.GetScore(off));
        Assert.False(b.GetJoker(off) || b.GetEmpty(off) || b.GetStone(off) || b.InArea(off));
        b.AddScore(off, 3);
        b.SubScore(off, 0);
        b.SetStone(off);
        Assert.Throws<IndexOutOfRangeException>(() => b[4, 0]);
        Assert.Throws<IndexOutOfRangeException>(() => b.PutPiece(off, L(1), false));
        Assert.Throws<ArgumentNullException>(() => b.PutPiece(null!, L(1), false));
        Assert.Throws<ArgumentNullException>(() => b.PutPiece(new Position(0, 0), null, false));
        Assert.Equal(new Score(0, 0, 16), b.Score);
    }

    [Fact]
    public void A_copied_board_is_deep_and_reports_the_same_totals()
    {
        var b = Play(4, (1, 1, L(11)), (1, 2, O(-7)));
        // Reads the totals before copying, so the copy is made from a board whose Score has
        // already been asked for.
        _ = b.Score;
        var c = new QuarnBoard(b);
        Assert.Equal(b.Score, c.Score);
        // The joker touches (1,1) and flips the copy's 4 to -4; the source must keep its 4.
        c.PutPiece(new Position(0, 0), LJ, false);
        Assert.Equal(new Score(4, -7, 14), b.Score);
        Assert.NotEqual(b.Score, c.Score);
    }
}
