/*
 * Keeps the packed search position in step with the full match model. Random playouts make the
 * same move in both and compare them cell by cell, then take the moves back one at a time down to
 * the start. Along the way the quick scoring of moves is compared with really making them, and the
 * incremental key with a freshly packed one. A separate test covers a preview left on the board.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Model.Search;

namespace Quarn.Tests.Model.Search;

public class SearchPositionTests
{
    /// <summary>
    /// Sides are coded in two ways: ToMove and Count use 0 and 1, while Owner uses 1 and 2 and
    /// keeps 0 for a cell without a piece. Cells are numbered row by row, so on a board of size 4
    /// row 2, column 1 is cell 9.
    /// </summary>
    private static void AssertSame(QuarnGame g, SearchPosition p)
    {
        var s = g.Score;
        Assert.Equal((s.myScore, s.opScore, s.empty), (p.MyScore, p.OpScore, p.Empties));
        Assert.Equal(g.myTurn ? 0 : 1, p.ToMove);
        for (int y = 0; y < g.board.Size; y++)
            for (int x = 0; x < g.board.Size; x++)
            {
                var cell = g.board[y, x];
                int c = y * g.board.Size + x;
                int owner = cell.piece is null ? 0 : cell.piece.Player1 ? 1 : 2;
                Assert.Equal((cell.Score, cell.Joker, owner), (p.Value(c), p.Joker(c), p.Owner(c)));
            }
        for (int k = 0; k < g.myHands.Length; k++)
            Assert.Equal((g.myHands[k].Number, g.opHands[k].Number), (p.Count(0, k), p.Count(1, k)));
    }

    // The leads worked out without placing match placing and reading the evaluation.
    private static void AssertLeadsAgree(SearchPosition p)
    {
        // 200 entries are enough: the largest presets have 24 playable cells and a hand has six
        // stacks, at most 144 moves.
        var moves = new int[200];
        var leads = new int[200];
        int n = p.ScoreMoves(moves, leads);
        int best = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            // A move packs the stack into the low three bits and the cell above them: cell 9 with
            // stack 5 is 77, and 77 >> 3 gives 9, 77 & 7 gives 5.
            p.Make(moves[i] >> 3, moves[i] & 7);
            // Eval is seen from the side to move, which is the opponent after Make, hence the
            // minus sign.
            Assert.Equal(-p.Eval, leads[i]);
            p.Unmake();
            best = Math.Max(best, leads[i]);
        }
        Assert.Equal(best, p.BestLeadAfterOneMove(int.MaxValue));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void Packed_playouts_agree_with_the_match_cell_by_cell_and_take_back_exactly(int stage)
    {
        var rng = new Random(stage * 31 + 7);
        for (int round = 0; round < 40; round++)
        {
            var g = new QuarnGame(stage, round % 2 == 0, null, null);
            // Weights are passed here but not when the match is packed afresh below, so the equal
            // keys also show that the key does not depend on them.
            var p = SearchPosition.From(g, new HandWeights(1, 2, 3, 4, 5, 6));
            var startKey = p.Key;
            var keys = new List<ulong> { p.Key };
            while (g.board.Score.empty > 0)
            {
                var hands = g.myTurn ? g.myHands : g.opHands;
                var remain = hands.Remain;
                var cell = g.board.Empties[rng.Next(g.board.Score.empty)];
                int stack = remain[rng.Next(remain.Length)];
                AssertLeadsAgree(p);
                g.Move(cell, hands[stack].Piece!);
                p.Make(cell.y * g.board.Size + cell.x, stack);
                AssertSame(g, p);
                // The incremental key is the key of the position packed afresh.
                Assert.Equal(SearchPosition.From(g).Key, p.Key);
                keys.Add(p.Key);
            }
            Assert.Equal(g.Result, p.MyScore - p.OpScore);
            // keys[i] is the key after i moves, so it is checked before that move is undone;
            // keys[0] is left for the check after the loop.
            for (int i = keys.Count - 1; i > 0; i--)
            {
                Assert.Equal(keys[i], p.Key);
                p.Unmake();
                g.prevMove();
                AssertSame(g, p);
            }
            Assert.Equal(startKey, p.Key);
        }
    }

    [Fact]
    public void A_preview_on_the_board_is_left_out_and_the_match_is_not_touched()
    {
        var g = new QuarnGame(0, true, null, null);
        g.Move(new Position(1, 1), g.myHands[2].Piece!);
        var before = SearchPosition.From(g);
        g.temporaryMove(new Position(1, 2), g.opHands[5].Piece!);
        Serial.Reset();
        var text = g.ToString();
        var p = SearchPosition.From(g);
        Serial.Reset();
        Assert.Equal(text, g.ToString());
        Assert.Equal(before.Key, p.Key);
        // The 11 counts and 15 of the 16 cells are empty, so the previewed joker is ignored. The
        // opponent also still holds its one joker.
        Assert.Equal((11, 0, 15), (p.MyScore, p.OpScore, p.Empties));
        Assert.Equal(2, p.Count(1, 5) + 1);
    }
}
