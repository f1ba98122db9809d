namespace Quarn.Model;

public sealed partial class QuarnGame
{
    /// <summary>
    /// The gentle computer's move, as a stepped routine like <see cref="OptimalMove"/>: the same
    /// one-move lookahead, but it takes the worst-scoring move far more often, so a beginner can win.
    /// </summary>
    public IEnumerator<QuarnMove> GentleMove()
    {
        yield return GentleSearch();
    }

    private QuarnMove GentleSearch()
    {
        var candidates = new List<QuarnMove>();
        int sign = myTurn ? 1 : -1;
        var hands = MoverHands;
        var stacks = hands.Remain;
        int e = board.Score.empty;
        int n = board.Size;
        var empties = board.Empties;
        int best;

        if (e > n * n * 3 / 4)
        {
            var normal = hands.RemainNormal;
            var piece = hands[normal[randInt(normal.Length - 1, 0)]].Piece!;
            best = int.MinValue;
            foreach (var cell in empties)
                best = Try(cell, piece, sign, highest: true, best, candidates);
        }
        else
        {
            // Every other move a blunder in the middle game, one in four towards the end.
            bool worst = e > n * n / 2 ? randInt(1, 0) == 0 : randInt(3, 0) == 0;
            best = worst ? int.MaxValue : int.MinValue;
            foreach (var cell in empties)
                foreach (int s in stacks)
                    best = Try(cell, hands[s].Piece!, sign, !worst, best, candidates);
        }
        return candidates[randInt(candidates.Count - 1, 0)];
    }
}
