/*
 * Pins down the small value types of the model: the score triple, the piece, the cell and the
 * board position. Each test builds its own objects and shares no state. Several checks run in
 * sequence on one object, because negation and the setters change it in place, so the order of
 * lines within a test matters.
 */
using Quarn.Model;

namespace Quarn.Tests.Model;

public class RecordsTests
{
    [Fact]
    public void Score_reads_and_writes_by_index_and_ignores_other_indices()
    {
        var s = new Score([1, 2, 3, 4]);
        // Of the four numbers given, the fourth is dropped: index 3 reads 0, as does -1. The write
        // to index 7 below is likewise lost without an exception.
        Assert.Equal((1, 2, 3, 0, 0), (s[0], s[1], s[2], s[3], s[-1]));
        s[1] = 9;
        s[7] = 5;
        Assert.Equal(new Score(1, 9, 3), s);
        Assert.Equal("[Score: 1 : 9 : 3]", s.ToString());
        Assert.Throws<ArgumentNullException>(() => new Score(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Score([1, 2]));
    }

    [Theory]
    [InlineData(11, false, -11, false)]
    [InlineData(-7, false, 7, false)]
    [InlineData(0, false, 0, true)]
    [InlineData(0, true, 0, false)]
    public void Negation_swaps_joker_with_zero_and_n_with_minus_n_in_place(int score, bool joker, int negScore, bool negJoker)
    {
        var p = new QuarnPiece(true, score, joker);
        var same = -p;
        Assert.Same(p, same);
        Assert.Equal((negScore, negJoker), (p.score, p.joker));
        // Negation changes the piece itself, so a second one restores it: 11 becomes -11 and then
        // 11 again, a plain zero becomes a joker and then zero.
        _ = -p;
        Assert.Equal(new QuarnPiece(true, score, joker), p);
        Assert.Null(-(QuarnPiece?)null);
    }

    [Fact]
    public void A_piece_made_as_a_joker_drops_its_number()
    {
        var p = new QuarnPiece(true, 5, true);
        Assert.Equal((0, 0, "-0"), (p.score, p.Score, p.ScoreText));
        // A joker stays at 0 when a number is assigned to it.
        p.Score = 3;
        Assert.Equal(0, p.score);
        Assert.Equal("-23", new QuarnPiece(false, -23, false).ScoreText);
    }

    [Fact]
    public void Pieces_compare_by_side_number_and_joker_and_hash_accordingly()
    {
        var a = new QuarnPiece(true, 11, false);
        Assert.True(a == new QuarnPiece(true, 11, false));
        Assert.True(a != new QuarnPiece(false, 11, false));
        Assert.True(a != null);
        Assert.True((QuarnPiece?)null == null);
        Assert.False(a.Equals((object?)null));
        // The number sits above two flag bits, the side in bit 0 and the joker in bit 1, so 11 on
        // the first side gives 45.
        Assert.Equal((11 << 2) | 1, a.GetHashCode());
        Assert.Equal(2, new QuarnPiece(false, 0, true).GetHashCode());
    }

    [Fact]
    public void A_cell_reads_its_value_through_its_flags()
    {
        var c = new QuarnCell { Piece = new QuarnPiece(true, 11, false) };
        c.Score = 4;
        Assert.Equal((4, "4", true), (c.Score, c.ScoreText, c.Player1));
        Assert.True(c.TemporarySetting);
        c.Joker = true;
        Assert.Equal((0, "-0"), (c.Score, c.ScoreText));
        // Turning the cell to stone discards its piece, yet the cell does not count as empty.
        // Emptying it clears the stone, and with no piece left, setting the joker flag has no
        // effect.
        c.Stone = true;
        Assert.Null(c.Piece);
        Assert.False(c.Empty);
        c.Empty = true;
        Assert.False(c.Stone);
        Assert.Equal("", c.ScoreText);
        c.Joker = true;
        Assert.False(c.Joker);
    }

    [Fact]
    public void Positions_default_to_none_and_convert_to_points()
    {
        Assert.Equal((-1, -1), (new Position().y, new Position().x));
        Assert.Equal((-1, -1), (new Position((Position?)null).y, new Position((Position?)null).x));
        Assert.Equal((-1, -1), (Position.None.y, Position.None.x));
        // Position takes row then column while Point takes x then y, so (2, 3) becomes the point
        // (3, 2) and converts back.
        System.Drawing.Point v = new Position(2, 3);
        Assert.Equal(new System.Drawing.Point(3, 2), v);
        Position back = v;
        Assert.Equal((2, 3), (back.y, back.x));
    }
}
