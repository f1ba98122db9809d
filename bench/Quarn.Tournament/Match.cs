/*
 * Plays a game to its end by letting the two searchers think in turn, polling each until its move
 * is ready, and records the thinking times by level and board size.
 */
using System.Collections.Concurrent;
using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.Tournament;

internal static class Match
{
    /// <summary>Plays one game, A on the local side; gives A's final lead.</summary>
    public static int Play(int stage, (ComputerSearch First, ComputerSearch Second) a,
        (ComputerSearch First, ComputerSearch Second) b, bool aFirst, int seed,
        ConcurrentDictionary<(ComputerLevel, int), ConcurrentBag<double>> times)
    {
        QuarnGame.SeedRandom(seed);
        var g = new QuarnGame(stage, aFirst);
        // A level's pair may be passed for both sides; First and Second keep them from sharing a
        // searcher.
        var sa = a.First;
        var sb = b.Second;
        int size = g.board.Size;
        while (!g.Closed)
        {
            var s = g.myTurn ? sa : sb;
            s.Start(g);
            while (!s.Poll())
                Thread.Sleep(1);
            times.GetOrAdd((s.Level, size), _ => []).Add(s.ThinkTime.TotalMilliseconds);
            g.Move(s.Move!);
        }
        return g.Result;
    }
}
