/*
 * Holds one set of room tests and runs it against two clients. ClientContract has the tests and
 * obtains its clients through two hooks, Connect and Lose, which a sealed subclass fills in for a
 * served client and for an in-memory one. Each test first takes a new version string and hands it
 * to its Connect calls, then enters rooms through TestClient and waits for recorded events such as
 * "Entered:2", where the number is the actor. The creator of a room is actor 1 and starts as its
 * master, and the next to join is actor 2.
 */
using Quarn.Rooms;
using Quarn.Rooms.InMemory;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>
/// What every room client must do, run against the real client on a real server and against the
/// in-memory client, so the game can be tested on the latter and trust the result.
/// </summary>
public abstract class ClientContract
{
    /// <summary>
    /// Passing the user id and secret of an earlier client makes the new one the same user, which
    /// is how a test takes back a seat; with null the caller leaves the identity open.
    /// </summary>
    private protected abstract Task<TestClient> Connect(string version, string? userId = null, string? secret = null);

    /// <summary>The client's connection ends under it; it gets its disconnected notification.</summary>
    private protected abstract Task Lose(TestClient c);

    [Theory, MemberData(nameof(JoinTests.Cases), MemberType = typeof(JoinTests))]
    public async Task Entering_a_room(JoinKind kind, Existing state, RoomError expected)
    {
        var v = ServerFixture.NewVersion();
        var name = "Private-" + Guid.NewGuid().ToString("N");
        await using var host = await Connect(v);
        // Full is made with a maximum of 1, so the host alone fills the room; the other states
        // allow 2 and leave the guest a seat. For Missing the host stays outside any room.
        if (state != Existing.Missing)
            await host.Enter(c => c.CreateRoom(name, Opts.Room(open: state != Existing.Closed, visible: state != Existing.Invisible, max: state == Existing.Full ? 1 : 2)));
        await using var guest = await Connect(v);
        var error = await guest.Enter(c => kind switch
        {
            JoinKind.ByName => c.JoinRoom(name),
            JoinKind.JoinOrCreate => c.JoinOrCreateRoom(name, Opts.Room()),
            JoinKind.Random => c.JoinRandomRoom(),
            JoinKind.CreateSameName => c.CreateRoom(name, Opts.Room()),
            _ => c.RejoinRoom(name),
        });
        // InRoom has to agree with the reply: a refused guest must not be left half inside.
        Assert.Equal(expected, error);
        Assert.Equal(error == RoomError.None, guest.Client.InRoom);
        // A guest who succeeds on a Missing room has made its own, so the host has nobody to see.
        // Otherwise the host must learn of actor 2 under the guest's user id.
        if (error == RoomError.None && state != Existing.Missing)
        {
            await host.WaitFor("Entered:2");
            Assert.Equal(guest.Client.Auth!.UserId, host.Room.Member(2)!.UserId);
        }
    }

    [Fact]
    public async Task A_lost_master_hands_over_stays_inactive_and_rejoins_with_its_properties()
    {
        // The playerTtl of 400 keeps the lost member's seat for a while, so the steps from Lose to
        // RejoinRoom have to finish before it runs out.
        var v = ServerFixture.NewVersion();
        await using var a = await Connect(v);
        await using var b = await Connect(v);
        await a.Enter(c => c.CreateRoom("r", Opts.Room(playerTtl: 400)));
        await b.Enter(c => c.JoinRoom("r"));
        Assert.True(a.Me.SetProperty("Mvs", new byte[] { 3, 108 }));
        // Kept before the connection is lost, because the later client needs the same id and
        // secret to be given seat 1.
        var auth = a.Client.Auth!;

        await Lose(a);
        await b.WaitFor("Master:2");
        Assert.True(b.Room.Member(1)!.IsInactive);
        Assert.Equal(2, b.Room.MemberCount);

        await using var back = await Connect(v, auth.UserId, auth.Secret);
        Assert.Equal(RoomError.None, await back.Enter(c => c.RejoinRoom("r")));
        Assert.Equal(PropertyValue.FromBytes([3, 108]), back.Me.Properties["Mvs"]);
        Assert.False(back.Me.IsMaster);
        await b.WaitFor("Entered:1");

        // Leave(true) keeps the seat as inactive, so "Left:1" comes when the time-to-live ends.
        // From then on there is no seat to return to and the rejoin is refused.
        await back.Leave(true);
        await b.WaitFor("Left:1");
        Assert.Equal(RoomError.RejoinRefused, await back.Enter(c => c.RejoinRoom("r")));
    }

