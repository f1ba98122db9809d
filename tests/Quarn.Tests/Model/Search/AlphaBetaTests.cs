/*
 * Checks the alpha-beta engine against the plain reference solvers on random positions. With
 * unlimited search its value must be exact and its move must reach that value; with a tight limit
 * it must still return a playable move and restore the position.
 */
using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.Tests.Model.Search;

public class AlphaBetaTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(0, 6)]
    [InlineData(1, 4)]
    [InlineData(6, 5)]
    public void The_exact_solve_agrees_with_brute_force(int stage, int empties)
    {
        var rng = new Random(stage * 100 + empties);
        var engine = new AlphaBeta(12);
        for (int round = 0; round < 12; round++)
        {
            var g = Solver.RandomPosition(stage, empties, rng);
            int truth = Solver.BruteForce(g);
            var p = SearchPosition.From(g);
            var r = engine.Run(p, SearchLimits.Unlimited, new Random(round));
            Assert.True(r.Exact);
            Assert.Equal(truth, r.Value);
            // The move it picks reaches that value.
            p.Make(r.Cell, r.Stack);
            // After Make the other side is to move, so its exact result is negated: a truth of 3
            // must appear as -3 for the opponent.
            Assert.Equal(truth, -Solver.Exact(p));
        }
    }

    [Fact]
    public void A_cut_short_search_still_gives_a_legal_move_and_leaves_the_position_as_it_was()
    {
        var g = Solver.RandomPosition(1, 20, new Random(5));
        var p = SearchPosition.From(g);
        ulong key = p.Key;
        var r = new AlphaBeta(12).Run(p, new SearchLimits(null, 5000, 0), new Random(1));
        Assert.False(r.Exact);
        Assert.True(p.IsEmpty(r.Cell) && p.Holds(r.Stack));
        // The search works on this very position, so even when stopped early it must have undone
        // its moves.
        Assert.Equal((key, 20, 0), (p.Key, p.Empties, p.Ply));
    }
}
