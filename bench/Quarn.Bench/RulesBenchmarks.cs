using BenchmarkDotNet.Attributes;
using Quarn.Model;

namespace Quarn.Bench;

/// <summary>
/// The computer's search on a 5x5 middle-game position, against the obvious search that
/// copies the match for every trial instead of previewing on the live one.
/// </summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private QuarnGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        // "Donuts" after eight moves: 16 empty cells, inside the middle-game band.
        game = new QuarnGame(1, true, null, null);
        var rng = new Random(2024);
        for (int i = 0; i < 8; i++)
        {
            var hands = game.myTurn ? game.myHands : game.opHands;
            var remain = hands.Remain;
            var empties = game.board.Empties;
            game.Move(empties[rng.Next(empties.Length)], hands[remain[rng.Next(remain.Length)]].Piece!);
        }
        QuarnGame.SeedRandom(7);
    }

    [Benchmark(Baseline = true)]
    public QuarnMove CopyPerTrialSearch()
    {
        var hands = game.myTurn ? game.myHands : game.opHands;
        int sign = game.myTurn ? 1 : -1;
        QuarnMove? best = null;
        int bestValue = int.MinValue;
        foreach (var cell in game.board.Empties)
            foreach (int s in hands.Remain)
            {
                var trial = new QuarnGame(game);
                trial.Move(cell, hands[s].Piece!);
                int v = trial.Evaluate * sign;
                if (v > bestValue)
                {
                    bestValue = v;
                    best = new QuarnMove(cell, hands[s].Piece!);
                }
            }
        return best!;
    }

    [Benchmark]
    public QuarnMove OptimalMove()
    {
        var routine = game.OptimalMove();
        routine.MoveNext();
        return routine.Current;
    }
}
