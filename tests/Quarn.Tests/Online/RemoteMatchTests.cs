/*
 * Plays a random-room match and its rematch between two in-memory sides and checks that both ends
 * agree. The sides join one after the other, play to the end, negotiate, then play again with the
 * first move passed over. Each stage waits with Until, since a change on one side reaches the
 * other only after further steps. The ticket settlement is checked last, against balances read
 * between the two matches.
 */
using Quarn.Model;
using Quarn.App;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Online;

namespace Quarn.Tests.Online;

public class RemoteMatchTests
{
    /// <summary>
    /// Compares the logs move by move and then the scores crosswise, since my score on one side is
    /// the opponent's on the other.
    /// </summary>
    private static void AssertSameMatch(OnlineSide a, OnlineSide b)
    {
        var qa = a.Quarn!;
        var qb = b.Quarn!;
        Assert.Equal(qa.playlog.Count, qb.playlog.Count);
        for (int i = 0; i < qa.playlog.Count; i++)
        {
            var ma = qa.playlog.log[i];
            var mb = qb.playlog.log[i];
            Assert.Equal((ma.pos.y, ma.pos.x, ma.piece.Score, ma.piece.Joker), (mb.pos.y, mb.pos.x, mb.piece.Score, mb.piece.Joker));
            // Each side sees itself as Player1, so the same piece carries opposite flags in the
            // two logs.
            Assert.NotEqual(ma.piece.Player1, mb.piece.Player1);
        }
        Assert.Equal(qa.Score.myScore, qb.Score.opScore);
        Assert.Equal(qa.Score.opScore, qb.Score.myScore);
    }

    [Fact]
    public void Random_room_match_plays_to_the_end_on_both_sides_and_a_rematch_passes_the_first_move()
    {
        using var p = new OnlinePair();
        p.A.Start();
        // A must be settled in its room before B starts, which makes A the master and B the guest.
        Assert.True(p.Until(() => p.A.Online.State == Phase.Living));
        p.B.Start();
        Assert.True(p.Until(() => p.A.Status == Status.Started && p.B.Status == Status.Started && !p.A.Online.waitJoin));
        Assert.Equal(p.A.Online.room!.Name, p.B.Online.room!.Name);
        // Both asked to move first; the guest takes the master's choice's opposite.
        Assert.True(p.A.Quarn!.MyFirst);
        Assert.False(p.B.Quarn!.MyFirst);
        Assert.Equal(p.B.preferences.UserID, p.A.Quarn.opponent.UserID);
        Assert.Equal("Bob", p.A.Quarn.opponent.Name);

        Assert.True(p.PlayToEnd());
        AssertSameMatch(p.A, p.B);
        Assert.True(p.Until(() => p.A.Negotiation is not null && p.B.Negotiation is not null));
        Assert.Equal(1, p.A.Online.rematchCount);
        // Read after the first match's negotiation has appeared, so the later difference covers
        // the second settlement alone.
        int coinsA = p.A.preferences.coin, coinsB = p.B.preferences.coin;

        p.A.Negotiation!.onSelect(true);
        p.B.Negotiation!.onSelect(true);
        Assert.True(p.Until(() => p.A.Negotiation.Finished && p.B.Negotiation.Finished, 90));
        Assert.True(p.A.Negotiation.Rematched);
        Assert.True(p.B.Negotiation.Rematched);
        Assert.True(p.Until(() => p.A.Status == Status.Started && p.B.Status == Status.Started));
        Assert.False(p.A.Quarn.MyFirst);
        Assert.True(p.B.Quarn.MyFirst);
        Assert.Equal(0, p.A.Quarn.playlog.Count);

        Assert.True(p.PlayToEnd());
        AssertSameMatch(p.A, p.B);
        Assert.True(p.Until(() => p.A.Online.rematchCount == 2 && p.B.Online.rematchCount == 2));
        // Negotiation is now the second match's. Net is a cost in tickets of 10 coins each, so
        // adding it back gives the earlier balance: with Net 1, 90 + 10 = 100.
        Assert.Equal(coinsA, p.A.preferences.coin + 10 * p.A.Negotiation!.Net);
        Assert.Equal(coinsB, p.B.preferences.coin + 10 * p.B.Negotiation!.Net);
    }
}
