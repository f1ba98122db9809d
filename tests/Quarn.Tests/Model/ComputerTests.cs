/*
 * Checks the computer's move search and the random source behind it. Run drives the OptimalMove
 * enumerator for one move without playing it, and Values works out by brute force what each
 * possible move is worth, so the tests can compare the two. Positions come from
 * GameTests.PlayRandom with fixed seeds. The random source is static on QuarnGame, so each test
 * seeds it first to be repeatable.
 */
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Model;

public class ComputerTests
{
    /// <summary>
    /// The enumerator must yield exactly one move and then finish. Current is read before the
    /// second MoveNext, which also runs whatever follows the yield.
    /// </summary>
    private static QuarnMove Run(QuarnGame g)
    {
        var routine = g.OptimalMove();
        Assert.True(routine.MoveNext());
        var move = routine.Current;
        Assert.False(routine.MoveNext());
        return move;
    }

    /// <summary>
    /// Resets the shared Serial first, so that two dumps of the same match give equal text.
    /// </summary>
    private static string Text(QuarnGame g)
    {
        Serial.Reset();
        return g.ToString();
    }

    /// <summary>The mover's lead after each (cell, stack) trial, computed on copies.</summary>
    internal static Dictionary<(int y, int x, int stack), int> Values(QuarnGame g)
    {
        var hands = g.myTurn ? g.myHands : g.opHands;
        // Evaluate is seen from my side, so it is negated when the opponent moves; a larger value
        // is then better for the mover in both cases.
        int sign = g.myTurn ? 1 : -1;
        var r = new Dictionary<(int, int, int), int>();
        foreach (var cell in g.board.Empties)
            foreach (int s in hands.Remain)
            {
                // Each trial needs a fresh copy, because Move changes the board, the hands, the
                // log and the turn.
                var c = new QuarnGame(g);
                c.Move(new Position(cell.y, cell.x), hands[s].Piece!);
                r[(cell.y, cell.x, s)] = c.Evaluate * sign;
            }
        return r;
    }

    private static int StackOf(QuarnGame g, QuarnPiece p) => (g.myTurn ? g.myHands : g.opHands).IndexOf(p);

    [Fact]
    public void With_one_cell_and_one_piece_left_that_is_the_move()
    {
        QuarnGame.SeedRandom(1);
        var g = new QuarnGame(0, true, null, null);
        GameTests.PlayRandom(g, new Random(9), 15);
        var move = Run(g);
        var last = g.board.Empties.Single();
        Assert.Equal((last.y, last.x), (move.pos.y, move.pos.x));
        Assert.Equal(g.opHands[g.opHands.Remain.Single()].Piece, move.piece);
    }

    [Fact]
    public void The_search_leaves_the_match_exactly_as_it_found_it()
    {
        QuarnGame.SeedRandom(2);
        // Three stages, with 0 to 18 plies played in steps of 3; the parity of the count also
        // decides who opens.
        foreach (int stage in new[] { 0, 1, 5 })
            for (int moves = 0; moves < 20; moves += 3)
            {
                var g = new QuarnGame(stage, moves % 2 == 0, null, null);
                GameTests.PlayRandom(g, new Random(moves), moves);
                // A full board offers no move to search for. This happens only for stage 0 with 18
                // plies asked, since it has just 16 cells.
                if (g.board.Score.empty == 0)
                    continue;
                var before = Text(g);
                var score = g.Score;
                Run(g);
                Assert.Equal(before, Text(g));
                Assert.Equal(score, g.Score);
            }
    }

