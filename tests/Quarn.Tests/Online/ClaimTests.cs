/*
 * Plays matches between two sides on the in-memory room service and then takes one or both away.
 * Time is simulated: a side moves on only when it gets updates and the service's clock is
 * advanced, so a side left without frames counts as absent. MeetAndPlay brings a pair into a
 * running match, Wait lets one side sit alone, and Kill followed by Restart imitates a program
 * that dies and is opened again with its stored data. The tests then check who may claim, what is
 * recorded and whether the match can go on.
 */
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms.InMemory;
using Quarn.Rooms.Protocol;
using Quarn.Services;

namespace Quarn.Tests.Online;

/// <summary>The match whose opponent stays away longer than the room holds a player: claimed, waited for, or found over on return.</summary>
public class ClaimTests
{
    /// <summary>
    /// Converted from milliseconds to seconds, the unit in which Wait and the clock steps count.
    /// </summary>
    private const double Ttl = PlayOnline.playerTtl / 1000.0;

    /// <summary>
    /// Returns once both logs hold the given number of moves. Without that last wait a test could
    /// cut the connection while a move is still on its way, and the two sides would differ.
    /// </summary>
    private static void MeetAndPlay(OnlinePair p, int moves)
    {
        p.A.Start();
        p.B.Start();
        Assert.True(p.Until(() => p.A.Status == Status.Started && p.B.Status == Status.Started &&
                                  !p.A.Online.waitJoin && !p.B.Online.waitJoin));
        for (int i = 0; i < moves; i++)
        {
            // Whose turn comes first is not fixed, so the loop waits for either side and lets that
            // one play.
            Assert.True(p.Until(() => p.A.MyMove || p.B.MyMove));
            (p.A.MyMove ? p.A : p.B).PlayOne();
            p.Step(3);
        }
        Assert.True(p.Until(() => p.A.Quarn!.playlog.Count == moves && p.B.Quarn!.playlog.Count == moves));
    }

    /// <summary>Runs only <paramref name="side"/> (and the service's clock) for <paramref name="seconds"/>, in coarse frames.</summary>
    private static void Wait(OnlinePair p, OnlineSide side, double seconds)
    {
        // Clock and side move by the same half second, so the service's timeout and the side's own
        // count of the absence stay together.
        for (double t = 0; t < seconds; t += 0.5)
        {
            p.Time.Advance(TimeSpan.FromSeconds(0.5));
            side.Online.Update(0.5f);
        }
    }

    /// <summary>The side's program dies: its connection drops without a leave, and what it stored is what a restart finds.</summary>
    private static (QuarnGame Match, OnlineSide Old) Kill(OnlinePair p, OnlineSide side)
    {
        // The room is saved and the match written out as text before the connection drops, so the
        // restart sees the state from before the loss. The match is read back from that text
        // rather than shared with the old side.
        side.Online.savePreviousRoom();
        var saved = new QuarnGame(side.Quarn!.ToString());
        p.Service.Drop((InMemoryRoomClient)side.Online.Client);
        side.Dispose();
        return (saved, side);
    }

    private static OnlineSide Restart(OnlinePair p, (QuarnGame Match, OnlineSide Old) killed, int seed)
    {
        // The new side gets a new client but the old name, store and keys. The user ID and the
        // match are put back before the previous room is loaded, and connecting comes last, once
        // the side is known to be resumable.
        var old = killed.Old;
        var again = new OnlineSide(new InMemoryRoomClient(p.Service), old.preferences.myName ?? "", store: old.Store, keys: old.Keys,
            seed: seed, clock: p.Time);
        again.preferences.UserID = old.preferences.UserID;
        again.Quarn = killed.Match;
        again.Online.loadPreviousRoom();
        Assert.True(again.Online.resumable);
        again.Status = Status.Waiting;
        again.Online.NetConnect(true);
        return again;
    }

