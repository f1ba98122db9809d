using System.Diagnostics;

namespace Quarn.Model.Search;

/// <summary>
/// Iterative-deepening alpha-beta over placements: the lead plus the worth of the pieces still in
/// hand as the evaluation, the one-move lead as the move order, a transposition table, and a solve
/// to the full board once such an iteration fits.
/// One instance per thinking side; not shared between threads.
/// </summary>
public sealed class AlphaBeta
{
    private const int Infinity = 1_000_000;
    private const int MaxMoves = 25 * SearchPosition.MaxStacks;
    private const int MaxPly = 26;

    // Nodes between looks at the clock and the cancel flag: well under a millisecond.
    private const int CheckEvery = 128;

    private readonly TranspositionTable table;
    private readonly int[][] moveBuffer = new int[MaxPly][];
    private readonly int[][] scoreBuffer = new int[MaxPly][];

    private SearchPosition position = null!;
    private long nodes;
    private long nodeLimit;
    private long nextCheck;
    private long deadline;
    private bool bounded;
    private bool aborted;
    private CancellationToken cancel;

    public AlphaBeta(int tableBits = 20)
    {
        table = new TranspositionTable(tableBits);
        for (int i = 0; i < MaxPly; i++)
        {
            moveBuffer[i] = new int[MaxMoves];
            scoreBuffer[i] = new int[MaxMoves];
        }
    }

    /// <summary>Searches the side to move's best placement. The position is left as it was given.</summary>
    /// <param name="started">The clock reading the time budget counts from; now when 0.</param>
    public SearchResult Run(SearchPosition root, SearchLimits limits, Random random, CancellationToken token = default, long started = 0)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(random);
        position = root;
        cancel = token;
        nodes = 0;
        nextCheck = CheckEvery;
        aborted = false;
        table.NewSearch();
        bounded = root.Empties > limits.PerfectEmpties;
        nodeLimit = bounded && limits.Nodes is long n ? n : long.MaxValue;
        deadline = bounded && limits.Time is TimeSpan t
            ? (started == 0 ? Stopwatch.GetTimestamp() : started) + (long)(t.TotalSeconds * Stopwatch.Frequency)
            : long.MaxValue;

        var moves = moveBuffer[0];
        var scores = scoreBuffer[0];
        int count = root.ScoreMoves(moves, scores);
        if (count == 0)
            return new SearchResult(-1, -1, root.Lead, 0, true, 0);
        // Equal moves in a random order, so that ties go to any of them.
        for (int i = count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (moves[i], moves[j]) = (moves[j], moves[i]);
            (scores[i], scores[j]) = (scores[j], scores[i]);
        }
        SortDescending(moves, scores, 0, count);
        nodes = count;

        int best = moves[0], bestValue = scores[0], depthDone = 1;
        bool exact = root.Empties <= 1;
        for (int depth = 2; depth <= root.Empties && !exact; depth++)
        {
            // The last iteration only needs the outcome unless the margin is wanted: a window
            // around a draw proves a win, a draw or a loss far faster than the exact lead.
            bool outcomeOnly = depth >= root.Empties && root.Empties > limits.MarginEmpties;
            int alpha = outcomeOnly ? -1 : -Infinity, iterationBest = -1;
            int rootBeta = outcomeOnly ? 1 : Infinity;
            for (int i = 0; i < count; i++)
            {
                root.Make(moves[i] >> 3, moves[i] & 7);
                int v;
                if (i == 0)
                    v = -Negamax(depth - 1, -rootBeta, -alpha, 1);
                else
                {
                    v = -Negamax(depth - 1, -alpha - 1, -alpha, 1);
                    if (v > alpha && v < rootBeta && !aborted)
                        v = -Negamax(depth - 1, -rootBeta, -alpha, 1);
                }
                root.Unmake();
                if (aborted)
                    break;
                if (v > alpha || iterationBest < 0)
                {
                    alpha = Math.Max(alpha, v);
                    iterationBest = i;
                    if (v >= rootBeta)
                        break;
                }
            }
            if (aborted)
                break;
            best = moves[iterationBest];
            bestValue = alpha;
            depthDone = depth;
            exact = depth >= root.Empties;
            if (outcomeOnly)
                bestValue = Math.Sign(bestValue);
            // The best so far goes first in the next iteration; the rest keep their order.
            int m = moves[iterationBest];
            Array.Copy(moves, 0, moves, 1, iterationBest);
            moves[0] = m;
        }
        return new SearchResult(best >> 3, best & 7, bestValue, depthDone, exact, nodes);
    }

    private int Negamax(int depth, int alpha, int beta, int ply)
    {
        var p = position;
        nodes++;
        int empties = p.Empties;
        if (empties == 0 || depth == 0)
            return p.Eval;
        if (nodes >= nextCheck)
        {
            nextCheck = nodes + CheckEvery;
            if (OutOfBudget())
                aborted = true;
        }
        if (aborted || nodes > nodeLimit)
        {
            aborted = true;
            return 0;
        }
        if (depth > empties)
            depth = empties;

        if (depth == 1)
        {
            // The last ply needs no recursion: the best lead after one placement.
            return p.BestLeadAfterOneMove(beta);
        }

        var moves = moveBuffer[ply];
        var scores = scoreBuffer[ply];
        ulong key = p.Key;
        int ttMove = -1;
        if (table.Probe(key, out int ttValue, out int ttDepth, out byte flag, out ttMove) && ttDepth >= depth)
        {
            if (flag == TranspositionTable.Exact)
                return ttValue;
            if (flag == TranspositionTable.Lower && ttValue >= beta)
                return ttValue;
            if (flag == TranspositionTable.Upper && ttValue <= alpha)
                return ttValue;
        }

        int count = p.ScoreMoves(moves, scores);
        if (count == 0)
            return p.Eval;
        for (int i = 0; i < count; i++)
            if (moves[i] == ttMove)
                scores[i] = Infinity;
        SortDescending(moves, scores, 0, count);

        int alpha0 = alpha, best = -Infinity, bestMove = -1;
        for (int i = 0; i < count; i++)
        {
            p.Make(moves[i] >> 3, moves[i] & 7);
            int v;
            if (i == 0)
                v = -Negamax(depth - 1, -beta, -alpha, ply + 1);
            else
            {
                // The first move is likely best: prove the others worse with a null window.
                v = -Negamax(depth - 1, -alpha - 1, -alpha, ply + 1);
                if (v > alpha && v < beta && !aborted)
                    v = -Negamax(depth - 1, -beta, -alpha, ply + 1);
            }
            p.Unmake();
            if (aborted)
                return 0;
            if (v > best)
            {
                best = v;
                bestMove = moves[i];
                if (v > alpha)
                {
                    alpha = v;
                    if (alpha >= beta)
                        break;
                }
            }
        }
        byte f = best <= alpha0 ? TranspositionTable.Upper : best >= beta ? TranspositionTable.Lower : TranspositionTable.Exact;
        table.Store(key, best, depth, f, bestMove);
        return best;
    }

    private bool OutOfBudget() => cancel.IsCancellationRequested || Stopwatch.GetTimestamp() > deadline;

    // Insertion sort: stable, and the lists are short.
    private static void SortDescending(int[] moves, int[] scores, int from, int to)
    {
        for (int i = from + 1; i < to; i++)
        {
            int m = moves[i], s = scores[i], j = i - 1;
            while (j >= from && scores[j] < s)
            {
                moves[j + 1] = moves[j];
                scores[j + 1] = scores[j];
                j--;
            }
            moves[j + 1] = m;
            scores[j + 1] = s;
        }
    }
}