    [Fact]
    public async Task Writes_are_visible_at_once_relayed_in_order_and_checked_for_rights()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await Connect(v);
        await using var b = await Connect(v);
        await a.Enter(c => c.CreateRoom(null, Opts.Room()));
        await b.Enter(c => c.JoinRoom(a.Room.Name));
        // The read follows each write with no await between them, so the writer's own copy must
        // change before any answer from the service.
        for (var turn = 1; turn <= 20; turn++)
        {
            Assert.True(a.Me.SetProperty("Turn", turn));
            Assert.Equal(PropertyValue.FromInt(turn), a.Me.Properties["Turn"]);
        }
        // b is neither the master nor member 1, so SetProperty and SetOpen must refuse these on
        // the spot by returning false.
        Assert.False(b.Room.SetProperty("Match", 1));
        Assert.False(b.Room.SetOpen(false));
        Assert.False(b.Room.Member(1)!.SetProperty("Turn", 99));
        Assert.True(a.Room.SetProperty("Match", 1));
        await b.Until(() => b.MemberChanges.Count == 20 && b.RoomChanges.Count == 1, "relay");
        // The list must be exactly 1 to 20: a lost, merged or reordered write fails here, and so
        // does a relayed 99.
        Assert.Equal(Enumerable.Range(1, 20), b.MemberChanges.Select(c => c.Changes["Turn"]!.I));
        Assert.Equal(PropertyValue.FromInt(1), b.Room.Properties["Match"]);
    }

    [Fact]
    public async Task A_write_the_service_refuses_is_reported_and_not_relayed()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await Connect(v);
        await using var b = await Connect(v);
        await a.Enter(c => c.CreateRoom(null, Opts.Room()));
        await b.Enter(c => c.JoinRoom(a.Room.Name));
        // Each write is within bounds; the third would take the table past its key limit.
        for (var batch = 0; batch < 3; batch++)
            Assert.True(a.Me.SetProperties(Enumerable.Range(batch * 12, 12).ToDictionary(n => "k" + n, n => (PropertyValue?)n)));
        // The batches hold k0-k11, k12-k23 and k24-k35. The first two give 24 keys and fit; the
        // third would give 36. SetProperties still returned true for it, so the refusal arrives
        // later as an event.
        await a.WaitFor("RequestFailed:SetMemberProperties:TableFull");
        // This write serves as a fence: relays keep their order, so once b sees Turn, anything
        // relayed from the refused batch would have arrived too. 24 + 1 = 25 keys shows that the
        // batch was dropped whole.
        Assert.True(a.Me.SetProperty("Turn", 1));
        await b.Until(() => b.Room.Member(1)!.Properties.ContainsKey("Turn"), "the next write");
        Assert.Equal(25, b.Room.Member(1)!.Properties.Count);
        Assert.False(b.Room.Member(1)!.Properties.ContainsKey("k24"));
    }

    [Fact]
    public async Task Random_join_honours_the_lobby_filter_and_the_lobby_lists_only_visible_rooms()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await Connect(v);
        await using var hidden = await Connect(v);
        await a.Enter(c => c.CreateRoom(null, Opts.Room(props: new() { ["Stage"] = 3 }, lobbyKeys: ["Stage"])));
        await hidden.Enter(c => c.CreateRoom("Private-x-y", Opts.Room(visible: false, props: new() { ["Stage"] = 4 }, lobbyKeys: ["Stage"])));
        await using var b = await Connect(v);
        Assert.True(b.Client.JoinLobby());
        await b.Until(() => b.Client.RoomList.Count == 1, "room list");
        Assert.Equal(a.Room.Name, b.Client.RoomList[0].Name);
        // Stage 4 exists in the hidden room alone, so finding no match shows that random join
        // passes over invisible rooms even when the filter fits.
        Assert.Equal(RoomError.NoMatchingRoom, await b.Enter(c => c.JoinRandomRoom(new Dictionary<string, PropertyValue> { ["Stage"] = 4 })));
        Assert.Equal(RoomError.None, await b.Enter(c => c.JoinRandomRoom(new Dictionary<string, PropertyValue> { ["Stage"] = 3 })));
        Assert.Equal(a.Room.Name, b.Room.Name);
    }
}

/// <summary>
/// xUnit builds one ServerFixture for the class, so these tests share a server and depend on their
/// version strings to keep rooms such as "r" and the lobby count apart.
/// </summary>
public sealed class RealClientContract(ServerFixture fx) : ClientContract, IClassFixture<ServerFixture>
{
    private protected override Task<TestClient> Connect(string version, string? userId = null, string? secret = null) =>
        TestClient.Connected(fx.Uri, version, userId, secret);

    private protected override Task Lose(TestClient c) => c.Disconnect();
}

public sealed class InMemoryClientContract : ClientContract
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test starts with an empty service, while the
    /// clients within a test share it and can meet.
    /// </summary>
    private readonly InMemoryRoomService _service = new();

    private protected override Task<TestClient> Connect(string version, string? userId = null, string? secret = null) =>
        TestClient.Connected(new InMemoryRoomClient(_service), version, userId, secret);

    private protected override async Task Lose(TestClient c)
    {
        // The cast needs a client made by Connect above. Waiting for the event before returning
        // means that LastCause is set and the caller goes on with a client that knows it is
        // offline.
        _service.Drop((InMemoryRoomClient)c.Client);
        await c.WaitFor("Disconnected");
        Assert.Equal(DisconnectCause.ConnectionLost, c.LastCause);
    }
}
