using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.Tests.Model.Search;

/// <summary>Reference solvers for the search tests, kept as plain as possible.</summary>
internal static class Solver
{
    /// <summary>The final lead of the side to move under best play, trying every line on copies of the match.</summary>
    public static int BruteForce(QuarnGame g)
    {
        if (g.board.Score.empty == 0)
            return g.myTurn ? g.Evaluate : -g.Evaluate;
        var hands = g.myTurn ? g.myHands : g.opHands;
        int best = int.MinValue;
        foreach (var cell in g.board.Empties)
            foreach (int s in hands.Remain)
            {
                var c = new QuarnGame(g);
                c.Move(new Position(cell.y, cell.x), hands[s].Piece!);
                best = Math.Max(best, -BruteForce(c));
            }
        return best;
    }

    /// <summary>Plain alpha-beta to the full board: no table, no ordering, no deepening.</summary>
    public static int Exact(SearchPosition p, int alpha = -1_000_000, int beta = 1_000_000)
    {
        if (p.Empties == 0)
            return p.Lead;
        for (int c = 0; c < p.CellCount; c++)
        {
            if (!p.IsEmpty(c))
                continue;
            for (int k = 0; k < p.StackCount; k++)
            {
                if (!p.Holds(k))
                    continue;
                p.Make(c, k);
                int v = -Exact(p, -beta, -alpha);
                p.Unmake();
                if (v >= beta)
                    return v;
                if (v > alpha)
                    alpha = v;
            }
        }
        return alpha;
    }

    /// <summary>A random match on the stage, played until that many cells are left.</summary>
    public static QuarnGame RandomPosition(int stage, int empties, Random rng)
    {
        var g = new QuarnGame(stage, rng.Next(2) == 0);
        GameTests.PlayRandom(g, rng, g.board.Score.empty - empties);
        return g;
    }
}
