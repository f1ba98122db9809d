/*
 * Shows that the Strong level looks further ahead than one move. Each case replays a recorded
 * opening, proves by brute force that the candidates of the one-move lookahead all lose, and then
 * requires Strong's move to win. The replays leave five or six empty cells, few enough for brute
 * force.
 */
using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.Tests.Model.Search;

public class StrongVersusNormalTests
{
    // Matches on "Simple", the local side first, a move as piece@row-column ("J" a joker). In each,
    // every move the one-move lookahead may choose loses against best play, and one move wins.
    [Theory]
    [InlineData("1@10 11@22 0@32 -7@33 J@01 0@12 11@00 J@03 -23@02 1@13 -7@11")]
    [InlineData("0@03 -7@21 J@32 1@33 0@13 11@02 11@12 -23@23 1@10 0@20")]
    [InlineData("11@32 0@30 -7@02 -7@31 0@22 11@13 0@00 0@10 J@33 -23@03")]
    [InlineData("1@33 1@01 -7@13 0@11 11@03 -23@12 1@22 1@21 0@32 11@02 -23@10")]
    [InlineData("11@23 1@13 J@31 11@32 1@30 J@33 -23@00 -7@21 0@03 0@01 0@11")]
    public void Strong_finds_the_winning_reply_the_one_move_lookahead_misses(string moves)
    {
        var g = Replay(moves);
        foreach (var ((y, x, stack), _) in NormalChoices(g))
        {
            var after = new QuarnGame(g);
            after.Move(new Position(y, x), Hands(after)[stack].Piece!);
            // BruteForce gives the lead of the side to move, here the opponent, so a positive
            // value means the candidate loses. After Strong's move the sign must be negative.
            Assert.True(Solver.BruteForce(after) > 0, $"The one-move choice {stack}@{y}{x} does not lose.");
        }

        QuarnGame.SeedRandom(1);
        var settings = ComputerSearchTests.Quick with { StrongTime = TimeSpan.FromMilliseconds(100) };
        using var strong = new ComputerSearch(ComputerLevel.Strong, settings);
        var move = ComputerSearchTests.Think(strong, g);
        g.Move(move);
        Assert.True(Solver.BruteForce(g) < 0, "Strong's move does not win.");
    }

    private static QuarnHands Hands(QuarnGame g) => g.myTurn ? g.myHands : g.opHands;

    private static QuarnGame Replay(string moves)
    {
        var g = new QuarnGame(0, true);
        foreach (var m in moves.Split(' '))
        {
            // "-7@31" splits into piece "-7" and place "31", row 3 and column 1.
            var (piece, at) = (m[..m.IndexOf('@')], m[(m.IndexOf('@') + 1)..]);
            var hands = Hands(g);
            // A joker also has score 0, so it is excluded when a number is sought; otherwise "0"
            // could pick the joker. First throws if no stack matches.
            int stack = Enumerable.Range(0, hands.Length).First(k =>
                piece == "J" ? hands[k].Piece!.Joker : !hands[k].Piece!.Joker && hands[k].Piece!.Score.ToString() == piece);
            g.Move(new Position(at[0] - '0', at[1] - '0'), hands[stack].Piece!);
        }
        return g;
    }

    // The moves the one-move lookahead keeps as its best candidates.
    private static IEnumerable<KeyValuePair<(int y, int x, int stack), int>> NormalChoices(QuarnGame g)
    {
        var values = ComputerTests.Values(g);
        int best = values.Values.Max();
        // Ties are all kept, so every equally rated candidate has to be shown losing.
        return values.Where(v => v.Value == best);
    }
}