    /// <summary>
    /// Fourteen plies is an even number, so the side that opened is to move again and myTurn names
    /// the searching side. Of 24 cells 10 are left, within the limit of 12 asserted below. Best
    /// means the highest lead straight after the move, with no reply considered.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_endgame_the_search_picks_a_best_move_for_the_side_to_move(bool myTurn)
    {
        QuarnGame.SeedRandom(3);
        var g = new QuarnGame(1, myTurn, null, null);
        GameTests.PlayRandom(g, new Random(4), 14);
        Assert.True(g.board.Score.empty <= 12);
        var values = Values(g);
        int best = values.Values.Max();
        var move = Run(g);
        Assert.Equal(best, values[(move.pos.y, move.pos.x, StackOf(g, move.piece))]);
    }

    /// <summary>
    /// Run does not play its move, so all 400 searches see the same position. Every answer must be
    /// among the tied moves, and every tied move must turn up at least once.
    /// </summary>
    [Fact]
    public void Tied_best_moves_all_come_out_over_repeated_searches_and_nothing_else()
    {
        QuarnGame.SeedRandom(4);
        // The first seeded endgame position with several equally good moves.
        QuarnGame g = null!;
        // Starting with an empty set makes the loop run at least once, so g is assigned before it
        // is used.
        HashSet<(int, int, int)> ties = [];
        for (int seed = 0; ties.Count < 2; seed++)
        {
            g = new QuarnGame(0, true, null, null);
            // Nine plies leave 7 of 16 cells, few enough for the search to pick among the best
            // moves.
            GameTests.PlayRandom(g, new Random(seed), 9);
            var values = Values(g);
            int best = values.Values.Max();
            ties = values.Where(kv => kv.Value == best).Select(kv => kv.Key).ToHashSet();
        }
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < 400; i++)
        {
            var m = Run(g);
            var key = (m.pos.y, m.pos.x, StackOf(g, m.piece));
            Assert.Contains(key, ties);
            seen.Add(key);
        }
        Assert.Equal(ties, seen);
    }

    /// <summary>
    /// With 24 free cells the position is well before the endgame. The checks are that the chosen
    /// piece is never a joker and belongs to the side to move, over 50 random choices.
    /// </summary>
    [Fact]
    public void In_the_opening_one_ordinary_piece_is_tried_on_every_cell()
    {
        QuarnGame.SeedRandom(5);
        var g = new QuarnGame(1, true, null, null);
        for (int i = 0; i < 50; i++)
        {
            var m = Run(g);
            Assert.False(m.piece.joker);
            Assert.True(m.piece.Player1);
        }
    }

    [Fact]
    public void A_seeded_source_replays_the_same_choices()
    {
        static List<string> Match(int seed)
        {
            // Seeding belongs inside the helper: the source is shared, so the second match would
            // otherwise carry on from where the first left it.
            QuarnGame.SeedRandom(seed);
            var g = new QuarnGame(6, true, null, null);
            var moves = new List<string>();
            while (g.board.Score.empty > 0)
            {
                var m = Run(g);
                g.Move(m);
                moves.Add($"{m.pos.y},{m.pos.x},{m.piece.ScoreText}");
            }
            return moves;
        }
        Assert.Equal(Match(77), Match(77));
    }

    /// <summary>
    /// The upper bound comes first and both bounds are included: randInt(20, 0) gives the 21 values
    /// 0 to 20. Equal bounds return that value, even int.MaxValue, where adding one to the bound
    /// would overflow. A lower bound above the upper one, or a negative bound, is refused.
    /// </summary>
    [Fact]
    public void randInt_covers_its_bounds_and_refuses_bad_ones()
    {
        QuarnGame.SeedRandom(6);
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal(0, QuarnGame.randInt(0, 0)));
        var seen = Enumerable.Range(0, 5000).Select(_ => QuarnGame.randInt(20, 0)).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 21).ToHashSet(), seen);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(QuarnGame.randInt(7, 3), 3, 7));
        Assert.Equal(int.MaxValue, QuarnGame.randInt(int.MaxValue, int.MaxValue));
        Assert.Throws<ArgumentOutOfRangeException>(() => QuarnGame.randInt(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => QuarnGame.randInt(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => QuarnGame.randInt(3, -1));
    }
}