    [Fact]
    public void Keeping_on_waiting_lets_the_opponent_come_back_after_the_time_and_the_match_goes_on()
    {
        using var p = new OnlinePair();
        MeetAndPlay(p, 3);
        // Bob's connection drops; his program stays but gets no frames until he comes back.
        p.Service.Drop((InMemoryRoomClient)p.B.Online.Client);
        // Two seconds short of the limit the opponent is known to be lost, but no claim is offered
        // and Claim refuses. Three more seconds pass the limit by one.
        Wait(p, p.A, Ttl - 2);
        Assert.True(p.A.Online.lostOpp);
        Assert.False(p.A.Online.ClaimOffered);
        Assert.False(p.A.Online.Claim());
        Wait(p, p.A, 3);
        Assert.True(p.A.Online.ClaimOffered);

        // Declining withdraws the offer and starts the count again, while the side goes on waiting
        // for the opponent.
        p.A.Online.KeepWaiting();
        Assert.False(p.A.Online.ClaimOffered);
        Assert.True(p.A.Online.waitJoin);
        // Asked again after another full time.
        Wait(p, p.A, Ttl - 2);
        Assert.False(p.A.Online.ClaimOffered);
        Wait(p, p.A, 3);
        Assert.True(p.A.Online.ClaimOffered);
        p.A.Online.KeepWaiting();
        // The room no longer holds Bob: his rejoin is refused and he joins the room by name instead.
        Assert.True(p.Until(() => !p.A.Online.waitJoin && !p.B.Online.waitJoin && p.B.Online.inRoom, 30));
        Assert.True(p.PlayToEnd());
        Assert.Equal(p.A.Quarn!.playlog.Count, p.B.Quarn!.playlog.Count);
        // Each program sees itself as the local side, so one side's own score is the other's
        // opponent score.
        Assert.Equal(p.A.Quarn.Score.myScore, p.B.Quarn.Score.opScore);
        Assert.Equal((0, 0), (p.A.Claims, p.B.Claims));
        Assert.Empty(p.A.Messages);
        Assert.Empty(p.B.Messages);
    }

    [Fact]
    public void The_opponent_who_returns_after_a_claim_finds_the_match_ended_and_nothing_resumed()
    {
        using var p = new OnlinePair();
        MeetAndPlay(p, 2);
        var killed = Kill(p, p.B);
        Wait(p, p.A, Ttl + 1);
        // Read before the claim, because claiming settles the coins at once.
        int coins = p.A.preferences.coin;
        Assert.True(p.A.Online.Claim());
        // A second claim is refused, so the win is recorded and paid once.
        Assert.False(p.A.Online.Claim());
        Assert.Equal(1, p.A.Claims);
        Assert.True(p.A.Quarn!.Claimed);
        Assert.True(p.A.Quarn.MyWin);
        // A first match won: 3 tickets less the reward of 2.
        Assert.Equal(coins - (Cns.MatchCost - Cns.WinnerReward) * Cns.TicketRate, p.A.preferences.coin);
        Assert.StartsWith("Match claimed\n", Assert.Single(p.A.Messages));
        // Only the claimer gets frames here, as the other side has been disposed of.
        Assert.True(p.Until(() => p.A.Online.State == Phase.Disconnected, 10, p.A));
        Assert.Empty(p.Service.RoomNames(PlayOnline.version));
        // The stored room must be gone too, or a restart would try to resume a match that has
        // already been settled.
        Assert.False(p.A.Store.HasKey(PlayOnline.previousRoomPlayerPrefKey));

        using var bob = Restart(p, killed, seed: 7);
        Assert.True(p.Until(() => bob.Messages.Count > 0, 30, bob));
        var message = Assert.Single(bob.Messages);
        Assert.StartsWith("Match ended\n", message);
        Assert.EndsWith("\n(away)", message);
        Assert.True(p.Until(() => bob.Online.State == Phase.Disconnected, 10, bob));
        Assert.Equal(0, bob.Claims);
        Assert.NotEqual(Status.Started, bob.Status);
        // The returning side keeps its two moves on the board, but its opponent is set back to
        // face-to-face and its stored room and seat are deleted, so nothing is left to resume.
        Assert.Equal(2, bob.Quarn!.playlog.Count);
        Assert.Equal(Ptype.FaceToFace, bob.Quarn!.opponent.Type);
        Assert.False(bob.Store.HasKey(PlayOnline.previousRoomPlayerPrefKey));
        Assert.False(bob.Store.HasKey(PlayOnline.SeatPrefkey));
        Assert.Empty(p.Service.RoomNames(PlayOnline.version));
    }

