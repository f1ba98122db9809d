/*
 * Follows a room from joining to closing: pairing, friend rooms, rematch answers and their ticket
 * cost, resignation, dropped connections, a restarted program and an unreachable service. Most
 * tests build an OnlinePair, bring both sides into a started match with Meet, then cause one event
 * and step until both sides have reacted. Which sides are passed to Step or Until matters, because
 * a side left out stands still and so plays the absent one. The last test uses a real client on a
 * loopback port instead of the in-memory service.
 */
using Quarn.Model;
using Quarn.App;
using Quarn.Services;
using Quarn.Storage;
using System.Net;
using System.Net.Sockets;
using Quarn.Online;
using Quarn.Rooms;
using Quarn.Rooms.InMemory;

namespace Quarn.Tests.Online;

public class RoomLifecycleTests
{
    /// <summary>
    /// Starts both sides before any step is taken and returns once both matches have started. It
    /// also waits for waitJoin to clear, because a started match alone does not show that both
    /// members are present.
    /// </summary>
    private static void Meet(OnlinePair p)
    {
        p.A.Start();
        p.B.Start();
        Assert.True(p.Until(() => p.A.Status == Status.Started && p.B.Status == Status.Started &&
                                  !p.A.Online.waitJoin && !p.B.Online.waitJoin));
    }

    [Fact]
    public void Two_seekers_starting_in_the_same_frame_meet_in_one_room()
    {
        using var p = new OnlinePair();
        Meet(p);
        Assert.Equal(p.A.Online.room!.Name, p.B.Online.room!.Name);
        // One name left in the service shows that neither side is waiting in a room of its own.
        Assert.Single(p.Service.RoomNames(PlayOnline.version));
    }

    [Fact]
    public void Friend_rooms_are_named_by_game_id_and_password_and_a_third_player_is_refused()
    {
        using var p = new OnlinePair(Ptype.Friend);
        Meet(p);
        Assert.Equal("Private-game-secret", p.A.Online.room!.Name);
        Assert.False(p.A.Online.room.IsVisible);
        using var third = new OnlineSide(new InMemoryRoomClient(p.Service), "Carol", Ptype.Friend, seed: 3);
        third.Start();
        // The third player gets 600 steps to get in, while the pair is stepped too so that a
        // wrongful join would show up in the player count.
        p.Step(60 * 10, p.A, p.B, third);
        Assert.False(third.Online.inRoom);
        // The refused player keeps waiting rather than giving up.
        Assert.True(third.Online.waitJoin);
        Assert.Equal(2, p.A.Online.PlayerCount);
        Assert.False(p.A.Online.waitJoin);
    }

    [Fact]
    public void A_rematch_refused_by_one_side_ends_both_with_the_review_offered()
    {
        using var p = new OnlinePair();
        Meet(p);
        Assert.True(p.PlayToEnd());
        Assert.True(p.Until(() => p.A.Negotiation is not null && p.B.Negotiation is not null));
        p.A.Negotiation!.onSelect(true);
        p.B.Negotiation!.onSelect(true);
        // The later answer replaces the earlier yes, and B's no is enough to end the negotiation
        // for A as well.
        p.B.Negotiation.onSelect(false);
        Assert.True(p.Until(() => p.A.Negotiation.Finished && p.B.Negotiation.Finished, 120));
        Assert.False(p.A.Negotiation.Rematched);
        Assert.StartsWith(Cns.S(Cns.Nam.EoMatches), p.B.Negotiation.EndMessage);
        Assert.True(p.Until(() => p.A.Online.State == Phase.Disconnected && p.B.Online.State == Phase.Disconnected));
        // Closing the connection leaves the match itself in the Started status.
        Assert.Equal(Status.Started, p.A.Status);
        Assert.Empty(p.Service.RoomNames(PlayOnline.version));
    }

    /// <summary>
    /// The net cost is the price minus the reward, in tickets. A first match won gives 3 - 2 = 1, a
    /// draw 3 - 1 = 2 and a loss 3 - 0 = 3; a rematch won gives 1 - 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1, 2)]  // first match won: cost 3, reward 2
    [InlineData(false, 0, 2, 1)]  // drawn: reward 1
    [InlineData(false, -1, 3, 0)] // lost
    [InlineData(true, 1, 0, 1)]   // a rematch won: cost 1, reward 1
    [InlineData(true, -1, 1, 0)]
    public void Settlement_of_first_matches_and_rematches(bool charged, int result, int net, int reward)
    {
        using var p = new OnlinePair();
        Meet(p);
        // False makes the settlement charge the first-match price, true the rematch price. It is
        // set before init, which reads it and leaves it true in both cases.
        p.A.Online.Charged = charged;
        // A finished match with the wanted result stands in for a played one.
        var q = Enumerable.Range(1, 500).Select(seed => Quarn.Tests.Storage.Fixtures.Match(0, null, seed, Ptype.Anyone))
            .First(g => Math.Sign(g.Evaluate) == result);
        // The finished match must be in place before the negotiation is built, since the
        // settlement depends on its result.
        p.A.Quarn = q;
        int coins = p.A.preferences.coin;
        var n = new ReMatchNegotiation(p.A.Online, p.A);
        n.init();
        Assert.Equal((net, reward), (n.Net, n.Reward));
        // Tickets are paid in coins at TicketRate each, so a net cost of 2 lowers the balance by
        // twice the rate.
        Assert.Equal(coins - net * Cns.TicketRate, p.A.preferences.coin);
        Assert.True(p.A.Online.Charged);
    }

