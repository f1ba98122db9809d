/*
 * Joins rooms at random through lobby filters and follows the lobby's room list, against the one
 * server held by ServerFixture. A test takes a new version string and gives it to its clients; the
 * exact counts and NoMatchingRoom results rely on rooms of other versions staying out of sight.
 * Hosts set up rooms first, then a separate client joins or watches. List checks wait with Until,
 * because the list changes some time after the call that causes it.
 */
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Random joins filtered by lobby-visible properties, and the lobby's room list.</summary>
public sealed class LobbyTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    private static Dictionary<string, PropertyValue> Stage(int stage) => new() { ["Stage"] = stage };

    /// <summary>
    /// The last column is the expected outcome: null for NoMatchingRoom, -1 for some joinable room,
    /// a positive number for that very stage. The byte case holds the same number as the stage-2
    /// room, so it fails to match by type alone.
    /// </summary>
    public static TheoryData<string, Dictionary<string, PropertyValue>?, int?> Filters => new()
    {
        { "no filter joins some room", null, -1 },
        { "stage 2 joins the stage-2 room", Stage(2), 2 },
        { "stage 3 joins the stage-3 room", Stage(3), 3 },
        { "a stage no room has", Stage(7), null },
        { "a value of another type", new() { ["Stage"] = (byte)2 }, null },
        { "a key that is not lobby-visible", new() { ["Hidden"] = 1 }, null },
        { "the stage of a closed room", Stage(4), null },
        { "the stage of an invisible room", Stage(5), null },
    };

    [Theory, MemberData(nameof(Filters))]
    public async Task Random_join_with_a_lobby_filter(string _, Dictionary<string, PropertyValue>? filter, int? joinedStage)
    {
        var v = ServerFixture.NewVersion();
        var hosts = new List<TestClient>();
        try
        {
            foreach (var (stage, open, visible) in new[] { (2, true, true), (3, true, true), (4, false, true), (5, true, false) })
            {
                var h = await TestClient.Connected(fx.Uri, v);
                // Listed before its room is created, so the finally block also disposes a host
                // whose CreateRoom assertion fails.
                hosts.Add(h);
                // The rooms hold Hidden = 1, yet only Stage is a lobby key, so the filter on
                // Hidden names a value that exists and still must not match.
                var props = new Dictionary<string, PropertyValue> { ["Stage"] = stage, ["Hidden"] = 1 };
                Assert.Equal(RoomError.None, await h.Enter(c => c.CreateRoom(null, Opts.Room(open: open, visible: visible, props: props, lobbyKeys: ["Stage"]))));
            }
            await using var guest = await TestClient.Connected(fx.Uri, v);
            var error = await guest.Enter(c => c.JoinRandomRoom(filter));
            if (joinedStage is null)
            {
                Assert.Equal(RoomError.NoMatchingRoom, error);
                return;
            }
            Assert.Equal(RoomError.None, error);
            Assert.True(guest.Room.Properties["Stage"].TryGetInt(out var s));
            // Without a filter either joinable room may come up, so stage 2 or 3 passes; 4 or 5
            // would mean a closed or invisible room was joined.
            if (joinedStage > 0) Assert.Equal(joinedStage, s);
            else Assert.Contains(s, new[] { 2, 3 });
        }
        finally
        {
            foreach (var h in hosts) await h.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_room_list_shows_visible_rooms_with_their_counts_and_follows_changes()
    {
        var v = ServerFixture.NewVersion();
        await using var open = await TestClient.Connected(fx.Uri, v);
        await using var closed = await TestClient.Connected(fx.Uri, v);
        await using var hidden = await TestClient.Connected(fx.Uri, v);
        await open.Enter(c => c.CreateRoom("open-room", Opts.Room(props: Stage(1), lobbyKeys: ["Stage"])));
        await closed.Enter(c => c.CreateRoom("closed-room", Opts.Room(open: false, max: 3)));
        await hidden.Enter(c => c.CreateRoom("Private-secret-name", Opts.Room(visible: false)));

        await using var watcher = await TestClient.Connected(fx.Uri, v);
        Assert.True(watcher.Client.JoinLobby());
        await watcher.WaitFor("JoinedLobby");
        // Three rooms exist but two are expected: a closed room is listed, an invisible one is
        // not.
        await watcher.Until(() => watcher.Client.RoomList.Count == 2, "two rooms listed");
        var list = watcher.Client.RoomList.ToDictionary(r => r.Name);
        Assert.Equal((true, 1, 2), (list["open-room"].IsOpen, list["open-room"].MemberCount, list["open-room"].MaxMembers));
        Assert.Equal((false, 1, 3), (list["closed-room"].IsOpen, list["closed-room"].MemberCount, list["closed-room"].MaxMembers));
        Assert.Equal(PropertyValue.FromInt(1), list["open-room"].Properties["Stage"]);

        await using var guest = await TestClient.Connected(fx.Uri, v);
        await guest.Enter(c => c.JoinRoom("open-room"));
        await watcher.Until(() => watcher.Client.RoomList.Any(r => r.Name == "open-room" && r.MemberCount == 2), "member count 2");

        // A room that turns invisible leaves the list; so does a removed one.
        Assert.True(open.Room.SetVisible(false));
        await closed.Leave(false);
        await watcher.Until(() => watcher.Client.RoomList.Count == 0, "list empties");
        Assert.DoesNotContain(watcher.Client.RoomList, r => r.Name.Contains("secret"));
    }
}
