/*
 * Checks which result a client gets for a way of entering a room, and what both sides then see of
 * it. A table of cases drives one theory, in which a host prepares the room and a guest tries to
 * enter; separate tests cover chosen names, game versions, a second join and random matching. The
 * tests share the fixture's server and take new game versions, so a random join cannot land in
 * another test's room. Results come from Enter, while changes made by the other client arrive as
 * pushed events and have to be waited for.
 */
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>
/// The state the host puts the room in before the guest tries. Missing means that the host creates
/// nothing.
/// </summary>
public enum Existing { Open, Closed, Full, Invisible, Missing }

/// <summary>
/// Picks the guest's call. RejoinAsStranger asks to rejoin a room in which the guest has never been
/// a member.
/// </summary>
public enum JoinKind { ByName, JoinOrCreate, Random, CreateSameName, RejoinAsStranger }

/// <summary>Every way of entering a room, against every state a room can be in.</summary>
public sealed class JoinTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A name still reaches an invisible room, while a random join skips it. Random joins give
    /// NoMatchingRoom for closed, full, invisible and missing rooms alike, where a join by name
    /// tells the reasons apart. JoinOrCreate creates only when the name is free: a closed or full
    /// room gives its error and not a second room.
    /// </summary>
    public static TheoryData<JoinKind, Existing, RoomError> Cases => new()
    {
        { JoinKind.ByName, Existing.Open, RoomError.None },
        { JoinKind.ByName, Existing.Closed, RoomError.RoomClosed },
        { JoinKind.ByName, Existing.Full, RoomError.RoomFull },
        { JoinKind.ByName, Existing.Invisible, RoomError.None },
        { JoinKind.ByName, Existing.Missing, RoomError.RoomNotFound },
        { JoinKind.JoinOrCreate, Existing.Open, RoomError.None },
        { JoinKind.JoinOrCreate, Existing.Closed, RoomError.RoomClosed },
        { JoinKind.JoinOrCreate, Existing.Full, RoomError.RoomFull },
        { JoinKind.JoinOrCreate, Existing.Invisible, RoomError.None },
        { JoinKind.JoinOrCreate, Existing.Missing, RoomError.None },
        { JoinKind.Random, Existing.Open, RoomError.None },
        { JoinKind.Random, Existing.Closed, RoomError.NoMatchingRoom },
        { JoinKind.Random, Existing.Full, RoomError.NoMatchingRoom },
        { JoinKind.Random, Existing.Invisible, RoomError.NoMatchingRoom },
        { JoinKind.Random, Existing.Missing, RoomError.NoMatchingRoom },
        { JoinKind.CreateSameName, Existing.Open, RoomError.RoomExists },
        { JoinKind.CreateSameName, Existing.Invisible, RoomError.RoomExists },
        { JoinKind.CreateSameName, Existing.Missing, RoomError.None },
        { JoinKind.RejoinAsStranger, Existing.Open, RoomError.RejoinRefused },
        { JoinKind.RejoinAsStranger, Existing.Missing, RoomError.RoomNotFound },
    };

    [Theory, MemberData(nameof(Cases))]
    public async Task Entering_a_room(JoinKind kind, Existing state, RoomError expected)
    {
        // The Random case with a missing room depends on this: a visible room left by another case
        // would otherwise be matched.
        var v = ServerFixture.NewVersion();
        var name = "Private-" + Guid.NewGuid().ToString("N");
        await using var host = await TestClient.Connected(fx.Uri, v);
        if (state != Existing.Missing)
        {
            // Full is made with a limit of 1, which the host alone fills; the other states get 2,
            // leaving one place for the guest.
            var options = Opts.Room(open: state != Existing.Closed, visible: state != Existing.Invisible, max: state == Existing.Full ? 1 : 2);
            Assert.Equal(RoomError.None, await host.Enter(c => c.CreateRoom(name, options)));
        }

        await using var guest = await TestClient.Connected(fx.Uri, v);
        // Enter hands back the room error of the attempt, so refusals are compared as values and
        // not caught as exceptions.
        var error = await guest.Enter(c => kind switch
        {
            JoinKind.ByName => c.JoinRoom(name),
            JoinKind.JoinOrCreate => c.JoinOrCreateRoom(name, Opts.Room()),
            JoinKind.Random => c.JoinRandomRoom(),
            JoinKind.CreateSameName => c.CreateRoom(name, Opts.Room()),
            _ => c.RejoinRoom(name),
        });

        Assert.Equal(expected, error);
        // With no room beforehand, a successful guest must have created it and is alone and
        // master. Otherwise it is the second member: JoinOrCreate gives 1 member for Missing and 2
        // for Open.
        var created = state == Existing.Missing;
        if (error == RoomError.None)
        {
            Assert.Equal(name, guest.Room.Name);
            Assert.Equal(created ? 1 : 2, guest.Room.MemberCount);
            Assert.Equal(created, guest.Me.IsMaster);
            if (!created)
            {
                // The guest's success does not mean that the host has heard of it yet, so the
                // host's view is read after its event.
                await host.WaitFor("Entered:2");
                Assert.Equal(2, host.Room.MemberCount);
                Assert.Equal(guest.Client.Auth!.UserId, host.Room.Member(2)!.UserId);
            }
        }
        else
        {
            Assert.False(guest.Client.InRoom);
            if (!created)
            {
                // Lets the host take in what has arrived, so that a refused guest wrongly
                // announced to it would show in the count.
                host.Client.Service();
                Assert.Equal(1, host.Room.MemberCount);
            }
        }
    }

    [Fact]
    public async Task A_service_chosen_name_is_unique_and_the_creator_is_master()
    {
        // One version for both clients, so the two names have to differ within the same set of
        // rooms.
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        Assert.Equal(RoomError.None, await a.Enter(c => c.CreateRoom(null, Opts.Room())));
        Assert.Equal(RoomError.None, await b.Enter(c => c.CreateRoom("", Opts.Room())));
        Assert.NotEqual(a.Room.Name, b.Room.Name);
        Assert.True(a.Me.IsMaster);
        Assert.Equal(1, a.Me.Actor);
    }

    [Fact]
    public async Task Rooms_of_different_game_versions_never_meet()
    {
        var name = "shared-" + Guid.NewGuid().ToString("N");
        // Two calls to NewVersion: the version is the sole difference between these clients.
        await using var old = await TestClient.Connected(fx.Uri, ServerFixture.NewVersion());
        await using var current = await TestClient.Connected(fx.Uri, ServerFixture.NewVersion());
        Assert.Equal(RoomError.None, await old.Enter(c => c.CreateRoom(name, Opts.Room())));
        Assert.Equal(RoomError.RoomNotFound, await current.Enter(c => c.JoinRoom(name)));
        Assert.Equal(RoomError.NoMatchingRoom, await current.Enter(c => c.JoinRandomRoom()));
        Assert.Equal(RoomError.None, await current.Enter(c => c.JoinOrCreateRoom(name, Opts.Room())));
        // The name is already in use under the other version, so a count of 1 shows that a
        // separate room was made.
        Assert.Equal(1, current.Room.MemberCount);
    }

    [Fact]
    public async Task A_client_in_a_room_cannot_start_a_second_join()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        Assert.Equal(RoomError.None, await a.Enter(c => c.CreateRoom(null, Opts.Room())));
        // The refusal is the call's own return value; no request result has to be awaited.
        Assert.False(a.Client.JoinRandomRoom());
        Assert.False(a.Client.CreateRoom(null, Opts.Room()));
        // Leaving lifts the refusal, as the creation after it shows.
        await a.Leave(false);
        Assert.Equal(RoomError.None, await a.Enter(c => c.CreateRoom(null, Opts.Room())));
    }

    [Fact]
    public async Task Two_random_seekers_arriving_together_meet_in_one_room()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        var stage = new Dictionary<string, PropertyValue> { ["Stage"] = 3 };
        // Closed until its master is live, as the game makes it.
        var options = Opts.Room(open: false, props: stage, lobbyKeys: ["Stage"]);
        // Both requests are started before either is awaited, so that they overlap and either
        // client may become the creator.
        var ta = a.Enter(c => c.JoinRandomOrCreateRoom(stage, options));
        var tb = b.Enter(c => c.JoinRandomOrCreateRoom(stage, options));
        // The room starts closed, so the first to finish is the one that made it, while the other
        // is still waiting to get in.
        var firstDone = await Task.WhenAny(ta, tb);
        Assert.Equal(RoomError.None, await firstDone);
        var (creator, other) = firstDone == ta ? (a, tb) : (b, ta);
        Assert.True(creator.Me.IsMaster);
        // Has to come before awaiting the other client, which cannot enter until the room is open.
        Assert.True(creator.Room.SetOpen(true));
        Assert.Equal(RoomError.None, await other);
        Assert.Equal(a.Room.Name, b.Room.Name);
        // The joiner's snapshot holds both; the creator hears of it by a push.
        Assert.Equal(2, (creator == a ? b : a).Room.MemberCount);
        await creator.WaitFor("Entered:2");
    }

    [Fact]
    public async Task A_random_seeker_of_another_stage_makes_its_own_room()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        Dictionary<string, PropertyValue> Stage(int s) => new() { ["Stage"] = s };
        // The same properties serve as the filter and as the new room's own, and the lobby key
        // makes Stage available for matching.
        Assert.Equal(RoomError.None, await a.Enter(c => c.JoinRandomOrCreateRoom(Stage(1), Opts.Room(props: Stage(1), lobbyKeys: ["Stage"]))));
        // The first room has Stage 1 and the filter asks for 2, so nothing matches and a second
        // room is made.
        Assert.Equal(RoomError.None, await b.Enter(c => c.JoinRandomOrCreateRoom(Stage(2), Opts.Room(props: Stage(2), lobbyKeys: ["Stage"]))));
        Assert.NotEqual(a.Room.Name, b.Room.Name);
        Assert.True(b.Me.IsMaster);
    }
}