    [Theory]
    [InlineData(20, true)]   // both back within the time: the room is made again and the match goes on
    [InlineData(200, false)] // both away too long: neither goes on, neither can claim
    public void Both_sides_restarting_resume_only_within_the_time(int awaySeconds, bool resumes)
    {
        using var p = new OnlinePair();
        MeetAndPlay(p, 3);
        var killedA = Kill(p, p.A);
        var killedB = Kill(p, p.B);
        // Neither side is running, so this moves just the service's clock on.
        p.Time.Advance(TimeSpan.FromSeconds(awaySeconds));
        using var alice = Restart(p, killedA, seed: 8);
        using var bob = Restart(p, killedB, seed: 9);
        if (resumes)
        {
            Assert.True(p.Until(() => alice.Status == Status.Started && bob.Status == Status.Started &&
                                      !alice.Online.waitJoin && !bob.Online.waitJoin, 60, alice, bob));
            // The condition also does the playing: at each check a side whose turn it is makes one
            // move, until both matches are closed.
            Assert.True(p.Until(() =>
            {
                foreach (var s in new[] { alice, bob })
                    if (s.MyMove) s.PlayOne();
                return alice.Quarn!.Closed && bob.Quarn!.Closed;
            }, 60, alice, bob));
            Assert.Equal(alice.Quarn!.playlog.Count, bob.Quarn!.playlog.Count);
            Assert.Empty(alice.Messages);
            Assert.Empty(bob.Messages);
        }
        else
        {
            Assert.True(p.Until(() => alice.Messages.Count > 0 && bob.Messages.Count > 0, 60, alice, bob));
            // With both away too long, neither has a better right to the win, so both get the same
            // ending and no claim is offered or counted.
            Assert.All(alice.Messages.Concat(bob.Messages), m => Assert.EndsWith("\n(away)", m));
            Assert.False(alice.Online.ClaimOffered || bob.Online.ClaimOffered);
        }
        Assert.Equal((0, 0), (alice.Claims, bob.Claims));
    }

    [Theory]
    [InlineData(true)]  // the byte 1, as a claimer writes it while it leaves
    [InlineData(false)] // the same key with another type is no claim
    public void An_opponents_claim_found_in_the_room_ends_the_match_with_nothing_recorded(bool claim)
    {
        using var p = new OnlinePair();
        MeetAndPlay(p, 2);
        // The same key is written as the byte 1 or as the text "1"; only the byte counts as a
        // claim.
        PropertyValue mark = claim ? (byte)1 : "1";
        // The mark goes on the claimer's own player while it is still in the room, and the steps
        // that follow give the other side time to read it.
        p.B.Online.myplayer!.SetProperties(new Dictionary<string, PropertyValue?>(StringComparer.Ordinal) { [QuarnRoomExtensions.PlayerClaimKey] = mark });
        p.Step(30);
        if (claim)
        {
            var message = Assert.Single(p.A.Messages);
            Assert.StartsWith("Match ended\n", message);
            Assert.EndsWith("\n(claimed)", message);
            Assert.True(p.Until(() => p.A.Online.State == Phase.Disconnected, 10, p.A));
            Assert.False(p.A.Online.resumable);
        }
        else
        {
            Assert.Empty(p.A.Messages);
            Assert.True(p.A.Online.inMatch);
        }
        Assert.Equal(0, p.A.Claims);
        // The match ends for this side without being closed or counted as its own claim, so no
        // result is made up from an unfinished board.
        Assert.False(p.A.Quarn!.Closed);
    }
}
