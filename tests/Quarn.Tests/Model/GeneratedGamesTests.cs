/*
 * Plays random matches on every preset stage and checks the running state against slower,
 * independent calculations. After each ply the totals are compared with Recount, the board with
 * Replay, and the cells with CheckInvariants. Previews and computer searches are mixed in and must
 * leave no trace. Once the board is full, the test jumps around the log, sends the match through
 * its text form, and goes back to the start and to the end again.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Tests.Record;

namespace Quarn.Tests.Model;

/// <summary>Seeded random legal matches on every stage, checked after every move.</summary>
public class GeneratedGamesTests
{
    private const int GamesPerStage = 12;

    public static TheoryData<int> Stages => new(Enumerable.Range(0, QuarnStage.Presets.Length));

    private static string Text(object record)
    {
        Serial.Reset();
        return record.ToString()!;
    }

    /// <summary>
    /// Adds up the totals cell by cell without reading the board's own Score. The empty test and
    /// the piece test are separate because a previewed cell counts in both. A joker adds 0.
    /// </summary>
    private static Score Recount(QuarnBoard b)
    {
        var s = new Score();
        for (int y = 0; y < b.Size; y++)
            for (int x = 0; x < b.Size; x++)
            {
                var c = b[y, x];
                if (!c.stone && c.empty)
                    s.empty++;
                if (c.piece is null)
                    continue;
                int v = c.joker ? 0 : c.score;
                if (c.piece.Player1)
                    s.myScore += v;
                else
                    s.opScore += v;
            }
        return s;
    }

    /// <summary>
    /// Holds after every ply: a stone carries no piece, a joker scores 0, and a cell without a
    /// piece has no leftover score or joker mark.
    /// </summary>
    private static void CheckInvariants(QuarnBoard b)
    {
        foreach (var c in b.matrix)
        {
            if (c.stone)
                Assert.Null(c.piece);
            if (c.joker)
                Assert.Equal(0, c.score);
            if (c.piece is null)
                Assert.True(c.score == 0 && !c.joker);
        }
    }

    /// <summary>The applied moves replayed on a fresh board of the stage.</summary>
    private static QuarnBoard Replay(QuarnGame g)
    {
        var b = new QuarnBoard(g.Stage.size, g.Stage.stones);
        // The log indexer starts at 1, and the loop stops at Turn, so moves that were stepped back
        // over are left out.
        for (int i = 1; i <= g.Turn; i++)
            b.PutPiece(g.playlog[i]!.pos, g.playlog[i]!.piece, false);
        return b;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Random_matches_keep_their_totals_undo_cleanly_and_round_trip(int stage)
    {
        for (int seed = 0; seed < GamesPerStage; seed++)
        {
            // There are fewer than 1000 seeds per stage, so no two matches share a generator seed.
            var rng = new Random(stage * 1000 + seed);
            QuarnGame.SeedRandom(seed);
            // Brackets, braces, a quote and a colon in the name make the text form carry
            // characters that could be confused with its own markup.
            var g = new QuarnGame(stage, rng.Next(2) == 0, null, new QuarnPlayer(Ptype.FaceToFace, "p<{\"}>:" + seed));
            var startBoard = Text(g.board);
            int cells = g.Score.empty;

            while (g.board.Score.empty > 0)
            {
                // These are read once per ply and used again for the real move below, which works
                // only because the preview and the search restore the match.
                var hands = g.myTurn ? g.myHands : g.opHands;
                var empties = g.board.Empties;
                var remain = hands.Remain;

                if (rng.Next(4) == 0)
                {
                    // A preview and its take-back leave no trace.
                    var before = Text(g);
                    var at = empties[rng.Next(empties.Length)];
                    g.temporaryMove(at, hands[remain[rng.Next(remain.Length)]].Piece!);
                    Assert.Equal(Recount(g.board), g.Score);
                    g.temporaryMove(at, null);
                    Assert.Equal(before, Text(g));
                }

                if (rng.Next(3) == 0)
                {
                    // The computer's search looks without touching.
                    var before = Text(g);
                    var routine = g.OptimalMove();
                    // One MoveNext is enough to get the move, so the match must already be
                    // restored when the move is yielded.
                    routine.MoveNext();
                    Assert.Equal(before, Text(g));
                    // Only with at most half of all squares empty (12 of 25 on a 5 by 5 board) is
                    // the chosen move required to be a best one.
                    if (g.board.Score.empty <= g.board.Size * g.board.Size / 2)
                        CheckBest(g, routine.Current);
                }

                g.Move(empties[rng.Next(empties.Length)], hands[remain[rng.Next(remain.Length)]].Piece!);
                Assert.Equal(Recount(g.board), g.board.Score);
                // The board is updated in place ply by ply; replaying the log on a fresh board
                // must give the same text.
                Assert.Equal(Text(Replay(g)), Text(g.board));
                CheckInvariants(g.board);
            }

            Assert.True(g.Closed);
            Assert.Equal(cells, g.playlog.Count);
            Assert.Equal(g.Evaluate, g.Result);
            var end = Text(g);

            for (int k = 0; k < 4; k++)
            {
                // Next excludes its upper bound, so the + 1 lets the final step be drawn as well
                // as the start.
                g.pointMove(rng.Next(g.playlog.Count + 1));
                Assert.True(g.Closed);
                Assert.Equal(Recount(g.board), g.Score);
                var text = Text(g);
                // Building the reference text draws on Serial too, so it has to start from the
                // same state as the dump above.
                Serial.Reset();
                Assert.Equal(ReferenceText.Of(g), text);
                var read = new QuarnGame(text);
                Assert.Equal(text, Text(read));
                Assert.Equal(g.Score, read.Score);
            }

            g.firstMove();
            Assert.Equal(startBoard, Text(g.board));
            Assert.Equal(QuarnStage.Presets[stage].myHands!.Stock, g.myHands.Stock);
            Assert.Equal(Text(new QuarnHands(QuarnStage.Presets[stage].opHands)), Text(g.opHands));
            g.lastMove();
            Assert.Equal(end, Text(g));
        }
    }

    /// <summary>
    /// Tries every cell and stack on a copy and requires the chosen move to reach the highest lead
    /// for the mover. Should the choice match no trial, value stays int.MinValue and the check
    /// fails. A move holds its own copy of a piece, so the == must compare by value.
    /// </summary>
    private static void CheckBest(QuarnGame g, QuarnMove chosen)
    {
        var hands = g.myTurn ? g.myHands : g.opHands;
        int sign = g.myTurn ? 1 : -1;
        int best = int.MinValue, value = int.MinValue;
        foreach (var cell in g.board.Empties)
            foreach (int s in hands.Remain)
            {
                var c = new QuarnGame(g);
                c.Move(cell, hands[s].Piece!);
                int v = c.Evaluate * sign;
                best = Math.Max(best, v);
                if (cell.y == chosen.pos.y && cell.x == chosen.pos.x && hands[s].Piece == chosen.piece)
                    value = v;
            }
        Assert.Equal(best, value);
    }
}
