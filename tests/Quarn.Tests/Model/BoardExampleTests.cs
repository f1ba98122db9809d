/*
 * Plays a fixed sequence of five pieces on a board of side 4 and checks the totals after each,
 * then takes them back in reverse and expects the board to match a new one.
 */
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Model;

public class BoardExampleTests
{
    /// <summary>
    /// my and op are the totals after the step, not its own points. The third step, a joker, turns
    /// 4 and -7 into -4 and 7.
    /// </summary>
    private static readonly (bool mine, int score, bool joker, int y, int x, int my, int op)[] Steps =
    [
        (true, 11, false, 1, 1, 11, 0),
        (false, -7, false, 1, 2, 4, -7),
        (true, 0, true, 2, 1, -4, 7),
        (false, 1, false, 2, 2, -4, 3),
        (true, 0, false, 3, 0, -4, 3),
    ];

    [Fact]
    public void The_five_steps_give_the_listed_totals_and_undo_to_an_empty_board()
    {
        var board = new QuarnBoard(4, null);
        var empty = board.ToString();
        foreach (var s in Steps)
        {
            board.PutPiece(new Position(s.y, s.x), new QuarnPiece(s.mine, s.score, s.joker), false);
            Assert.Equal((s.my, s.op), (board.Score.myScore, board.Score.opScore));
        }
        // Sixteen cells less five pieces.
        Assert.Equal(11, board.Score.empty);
        Assert.True(board[3, 0].Joker);
        Assert.Equal("-0", board[3, 0].ScoreText);
        Assert.Equal(-4, board[1, 1].Score);
        Assert.Equal(7, board[1, 2].Score);
        Assert.Equal(-4, board[2, 2].Score);

        // Putting the same piece on its own cell again removes it, and going backwards undoes the
        // latest effect first.
        for (int i = Steps.Length - 1; i >= 0; i--)
        {
            var s = Steps[i];
            board.PutPiece(new Position(s.y, s.x), new QuarnPiece(s.mine, s.score, s.joker), false);
        }
        Assert.Equal(new Score(0, 0, 16), board.Score);
        // Reset before each text is made, so both start from the same serial state and can be
        // compared.
        Serial.Reset();
        var again = board.ToString();
        Serial.Reset();
        Assert.Equal(new QuarnBoard(4, null).ToString(), again);
        Assert.NotNull(empty);
    }
}
