/*
 * Sends hand-made hub calls through RawClient and checks both the error returned and the state
 * left behind. The theories take their cases from Calls, EntryCalls and BadHellos: a member in a
 * room, a greeted connection without a room, and a connection before its hello. The facts cover
 * rejoining under a taken user id, malformed and oversized messages, and what the log contains.
 * Each test uses a new version string, so random joins meet only the rooms it made itself.
 */
using Microsoft.AspNetCore.SignalR;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>
/// A misbehaving client sends crafted calls. Each is refused with a clear error, and the room
/// is left exactly as it was (checked by an honest client that enters afterwards at random).
/// </summary>
public sealed class SecurityTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Builds a property value in its wire form as an anonymous object, so any mix of kind, range
    /// and fields can be sent. The first argument is the kind number: the cases below use 1 for
    /// integers, 2 for bytes, 3 for booleans, 4 for text and 5 for byte arrays.
    /// </summary>
    private static object Val(int t, int i = 0, string? s = null, byte[]? b = null) => new { t, i, s, b };

    private static Dictionary<string, object?> One(string key, object? value) => new() { [key] = value };

    /// <summary>
    /// The sender is a guest with actor number 2, so in SetMemberProperties a first argument of 1
    /// aims at the master and 2 at itself. Size cases go exactly one past the limit, such as
    /// MaxPropertyKeyLength + 1, and the byte case uses 300 where 255 is the highest.
    /// </summary>
    public static TheoryData<string, string, object?[], RoomError> Calls => new()
    {
        { "another member's properties", HubNames.SetMemberProperties, [1, One("Turn", Val(1, 99))], RoomError.NotAllowed },
        { "room properties as a guest", HubNames.SetRoomProperties, [One("Match", Val(1, 9))], RoomError.NotAllowed },
        { "closing the room as a guest", HubNames.SetRoomFlags, [false, null], RoomError.NotAllowed },
        { "hiding the room as a guest", HubNames.SetRoomFlags, [null, false], RoomError.NotAllowed },
        { "a key too long", HubNames.SetMemberProperties, [2, One(new string('k', Limits.MaxPropertyKeyLength + 1), Val(1))], RoomError.InvalidRequest },
        { "an empty key", HubNames.SetMemberProperties, [2, One("", Val(1))], RoomError.InvalidRequest },
        { "a text too long", HubNames.SetMemberProperties, [2, One("T", Val(4, s: new string('x', Limits.MaxTextValueLength + 1)))], RoomError.InvalidRequest },
        { "bytes too long", HubNames.SetMemberProperties, [2, One("Mvs", Val(5, b: new byte[Limits.MaxBytesValueLength + 1]))], RoomError.InvalidRequest },
        { "too many keys", HubNames.SetMemberProperties, [2, Enumerable.Range(0, Limits.MaxPropertiesPerWrite + 1).ToDictionary(n => "k" + n, _ => (object?)Val(1))], RoomError.InvalidRequest },
        { "an empty write", HubNames.SetMemberProperties, [2, new Dictionary<string, object?>()], RoomError.InvalidRequest },
        { "no table at all", HubNames.SetMemberProperties, [2, null], RoomError.InvalidRequest },
        { "an integer carrying text", HubNames.SetMemberProperties, [2, One("Turn", Val(1, 0, "x"))], RoomError.InvalidRequest },
        { "an unknown kind", HubNames.SetMemberProperties, [2, One("Turn", Val(99, 1))], RoomError.InvalidRequest },
        { "a byte out of range", HubNames.SetMemberProperties, [2, One("Face", Val(2, 300))], RoomError.InvalidRequest },
        { "a boolean of 2", HubNames.SetMemberProperties, [2, One("B", Val(3, 2))], RoomError.InvalidRequest },
        { "text without text", HubNames.SetRoomProperties, [One("FstID", Val(4))], RoomError.InvalidRequest },
        { "a second join while in the room", HubNames.JoinRandomRoom, [null], RoomError.AlreadyInRoom },
    };

    [Theory, MemberData(nameof(Calls))]
    public async Task A_crafted_call_from_a_member_is_refused_and_changes_nothing(string _, string method, object?[] args, RoomError expected)
    {
        var v = ServerFixture.NewVersion();
        await using var master = await TestClient.Connected(fx.Uri, v);
        // Three places: the master, the sender of the crafted call and the witness.
        await master.Enter(c => c.CreateRoom(null, Opts.Room(max: 3)));
        master.Me.SetProperty("Turn", 1);
        master.Room.SetProperty("Match", 0);
        await using var raw = await RawClient.Hello(fx.Uri, v);
        Assert.Equal(RoomError.None, (await raw.Call(HubNames.JoinRoom, master.Room.Name)).Error);

        Assert.Equal(expected, (await raw.Call(method, args)).Error);

        await using var witness = await TestClient.Connected(fx.Uri, v);
        // Random joins pass over closed and invisible rooms, so getting in also shows that the
        // SetRoomFlags cases changed nothing.
        Assert.Equal(RoomError.None, await witness.Enter(c => c.JoinRandomRoom()));
        Assert.Equal(PropertyValue.FromInt(1), witness.Room.Member(1)!.Properties["Turn"]);
        Assert.Equal(new Dictionary<string, PropertyValue> { ["Match"] = 0 }, witness.Room.Properties);
        // Member 2 is the sender. A refused write must not be stored in part either, for instance
        // the first keys of a write with too many.
        Assert.Empty(witness.Room.Member(2)!.Properties);
        Assert.Equal(1, witness.Room.MasterActor);
        Assert.Empty(master.RoomChanges);
    }

    /// <summary>
    /// Room names in the creation cases are "r" or themselves invalid, so the test can look for "r"
    /// afterwards. The last two rows are well-formed calls that fail because the connection is in
    /// no room.
    /// </summary>
    public static TheoryData<string, string, object?[], RoomError> EntryCalls => new()
    {
        { "a room name too long", HubNames.CreateRoom, [new string('r', Limits.MaxRoomNameLength + 1), Opts.Room()], RoomError.InvalidRequest },
        { "a room name with a line break", HubNames.JoinOrCreateRoom, ["a\nb", Opts.Room()], RoomError.InvalidRequest },
        { "no options", HubNames.CreateRoom, ["r", null], RoomError.InvalidRequest },
        { "no member places", HubNames.CreateRoom, ["r", Opts.Room(max: 0)], RoomError.InvalidRequest },
        { "too many member places", HubNames.CreateRoom, ["r", Opts.Room(max: Limits.MaxMembers + 1)], RoomError.InvalidRequest },
        { "a negative player time-to-live", HubNames.CreateRoom, ["r", Opts.Room(playerTtl: -1)], RoomError.InvalidRequest },
        { "an empty-room time-to-live too long", HubNames.JoinOrCreateRoom, ["r", Opts.Room(emptyTtl: Limits.MaxEmptyRoomTtlMs + 1)], RoomError.InvalidRequest },
        { "too many initial properties", HubNames.CreateRoom, ["r", Opts.Room(props: Enumerable.Range(0, Limits.MaxPropertiesPerTable + 1).ToDictionary(n => "k" + n, n => PropertyValue.FromInt(n)))], RoomError.InvalidRequest },
        { "too many lobby keys", HubNames.CreateRoom, ["r", Opts.Room(lobbyKeys: ["a", "b", "c", "d", "e"])], RoomError.InvalidRequest },
        { "a nickname too long", HubNames.SetNickname, [new string('n', Limits.MaxNicknameLength + 1)], RoomError.InvalidRequest },
        { "leaving without a room", HubNames.LeaveRoom, [true], RoomError.NotInRoom },
        { "writing without a room", HubNames.SetRoomProperties, [One("Match", Val(1))], RoomError.NotInRoom },
    };

    [Theory, MemberData(nameof(EntryCalls))]
    public async Task A_crafted_request_outside_a_room_is_refused_and_creates_nothing(string _, string method, object?[] args, RoomError expected)
    {
        var v = ServerFixture.NewVersion();
        await using var raw = await RawClient.Hello(fx.Uri, v);
        Assert.Equal(expected, (await raw.Call(method, args)).Error);
        // This join would succeed if a refused creation had still made "r"; the random join after
        // it would find a visible room under another name.
        Assert.Equal(RoomError.RoomNotFound, (await raw.Call(HubNames.JoinRoom, "r")).Error);
        // The brackets matter: [null] is one argument that is null, the absent filter, whereas a
        // bare null would be taken as the argument array itself.
        Assert.Equal(RoomError.NoMatchingRoom, (await raw.Call(HubNames.JoinRandomRoom, [null])).Error);
    }

    /// <summary>
    /// Apart from the null case, each row spoils a single field of the same pattern. The fields are
    /// version, user id, secret and nickname, in that order.
    /// </summary>
    public static TheoryData<string, HelloRequest?> BadHellos => new()
    {
        { "nothing", null },
        { "no user id", new HelloRequest("0.20", "", "secret-0123456789abc", "n") },
        { "a user id too long", new HelloRequest("0.20", new string('u', Limits.MaxUserIdLength + 1), "secret-0123456789abc", "n") },
        { "a short secret", new HelloRequest("0.20", "u", "short", "n") },
        { "a nickname too long", new HelloRequest("0.20", "u", "secret-0123456789abc", new string('n', Limits.MaxNicknameLength + 1)) },
        { "a version with a slash", new HelloRequest("0.20/x", "u", "secret-0123456789abc", "n") },
        { "a nickname with a control character", new HelloRequest("0.20", "u", "secret-0123456789abc", "a\u0007") },
    };

    [Theory, MemberData(nameof(BadHellos))]
    public async Task A_bad_hello_is_refused_and_nothing_works_before_a_good_one(string _, HelloRequest? hello)
    {
        // Open connects without a hello, unlike RawClient.Hello.
        await using var raw = await RawClient.Open(fx.Uri);
        Assert.Equal(RoomError.NotAuthenticated, (await raw.Call(HubNames.CreateRoom, "r", Opts.Room())).Error);
        Assert.Equal(RoomError.InvalidRequest, (await raw.Call(HubNames.Hello, hello)).Error);
        Assert.Equal(RoomError.NotAuthenticated, (await raw.Call(HubNames.JoinRandomRoom, [null])).Error);
        // A refused hello does not use up the connection: a good one still succeeds on it.
        Assert.Equal(RoomError.None, (await raw.Call(HubNames.Hello, new HelloRequest(ServerFixture.NewVersion(), "u", "secret-0123456789abc", "n"))).Error);
        // Once a hello is accepted the identity is fixed; a second one is refused even with
        // another user id in good form.
        Assert.Equal(RoomError.InvalidRequest, (await raw.Call(HubNames.Hello, new HelloRequest("0.20", "other", "secret-0123456789abc", "n"))).Error);
    }

    [Fact]
    public async Task Only_the_installation_that_joined_can_rejoin_and_a_user_id_enters_a_room_once()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        // The time-to-live of 60,000 ms keeps b's place as inactive after the disconnect, so there
        // is something to rejoin.
        await a.Enter(c => c.CreateRoom(null, Opts.Room(max: 3, playerTtl: 60_000)));
        var name = a.Room.Name;
        await b.Enter(c => c.JoinRoom(name));
        var auth = b.Client.Auth!;
        b.Me.SetProperty("Turn", 4);

        // While b is active, nobody else may enter under its user id, not even with its secret.
        await using (var twin = await RawClient.Hello(fx.Uri, v, auth.UserId, auth.Secret))
            Assert.Equal(RoomError.UserAlreadyInRoom, (await twin.Call(HubNames.JoinRoom, name)).Error);

        await b.Disconnect();
        // The attempts below must meet an inactive member; the active one was tested above.
        await a.WaitFor("Inactive:2");
        await using (var impostor = await RawClient.Hello(fx.Uri, v, auth.UserId, "someone-elses-secret-123"))
        {
            // The user id is right but the secret differs. The rejoin is refused for that, and the
            // plain joins because the inactive place still holds the user id.
            Assert.Equal(RoomError.RejoinRefused, (await impostor.Call(HubNames.RejoinRoom, name)).Error);
            Assert.Equal(RoomError.UserAlreadyInRoom, (await impostor.Call(HubNames.JoinRoom, name)).Error);
            Assert.Equal(RoomError.UserAlreadyInRoom, (await impostor.Call(HubNames.JoinOrCreateRoom, name, Opts.Room())).Error);
        }
        // Lets a process what has arrived, so an effect of the attempts would show in the two
        // checks. An inactive member still counts, hence 2.
        a.Client.Service();
        Assert.True(a.Room.Member(2)!.IsInactive);
        Assert.Equal(2, a.Room.MemberCount);

        await using var back = await TestClient.Connected(fx.Uri, v, auth.UserId, auth.Secret);
        Assert.Equal(RoomError.None, await back.Enter(c => c.RejoinRoom(name)));
        Assert.Equal(PropertyValue.FromInt(4), back.Me.Properties["Turn"]);
    }

    [Fact]
    public async Task Malformed_and_oversized_messages_are_refused_without_harm()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        await a.Enter(c => c.CreateRoom(null, Opts.Room(max: 3)));
        await using var raw = await RawClient.Hello(fx.Uri, v);
        Assert.True((await raw.Call(HubNames.JoinRoom, a.Room.Name)).IsOk);

        // Wrong argument types and unknown methods: an error for the call, the connection lives on.
        await Assert.ThrowsAsync<HubException>(() => raw.Call(HubNames.SetMemberProperties, "two", 5));
        await Assert.ThrowsAsync<HubException>(() => raw.Call("DropDatabase"));
        await Assert.ThrowsAsync<HubException>(() => raw.Call(HubNames.SetRoomFlags, "yes", new { x = 1 }));
        // A well-formed call still gets its normal answer, which proves that the connection
        // survived the three errors.
        Assert.Equal(RoomError.NotAllowed, (await raw.Call(HubNames.SetRoomFlags, false, null)).Error);

        // A message beyond the size limit closes that connection only.
        var huge = One("Mvs", Val(5, b: new byte[Limits.MaxMessageBytes]));
        // The bytes alone are as long as the whole limit, so the encoded message must exceed it.
        // The send is not awaited, because the outcome is read from Closed.
        _ = raw.Connection.SendCoreAsync(HubNames.SetMemberProperties, [2, huge]);
        await raw.Closed.Task.WaitAsync(TestClient.Timeout);
        // No player time-to-live was given, so the dropped member leaves instead of turning
        // inactive.
        await a.WaitFor("Left:2");

        await using var witness = await TestClient.Connected(fx.Uri, v);
        Assert.Equal(RoomError.None, await witness.Enter(c => c.JoinRandomRoom()));
        // These are the master and the witness; the dropped sender no longer takes a place.
        Assert.Equal(2, witness.Room.MemberCount);
        Assert.True(witness.Room.IsOpen);
    }

    [Fact]
    public async Task No_room_name_or_property_value_reaches_the_log()
    {
        var v = ServerFixture.NewVersion();
        const string password = "pw-Zq81Lk";
        const string text = "value-Yx55Hj";
        var name = $"Private-game7-{password}";
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        await a.Enter(c => c.JoinOrCreateRoom(name, Opts.Room(visible: false, playerTtl: 200)));
        a.Room.SetProperty("FstID", text);
        a.Me.SetProperty("Mvs", new byte[] { 1, 2 });
        // The wrong name still contains the password, so the refusal path is covered by the log
        // search too.
        Assert.Equal(RoomError.RoomNotFound, await b.Enter(c => c.JoinRoom(name + "x")));
        await b.Enter(c => c.JoinRoom(name));
        Assert.False(b.Room.SetProperty("FstID", text));
        await a.Disconnect();
        await b.WaitFor("Master:2");
        await b.Leave(true);
        // Twice the 200 ms time-to-live, so that lines written when a's place expires are in the
        // log before it is searched.
        await Task.Delay(400);

        // Proves that the server's lines are captured; with an empty log the next check would pass
        // for nothing.
        Assert.Contains(fx.Server.Logs.Lines, l => l.Contains("Quarn.RoomServer"));
        Assert.DoesNotContain(fx.Server.Logs.Lines, l => l.Contains(password) || l.Contains(text));
    }
}
