using System.Diagnostics;

namespace Quarn.Model.Search;

/// <summary>
/// Iterative-deepening alpha-beta over placements, with the one-move lead as the evaluation
/// and the move order, a transposition table, and an exact solve once a full-depth iteration fits.
/// One instance per thinking side; not shared between threads.
/// </summary>
public sealed class AlphaBeta
{
    private const int Infinity = 1_000_000;
    private const int MaxMoves = 25 * SearchPosition.MaxStacks;
    private const int MaxPly = 26;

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
    public SearchResult Run(SearchPosition root, SearchLimits limits, Random random, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(random);
        position = root;
        cancel = token;
        nodes = 0;
        nextCheck = 1024;
        aborted = false;
        table.NewSearch();
        bounded = root.Empties > limits.PerfectEmpties;
        nodeLimit = bounded && limits.Nodes is long n ? n : long.MaxValue;
        deadline = bounded && limits.Time is TimeSpan t
            ? Stopwatch.GetTimestamp() + (long)(t.TotalSeconds * Stopwatch.Frequency)
            : long.MaxValue;

        var moves = moveBuffer[0];
        var scores = scoreBuffer[0];
        int count = Generate(moves);
        if (count == 0)
            return new SearchResult(-1, -1, root.Lead, 0, true, 0);
        for (int i = 0; i < count; i++)
        {
            root.Make(moves[i] >> 3, moves[i] & 7);
            scores[i] = -root.Lead;
            root.Unmake();
        }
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
            int alpha = -Infinity, iterationBest = -1;
            for (int i = 0; i < count; i++)
            {
                root.Make(moves[i] >> 3, moves[i] & 7);
                int v = -Negamax(depth - 1, -Infinity, -alpha, 1);
                root.Unmake();
                if (aborted)
                    break;
                if (v > alpha)
                {
                    alpha = v;
                    iterationBest = i;
                }
            }
            if (aborted)
                break;
            best = moves[iterationBest];
            bestValue = alpha;
            depthDone = depth;
            exact = depth >= root.Empties;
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
            return p.Lead;
        if (nodes >= nextCheck)
        {
            nextCheck = nodes + 1024;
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

        var moves = moveBuffer[ply];
        var scores = scoreBuffer[ply];
        int count = Generate(moves);
        if (count == 0)
            return p.Lead;

        if (depth == 1)
        {
            // The last ply needs no recursion: the best lead after one placement.
            int bestLead = -Infinity;
            for (int i = 0; i < count; i++)
            {
                p.Make(moves[i] >> 3, moves[i] & 7);
                int v = -p.Lead;
                p.Unmake();
                if (v > bestLead)
                    bestLead = v;
            }
            nodes += count;
            return bestLead;
        }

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

        for (int i = 0; i < count; i++)
        {
            p.Make(moves[i] >> 3, moves[i] & 7);
            scores[i] = moves[i] == ttMove ? Infinity : -p.Lead;
            p.Unmake();
        }
        SortDescending(moves, scores, 0, count);

        int alpha0 = alpha, best = -Infinity, bestMove = -1;
        for (int i = 0; i < count; i++)
        {
            p.Make(moves[i] >> 3, moves[i] & 7);
            int v = -Negamax(depth - 1, -beta, -alpha, ply + 1);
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

    // Moves as cell × 8 + stack, cells row by row, stacks ascending.
    private int Generate(int[] moves)
    {
        var p = position;
        int n = 0;
        for (int c = 0; c < p.CellCount; c++)
        {
            if (!p.IsEmpty(c))
                continue;
            for (int k = 0; k < p.StackCount; k++)
                if (p.Holds(k))
                    moves[n++] = c << 3 | k;
        }
        return n;
    }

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
