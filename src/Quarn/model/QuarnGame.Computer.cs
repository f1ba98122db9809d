namespace Quarn.Model;

public sealed partial class QuarnGame
{
    // One generator per thread: the game runs on the main thread, and tests on other
    // threads can seed their own without disturbing each other.
    [ThreadStatic]
    private static Random? s_random;

    /// <summary>
    /// The generator behind <see cref="randInt"/> on this thread. Seeded from the clock
    /// unless set (or seeded with <see cref="SeedRandom"/>), so a match can be replayed.
    /// </summary>
    public static Random RandomSource
    {
        get => s_random ??= new Random(unchecked((int)DateTime.UtcNow.Ticks));
        set => s_random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Restarts this thread's generator from <paramref name="seed"/>.</summary>
    public static void SeedRandom(int seed) => s_random = new Random(seed);

    /// <summary>A random integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int randInt(int max, int min)
    {
        if (max < 0)
            throw new ArgumentOutOfRangeException(nameof(max), max, "The bounds must not be negative.");
        if (min < 0)
            throw new ArgumentOutOfRangeException(nameof(min), min, "The bounds must not be negative.");
        if (max < min)
            throw new ArgumentOutOfRangeException(nameof(max), max, "The upper bound is below the lower bound.");
        long span = (long)max - min + 1;
        long r = RandomSource.NextInt64(span * 1000 - 1);
        return (int)(min + r % span);
    }

    /// <summary>
    /// The computer's move for the side to move, as a stepped routine: the first step
    /// searches and yields the move, the second finishes. The match is left as it was found.
    /// </summary>
    /// <exception cref="InvalidOperationException">The match is over (raised by the first step).</exception>
    public IEnumerator<QuarnMove> OptimalMove()
    {
        if (Closed)
            throw new InvalidOperationException("The match is over; there is no move to search for.");
        yield return Search();
    }

    private QuarnMove Search()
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
            bool highest = e <= n * n / 2 || randInt(20, 0) != 0;
            best = highest ? int.MinValue : int.MaxValue;
            foreach (var cell in empties)
                foreach (int s in stacks)
                    best = Try(cell, hands[s].Piece!, sign, highest, best, candidates);
        }
        return candidates[randInt(candidates.Count - 1, 0)];
    }

    private int Try(Position cell, QuarnPiece piece, int sign, bool highest, int best, List<QuarnMove> candidates)
    {
        temporaryMove(cell, piece);
        int v = Evaluate * sign;
        temporaryMove(cell, null);
        bool better = highest ? v > best : v < best;
        if (better)
        {
            candidates.Clear();
            candidates.Add(new QuarnMove(cell, piece));
            return v;
        }
        if (v == best)
            candidates.Add(new QuarnMove(cell, piece));
        return best;
    }
}