    [Theory]
    [InlineData(0, "A rematch requires 1 ticket.", "\nYou have {0} tickets now.")]
    [InlineData(1, "再対局にはチケット1枚が必要。", "\nあなたのチケットは{0}枚になりました。")]
    public void Ticket_counts_in_the_rematch_texts_read_as_the_language_writes_them(int locale, string prompt, string balance)
    {
        using var p = new OnlinePair();
        Meet(p);
        // The language is chosen before init, which is where the prompt text is made.
        p.A.Services.Text.Locale = locale;
        p.A.Quarn = Quarn.Tests.Storage.Fixtures.Match(0, null, 1, Ptype.Anyone);
        p.A.Negotiating = true;
        var n = new ReMatchNegotiation(p.A.Online, p.A);
        n.init();
        Assert.Equal(prompt, n.promptText);
        // Taken after init, so the settlement is already deducted; integer division drops coins
        // that do not make up a whole ticket.
        int tickets = p.A.preferences.coin / Cns.TicketRate;
        // Bob never answers: the negotiation runs out and ends with the balance.
        Assert.True(p.Until(() => n.Finished, 120, p.A));
        Assert.EndsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, balance, tickets), n.EndMessage);
    }

    [Fact]
    public void Without_a_ticket_the_yes_answer_cannot_be_given()
    {
        using var p = new OnlinePair();
        Meet(p);
        // Less than one ticket at the 10 coins that a ticket costs. A first match has a net cost
        // whatever its result, so its settlement cannot lift the balance to a ticket.
        p.A.preferences.coin = 5;
        Assert.True(p.PlayToEnd());
        Assert.True(p.Until(() => p.A.Negotiation is not null));
        var n = p.A.Negotiation!;
        Assert.False(n.yesInteractable);
        // The handler is called directly although the button is disabled, so the refusal has to
        // come from the negotiation and not only from the interface.
        n.onSelect(true);
        Assert.NotEqual(CtrlCode.ACK, p.A.Online.MyDat);
    }

    [Fact]
    public void A_resignation_tells_the_opponent_who_leaves_without_a_win_recorded()
    {
        using var p = new OnlinePair();
        Meet(p);
        // Leaving with no text of its own during a running match is a resignation; the opponent is
        // told by a message.
        p.A.Online.LeaveRoom(null, true);
        Assert.True(p.Until(() => p.B.Messages.Count > 0));
        Assert.EndsWith("\n(eot)", p.B.Messages[0]);
        Assert.StartsWith(Cns.S(Cns.Nam.MABOppoOLFail), p.B.Messages[0]);
        Assert.True(p.Until(() => p.B.Online.State == Phase.Disconnected));
        // No negotiation means that no settlement or rematch offer follows for the side that
        // stayed.
        Assert.Null(p.B.Negotiation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the master goes: the room passes the master on, and the one who comes back is the guest
    public void An_opponent_away_and_back_within_the_time_to_live_continues_the_match(bool masterAway)
    {
        using var p = new OnlinePair();
        Meet(p);
        // One move is played before the drop, so the returning side has a log to bring back and
        // not just an empty board.
        var mover = p.A.MyMove ? p.A : p.B;
        mover.PlayOne();
        p.Step(5);
        var (away, stays) = masterAway ? (p.A, p.B) : (p.B, p.A);
        p.Service.Drop((InMemoryRoomClient)away.Online.Client);
        // Only the remaining side is stepped, so it notices the loss before the other has a chance
        // to reconnect.
        p.Step(1, stays);
        Assert.True(stays.Online.lostOpp);
        Assert.True(stays.Online.waitJoin);
        // Both waitJoin flags must clear and the returning side must be Living again; playing on
        // earlier would send moves to an absent opponent.
        Assert.True(p.Until(() => !p.A.Online.waitJoin && !p.B.Online.waitJoin && away.Online.State == Phase.Living));
        Assert.True(p.PlayToEnd());
        Assert.Equal(p.A.Quarn!.playlog.Count, p.B.Quarn!.playlog.Count);
        Assert.Empty(p.A.Messages);
    }

    [Fact]
    public void A_restarted_program_rejoins_its_room_from_the_record_and_no_move_is_lost()
    {
        using var p = new OnlinePair();
        Meet(p);
        for (int i = 0; i < 3; i++)
        {
            // Whose turn it is shows only after the previous move has arrived, hence the wait
            // before picking the mover.
            Assert.True(p.Until(() => p.A.MyMove || p.B.MyMove));
            (p.A.MyMove ? p.A : p.B).PlayOne();
            p.Step(3);
        }
        // The room record goes to B's store and the game to text while B still runs; the new
        // instance below has nothing else to start from.
        p.B.Online.savePreviousRoom();
        var saved = new QuarnGame(p.B.Quarn!.ToString());
        // The process dies: its connection drops without a leave.
        p.Service.Drop((InMemoryRoomClient)p.B.Online.Client);
        p.B.Dispose();
        p.Step(60, p.A);
        // The new side gets a fresh client and seed but B's store and keys, which is how it finds
        // the room record.
        using var again = new OnlineSide(new InMemoryRoomClient(p.Service), "Bob", store: p.B.Store, keys: p.B.Keys, seed: 5);
        // The restarted side has to appear as the same user, so B's ID is carried over by hand.
        again.preferences.UserID = p.B.preferences.UserID;
        again.Quarn = saved;
        again.Online.loadPreviousRoom();
        Assert.True(again.Online.resumable);
        again.Status = Status.Waiting;
        // Connecting comes after the game, the room record and the status are restored, because
        // the rejoin continues from them.
        again.Online.NetConnect(true);
        Assert.True(p.Until(() => again.Online.State == Phase.Living && !p.A.Online.waitJoin, 30, p.A, again));
        // The condition itself plays: at each check a side whose turn it is makes one move, until
        // both games are closed.
        Assert.True(p.Until(() =>
        {
            foreach (var s in new[] { p.A, again })
                if (s.MyMove) s.PlayOne();
            return p.A.Quarn!.Closed && again.Quarn!.Closed;
        }, 60, p.A, again));
        // Equal log lengths on both sides show that no move was lost over the restart.
        Assert.Equal(p.A.Quarn!.playlog.Count, again.Quarn!.playlog.Count);
        Assert.Empty(p.A.Messages);
        Assert.Empty(again.Messages);
    }

    [Fact]
    public void A_room_lost_while_entering_or_a_master_switch_is_a_failure_not_a_win()
    {
        using var p = new OnlinePair();
        p.A.Start();
        Assert.True(p.Until(() => p.A.Online.State == Phase.Living, 10, p.A));
        p.B.Start();
        Assert.True(p.Until(() => p.B.Online.inRoom, 10));
        // The master goes away while the guest is still setting up.
        p.A.Online.ForceClose();
        Assert.True(p.Until(() => p.B.Messages.Count > 0 || p.B.Online.State == Phase.Living, 10, p.B));
        // Either outcome of the wait is accepted. What must not appear is the text that a side
        // gets when its opponent resigns from a running match.
        foreach (var m in p.B.Messages)
            Assert.DoesNotContain(Cns.S(Cns.Nam.MABOppoOLFail), m);
    }

    [Fact]
    public void An_unreachable_service_is_retried_with_a_growing_delay()
    {
        // Port 0 lets the system pick a free port; stopping the listener then leaves an address
        // where nothing answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var client = new RoomClient(new RoomClientSettings { ServerUri = new Uri($"http://127.0.0.1:{port}"), ConnectTimeout = TimeSpan.FromSeconds(2) });
        using var side = new OnlineSide(client, "Alice");
        side.Start();
        var delays = new List<double>();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        double last = 0;
        while (delays.Count < 3 && DateTime.UtcNow < until)
        {
            // Each turn advances the side by 0.05 seconds of its own time, while the short sleep
            // gives the real connection attempt time to fail.
            side.Online.Update(0.05f);
            // ReconnectIn counts down between attempts, so a rise of more than 0.5 marks a newly
            // set delay: going from 0 to 2 is recorded, going from 2 to 1.95 is not.
            if (side.Online.ReconnectIn > last + 0.5) delays.Add(side.Online.ReconnectIn);
            last = side.Online.ReconnectIn;
            Thread.Sleep(5);
        }
        Assert.True(side.Online.Unreachable);
        Assert.True(side.Online.waitJoin);
        // Fewer than three delays means that the 30-second limit ended the loop, so the count is
        // checked before the list is indexed.
        Assert.Equal(3, delays.Count);
        Assert.True(delays[0] < delays[1] && delays[1] < delays[2], string.Join(",", delays));
    }
}
