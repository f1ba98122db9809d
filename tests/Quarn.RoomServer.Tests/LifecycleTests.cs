/*
 * Follows members and rooms through leaving, disconnecting, rejoining and expiry. Most tests begin
 * with Pair, which gives a room whose creator is actor 1 and master and whose joiner is actor 2;
 * event names such as Inactive:2 refer to those numbers. Two time limits shape the results: the
 * player time-to-live keeps an absent member's place, and the empty time-to-live keeps a room with
 * no active member. Limits of 60 seconds are meant to outlast a test, while Ttl is short enough to
 * be waited out.
 */
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Master client, inactive members, time-to-live and rejoin.</summary>
public sealed class LifecycleTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Used as player time-to-live in one test and as empty time-to-live in another. Steps that
    /// must happen before expiry have 400 ms to finish.
    /// </summary>
    private static readonly TimeSpan Ttl = TimeSpan.FromMilliseconds(400);

    /// <summary>
    /// Returns once the creator has seen the joiner, so later events start from a settled room. The
    /// caller owns both clients and has to dispose of them.
    /// </summary>
    private async Task<(TestClient A, TestClient B, string Name)> Pair(string v, int playerTtl = 0, int emptyTtl = 0, int max = 2)
    {
        var name = "room-" + Guid.NewGuid().ToString("N");
        var a = await TestClient.Connected(fx.Uri, v);
        var b = await TestClient.Connected(fx.Uri, v);
        Assert.Equal(RoomError.None, await a.Enter(c => c.CreateRoom(name, Opts.Room(max: max, playerTtl: playerTtl, emptyTtl: emptyTtl))));
        Assert.Equal(RoomError.None, await b.Enter(c => c.JoinRoom(name)));
        await a.WaitFor("Entered:2");
        return (a, b, name);
    }

    /// <summary>
    /// The first two leave the room by request and keep their connection; Disconnect ends the
    /// connection itself.
    /// </summary>
    public enum Departure { LeaveInactive, LeaveForGood, Disconnect }

    [Theory]
    [InlineData(Departure.LeaveInactive)]
    [InlineData(Departure.LeaveForGood)]
    [InlineData(Departure.Disconnect)]
    public async Task Mastership_passes_to_the_next_active_member_and_everyone_is_told(Departure how)
    {
        var v = ServerFixture.NewVersion();
        // A limit of 3 makes place for the third client, who watches the change of master without
        // being part of it.
        var (a, b, name) = await Pair(v, playerTtl: 60_000, max: 3);
        await using var _a = a;
        await using var _b = b;
        await using var c = await TestClient.Connected(fx.Uri, v);
        await c.Enter(x => x.JoinRoom(name));
        // The second member must know of the third before the master goes, so that both start from
        // the same membership.
        await b.WaitFor("Entered:3");
        Assert.Equal(1, c.Room.MasterActor);

        switch (how)
        {
            case Departure.LeaveInactive: await a.Leave(true); break;
            case Departure.LeaveForGood: await a.Leave(false); break;
            default: await a.Disconnect(); break;
        }

        await b.WaitFor("Master:2");
        await c.WaitFor("Master:2");
        Assert.True(b.Me.IsMaster);
        Assert.Equal(2, c.Room.MasterClient!.Actor);
        var gone = c.Room.Member(1);
        if (how == Departure.LeaveForGood) Assert.Null(gone);
        else Assert.True(gone!.IsInactive);
        // An inactive member still counts: of three, 3 remain after an inactive leave or a
        // disconnect, and 2 after leaving for good.
        Assert.Equal(how == Departure.LeaveForGood ? 2 : 3, c.Room.MemberCount);

        // The new master may write the room; the old rules follow the mastership.
        Assert.True(b.Room.SetProperty("Match", 1));
        await c.Until(() => c.Room.Properties.ContainsKey("Match"), "room write by new master");
        // Actor 3 is not master, so its room write is refused by the call itself.
        Assert.False(c.Room.SetProperty("Match", 2));
    }

    [Fact]
    public async Task An_inactive_member_rejoins_with_its_properties_kept_until_its_time_to_live_ends()
    {
        var v = ServerFixture.NewVersion();
        var (a, b, name) = await Pair(v, playerTtl: (int)Ttl.TotalMilliseconds);
        await using var _a = a;
        // Read before the client is disposed of; the user id and secret are what let a new
        // connection claim the same member.
        var auth = b.Client.Auth!;
        Assert.True(b.Me.SetProperty("Turn", 5));
        // Makes sure the property has reached the server before the connection goes, or there
        // would be nothing to keep.
        await a.Until(() => a.Room.Member(2)!.Properties.ContainsKey("Turn"), "turn relayed");
        await b.DisposeAsync();
        await a.WaitFor("Inactive:2");
        Assert.True(a.Room.Member(2)!.IsInactive);

        // The same installation comes back on a new connection.
        await using var again = await TestClient.Connected(fx.Uri, v, auth.UserId, auth.Secret);
        // Has to arrive within 400 ms of the disposal above, so a slow step added in between would
        // turn this into a refusal.
        Assert.Equal(RoomError.None, await again.Enter(c => c.RejoinRoom(name)));
        Assert.Equal(2, again.Me.Actor);
        Assert.Equal(PropertyValue.FromInt(5), again.Me.Properties["Turn"]);
        // Actor 1 stayed active throughout, so coming back does not affect who is master.
        Assert.False(again.Me.IsMaster);
        await a.WaitFor("Entered:2");
        Assert.False(a.Room.Member(2)!.IsInactive);

        // Gone again, and past the time-to-live: removed, and no rejoin.
        await again.Leave(true);
        await a.WaitFor("Inactive:2");
        // Nobody acts between these two events: the member goes from inactive to removed when its
        // time runs out.
        await a.WaitFor("Left:2");
        Assert.Null(a.Room.Member(2));
        Assert.Equal(RoomError.RejoinRefused, await again.Enter(c => c.RejoinRoom(name)));
    }

    [Fact]
    public async Task A_rejoin_from_a_new_connection_takes_over_from_the_old_one()
    {
        var v = ServerFixture.NewVersion();
        var (a, b, name) = await Pair(v, playerTtl: 60_000);
        await using var _b = b;
        var auth = b.Client.Auth!;
        // The old connection is still open and in the room at this point, which makes this a
        // takeover and not a return.
        await using var again = await TestClient.Connected(fx.Uri, v, auth.UserId, auth.Secret);
        Assert.Equal(RoomError.None, await again.Enter(c => c.RejoinRoom(name)));
        Assert.Equal(2, again.Me.Actor);

        // The old connection is told it is out, and its end no longer touches the member.
        await b.WaitFor("LeftRoom");
        Assert.False(b.Client.InRoom);
        await b.Disconnect();
        Assert.True(again.Me.SetProperty("Turn", 8));
        // The write is sent after the old connection has ended, so its arrival gives a point at
        // which to check that the member stayed active.
        await a.Until(() => a.Room.Member(2)!.Properties.ContainsKey("Turn"), "write from the new connection");
        Assert.False(a.Room.Member(2)!.IsInactive);
        Assert.DoesNotContain("Inactive:2", a.Events);
        await a.DisposeAsync();
    }

    [Fact]
    public async Task Without_a_player_time_to_live_a_lost_member_is_removed_at_once()
    {
        var v = ServerFixture.NewVersion();
        var (a, b, name) = await Pair(v, playerTtl: 0);
        await using var _a = a;
        // Asks to stay as an inactive member, but a time-to-live of 0 leaves no such period, so
        // Left follows and the rejoin is refused.
        await b.Leave(true);
        await a.WaitFor("Left:2");
        Assert.Equal(RoomError.RejoinRefused, await b.Enter(c => c.RejoinRoom(name)));
        await b.DisposeAsync();
    }

    [Fact]
    public async Task A_room_without_active_members_is_kept_for_its_empty_time_to_live_only()
    {
        var v = ServerFixture.NewVersion();
        var name = "room-" + Guid.NewGuid().ToString("N");
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        // The player limit is far longer than the empty one, so when the room vanishes it is by
        // its own limit and not because its member expired.
        await a.Enter(c => c.CreateRoom(name, Opts.Room(playerTtl: 60_000, emptyTtl: (int)Ttl.TotalMilliseconds)));
        Assert.True(a.Room.SetProperty("Stage", 9));
        // The sole member leaves, so the empty time-to-live starts to run here.
        await a.Leave(true);

        // Still there within the time-to-live: the leaver is kept inactive, the room keeps its properties.
        Assert.Equal(RoomError.None, await a.Enter(c => c.RejoinRoom(name)));
        Assert.Equal(PropertyValue.FromInt(9), a.Room.Properties["Stage"]);
        Assert.True(a.Me.IsMaster);
        await a.Leave(true);

        // Three times the limit, 1200 ms, allows for a removal that comes somewhat late.
        await Task.Delay(Ttl * 3);
        Assert.Equal(RoomError.RoomNotFound, await b.Enter(c => c.JoinRoom(name)));
        // RoomNotFound rather than RejoinRefused: the room itself is gone, not just the place in
        // it.
        Assert.Equal(RoomError.RoomNotFound, await a.Enter(c => c.RejoinRoom(name)));
    }

    [Fact]
    public async Task With_no_empty_time_to_live_the_room_goes_with_its_last_active_member()
    {
        var v = ServerFixture.NewVersion();
        var (a, b, name) = await Pair(v, playerTtl: 60_000, emptyTtl: 0);
        await a.Disconnect();
        await b.WaitFor("Master:2");
        // The first client is already inactive, so this takes away the last active member.
        // Inactive members do not hold the room, although both have most of their 60 seconds left.
        await b.Leave(true);
        Assert.Equal(RoomError.RoomNotFound, await b.Enter(c => c.RejoinRoom(name)));
        await a.DisposeAsync();
        await b.DisposeAsync();
    }

    [Fact]
    public async Task Leaving_reports_left_room_and_the_client_can_enter_again()
    {
        var v = ServerFixture.NewVersion();
        var (a, b, _) = await Pair(v);
        await using var _a = a;
        await using var _b = b;
        // Leaves for good but keeps the connection, which is why the client can create a room
        // below without connecting again.
        await b.Leave(false);
        Assert.False(b.Client.InRoom);
        Assert.True(b.Client.IsConnected);
        await a.WaitFor("Left:2");
        Assert.Equal(RoomError.None, await b.Enter(c => c.CreateRoom(null, Opts.Room())));
    }
}
