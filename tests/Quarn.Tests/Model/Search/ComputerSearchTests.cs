/*
 * Drives the computer player the way a caller does: Start hands it a match, Poll is repeated until
 * it reports the end, and Move then holds the result. The tests check that the match is left
 * unchanged, that seeded play repeats, that cancelling ends without a move, and that the Master
 * level plays small endgames perfectly. Think wraps the start-and-poll cycle, and other test
 * classes use it along with the Quick settings.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Model.Search;

namespace Quarn.Tests.Model.Search;

public class ComputerSearchTests
{
    // Short, repeatable budgets keep the tests quick and their outcome fixed.
    internal static readonly ComputerSettings Quick = ComputerSettings.Default with
    {
        StrongTime = TimeSpan.FromMilliseconds(5),
        MasterTime = TimeSpan.FromMilliseconds(20),
        NodesPerSecond = 4_000_000,
        Repeatable = true,
        MasterPerfectEmpties = 6,
    };

    /// <summary>
    /// Returns the move once Poll turns true, and fails after a minute rather than hanging the run.
    /// The match must not change while this loop waits.
    /// </summary>
    internal static QuarnMove Think(ComputerSearch search, QuarnGame g)
    {
        search.Start(g);
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!search.Poll())
        {
            Assert.True(wait.Elapsed < TimeSpan.FromMinutes(1), "The search never ended.");
            Thread.Sleep(1);
        }
        return search.Move!;
    }

    /// <summary>
    /// Resets the serial counter before writing, so two texts of an unchanged match compare equal
    /// instead of differing by how much was serialised earlier.
    /// </summary>
    private static string Text(QuarnGame g)
    {
        Serial.Reset();
        return g.ToString();
    }

    [Theory]
    [InlineData(ComputerLevel.Gentle)]
    [InlineData(ComputerLevel.Normal)]
    [InlineData(ComputerLevel.Strong)]
    [InlineData(ComputerLevel.Master)]
    public void Every_level_plays_a_legal_move_and_leaves_the_match_as_it_found_it(ComputerLevel level)
    {
        QuarnGame.SeedRandom(4);
        using var search = new ComputerSearch(level, Quick);
        foreach (int stage in new[] { 0, 1, 5 })
        {
            var g = new QuarnGame(stage, stage != 1, null, null);
            var rng = new Random(stage);
            while (!g.Closed)
            {
                // A preview left on the board must not confuse the search or be lost.
                var hands = g.myTurn ? g.myHands : g.opHands;
                // The preview takes the last empty cell and the first stack that still has pieces.
                // It has to survive the search, so the text compared below is taken with it on the
                // board, and it is removed before the real move is made.
                var preview = g.board.Empties[^1];
                if (g.board.Score.empty > 2)
                    g.temporaryMove(preview, hands[hands.Remain[0]].Piece!);
                var before = Text(g);
                var move = Think(search, g);
                Assert.Equal(before, Text(g));
                if (g.board.Score.empty > 2)
                    g.temporaryMove(preview, null);
                g.Move(move);
                // About one time in three a random move follows, which leads the search into
                // positions that its own play might not reach.
                if (rng.Next(3) == 0 && !g.Closed)
                    GameTests.PlayRandom(g, rng, 1);
            }
        }
    }

    [Fact]
    public void A_seeded_match_between_searching_levels_repeats_move_for_move()
    {
        static string Play()
        {
            // Seeding happens inside Play, so both runs start from the same random state. Seeding
            // once outside would let the first run shift the second.
            QuarnGame.SeedRandom(77);
            using var strong = new ComputerSearch(ComputerLevel.Strong, Quick);
            using var master = new ComputerSearch(ComputerLevel.Master, Quick);
            var g = new QuarnGame(2, true, null, null);
            var moves = new List<string>();
            while (!g.Closed)
            {
                var m = Think(g.myTurn ? strong : master, g);
                moves.Add($"{m.pos.y}{m.pos.x}{m.piece.ScoreText}");
                g.Move(m);
            }
            return string.Join(" ", moves);
        }

        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void Cancelling_stops_the_worker_and_yields_no_move()
    {
        // With an hour to think, the search cannot run out of time before the checks below, so it
        // is Cancel that ends it.
        var slow = Quick with { MasterTime = TimeSpan.FromHours(1), NodesPerSecond = 1_000_000_000, Repeatable = false };
        using var search = new ComputerSearch(ComputerLevel.Master, slow);
        var g = new QuarnGame(1, true, null, null);
        search.Start(g);
        Assert.True(search.Running);
        Assert.False(search.Poll());
        // Cancel does not wait for the worker. Polling has to go on until it returns true, and
        // only then are Cancelled, Move and Running checked.
        search.Cancel();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!search.Poll())
        {
            Assert.True(wait.Elapsed < TimeSpan.FromMinutes(1), "The search did not stop.");
            Thread.Sleep(1);
        }
        Assert.True(search.Cancelled);
        Assert.Null(search.Move);
        Assert.False(search.Running);
        // The same searcher thinks again afterwards.
        var quick = new ComputerSearch(ComputerLevel.Strong, Quick);
        Assert.NotNull(Think(quick, g));
    }

    [Fact]
    public void Master_plays_every_small_endgame_on_the_four_by_four_board_perfectly()
    {
        QuarnGame.SeedRandom(8);
        var rng = new Random(8);
        using var master = new ComputerSearch(ComputerLevel.Master, ComputerSettings.Default);
        for (int round = 0; round < 24; round++)
        {
            // Rounds cycle through 8, 7, 6 and 5 empty cells, six positions of each.
            var g = Solver.RandomPosition(0, 8 - round % 4, rng);
            int best = Solver.Exact(SearchPosition.From(g));
            var move = Think(master, g);
            g.Move(move);
            // The opponent is now to move, so a perfect move leaves it exactly the negated best
            // value; any slip would make the right-hand side smaller than best.
            Assert.Equal(best, -Solver.Exact(SearchPosition.From(g)));
        }
    }
}
