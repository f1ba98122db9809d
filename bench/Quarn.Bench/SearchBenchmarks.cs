using BenchmarkDotNet.Attributes;
using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.Bench;

/// <summary>
/// One ply of trial placements on a 5x5 middle-game position: the match's own previews (the
/// one-move lookahead's way, the baseline), the packed position's place-and-take-back, and its
/// leads worked out without placing. The last line is a whole Strong-sized search by node count.
/// </summary>
[MemoryDiagnoser]
public class SearchBenchmarks
{
    private QuarnGame game = null!;
    private SearchPosition position = null!;
    private readonly int[] moves = new int[200];
    private readonly int[] leads = new int[200];
    private readonly AlphaBeta engine = new(18);

    [GlobalSetup]
    public void Setup()
    {
        game = new QuarnGame(1, true, null, null);
        var rng = new Random(2024);
        for (int i = 0; i < 8; i++)
        {
            var hands = game.myTurn ? game.myHands : game.opHands;
            var remain = hands.Remain;
            var empties = game.board.Empties;
            game.Move(empties[rng.Next(empties.Length)], hands[remain[rng.Next(remain.Length)]].Piece!);
        }
        position = SearchPosition.From(game);
    }

    [Benchmark(Baseline = true)]
    public int PreviewsOnTheMatch()
    {
        var hands = game.myTurn ? game.myHands : game.opHands;
        int best = int.MinValue;
        foreach (var cell in game.board.Empties)
            foreach (int s in hands.Remain)
            {
                game.temporaryMove(cell, hands[s].Piece!);
                best = Math.Max(best, game.Evaluate);
                game.temporaryMove(cell, null);
            }
        return best;
    }

    [Benchmark]
    public int PackedMakeAndUnmake()
    {
        int n = position.ScoreMoves(moves, leads);
        int best = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            position.Make(moves[i] >> 3, moves[i] & 7);
            best = Math.Max(best, -position.Lead);
            position.Unmake();
        }
        return best;
    }

    [Benchmark]
    public int PackedLeadsWithoutPlacing() => position.BestLeadAfterOneMove(int.MaxValue);

    [Benchmark]
    public SearchResult AlphaBetaTwoHundredThousandNodes() =>
        engine.Run(position, new SearchLimits(null, 200_000, 0, 0), new Random(1));
}
