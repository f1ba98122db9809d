/*
 * Drives a room client from a test and logs its callbacks. The constructor registers the object as
 * a listener; callbacks then add text to Events, or store property changes in RoomChanges and
 * MemberChanges. Until calls Client.Service and polls a condition, and WaitFor, Enter, Leave and
 * Disconnect all wait through it. Outcomes are recognised by counting entries in Events, so an
 * entry's exact text matters to the tests that wait for it.
 */
using Quarn.Rooms;
using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Tests.Support;

/// <summary>A real room client with a listener that records every notification it gets.</summary>
internal sealed class TestClient : IRoomListener, IAsyncDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private static int _users;

    /// <summary>
    /// The server address is used just when settings is null; settings passed by a test must carry
    /// their own ServerUri.
    /// </summary>
    public TestClient(Uri server, string version, string? userId = null, string? secret = null, RoomClientSettings? settings = null)
        : this(new RoomClient(settings ?? new RoomClientSettings { ServerUri = server }), version, userId, secret)
    {
    }

    /// <summary>Wraps any room client implementation.</summary>
    public TestClient(RoomClientBase client, string version, string? userId = null, string? secret = null)
    {
        Version = version;
        Client = client;
        // Without arguments each client is a new user. A test that comes back as the same user has
        // to pass both the id and the secret.
        Client.Auth = new AuthValues(userId ?? Guid.NewGuid().ToString(), secret ?? AuthValues.CreateSecret());
        // Interlocked because xUnit can run test classes in parallel and the counter is static.
        Client.Nickname = "player" + Interlocked.Increment(ref _users);
        Client.AddListener(this);
    }

    public RoomClientBase Client { get; }
    public string Version { get; }
    public List<string> Events { get; } = [];
    public List<(RoomMember Member, Dictionary<string, PropertyValue?> Changes)> MemberChanges { get; } = [];
    public List<Dictionary<string, PropertyValue?>> RoomChanges { get; } = [];
    public (RoomError Error, string Kind)? LastFailure { get; private set; }
    public Room Room => Client.CurrentRoom ?? throw new InvalidOperationException("not in a room");
    /// <summary>
    /// LocalMember is null while the client is disconnected; the ! just quiets the compiler.
    /// </summary>
    public RoomMember Me => Client.LocalMember!;

    public static async Task<TestClient> Connected(Uri server, string version, string? userId = null, string? secret = null, RoomClientSettings? settings = null)
    {
        var c = new TestClient(server, version, userId, secret, settings);
        Assert.True(c.Client.Connect(version));
        await c.WaitFor("Connected");
        return c;
    }

    public static async Task<TestClient> Connected(RoomClientBase client, string version, string? userId = null, string? secret = null)
    {
        var c = new TestClient(client, version, userId, secret);
        Assert.True(c.Client.Connect(version));
        await c.WaitFor("Connected");
        return c;
    }

    /// <summary>Services the client, as a frame loop would, until the condition holds.</summary>
    public async Task Until(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? Timeout);
        while (true)
        {
            // Service runs before the check, so the condition sees what this pass delivered, and
            // even a zero timeout gets one pass and one check.
            Client.Service();
            if (condition()) return;
            // Tested after the condition, so a condition that comes true on a late pass still
            // counts as success.
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"waited for {what}; events: {string.Join(", ", Events)}");
            await Task.Delay(5);
        }
    }

    /// <summary>Waits for the next occurrence of an event, counting from the events seen so far.</summary>
    public Task WaitFor(string evt, TimeSpan? timeout = null)
    {
        // Counted at the call, so older entries do not satisfy the wait: with one "JoinedRoom"
        // logged, it waits for a second. Call it straight after the request, before the client is
        // serviced again, or the awaited event may already be in the count.
        var seen = Events.Count(e => e == evt);
        return Until(() => Events.Count(e => e == evt) > seen, evt, timeout);
    }

    /// <summary>Runs a request and waits for it to join a room or fail; returns the failure, if any.</summary>
    public async Task<RoomError> Enter(Func<RoomClientBase, bool> request)
    {
        // A failure left from an earlier request would end the wait below at once. The count of
        // joins guards the other outcome in the same way: after one earlier join, a second is
        // needed.
        LastFailure = null;
        var joined = Events.Count(e => e == "JoinedRoom");
        Assert.True(request(Client), "request not sent");
        await Until(() => LastFailure is not null || Events.Count(e => e == "JoinedRoom") > joined, "join outcome");
        return LastFailure?.Error ?? RoomError.None;
    }

    public async Task Leave(bool becomeInactive = true)
    {
        Assert.True(Client.LeaveRoom(becomeInactive));
        await WaitFor("LeftRoom");
    }

    public async Task Disconnect()
    {
        // Disconnect returns false when there is no connection to end; no event would follow, and
        // waiting would run into the timeout.
        if (Client.Disconnect()) await WaitFor("Disconnected");
    }

    public void OnConnected() => Events.Add("Connected");
    public void OnConnectionFailed(string reason) => Events.Add("ConnectionFailed");
    public void OnDisconnected(DisconnectCause cause)
    {
        Events.Add("Disconnected");
        LastCause = cause;
    }

    public DisconnectCause? LastCause { get; private set; }
    public void OnJoinedLobby() => Events.Add("JoinedLobby");
    public void OnRoomListUpdated(IReadOnlyList<RoomListEntry> rooms) => Events.Add("RoomList");
    public void OnJoinedRoom() => Events.Add("JoinedRoom");
    public void OnCreateRoomFailed(RoomError error, string message) => Fail(error, "CreateFailed");
    public void OnJoinRoomFailed(RoomError error, string message) => Fail(error, "JoinFailed");
    public void OnJoinRandomFailed(RoomError error, string message) => Fail(error, "RandomFailed");
    public void OnMemberEntered(RoomMember member) => Events.Add("Entered:" + member.Actor);
    /// <summary>
    /// HasLeft tells a member who is gone from one who is merely inactive: actor 2 gives "Left:2"
    /// or "Inactive:2".
    /// </summary>
    public void OnMemberLeft(RoomMember member) => Events.Add((member.HasLeft ? "Left:" : "Inactive:") + member.Actor);
    public void OnMasterClientSwitched(RoomMember newMaster) => Events.Add("Master:" + newMaster.Actor);
    /// <summary>
    /// Property changes are copied, so the record does not depend on the dictionary passed in. They
    /// add nothing to Events, so wait for them with Until on the lists, not with WaitFor.
    /// </summary>
    public void OnRoomPropertiesChanged(IReadOnlyDictionary<string, PropertyValue?> changes) => RoomChanges.Add(new(changes));
    public void OnMemberPropertiesChanged(RoomMember member, IReadOnlyDictionary<string, PropertyValue?> changes) => MemberChanges.Add((member, new(changes)));
    public void OnRoomFlagsChanged(bool isOpen, bool isVisible) => Events.Add($"Flags:{isOpen}:{isVisible}");
    public void OnLeftRoom() => Events.Add("LeftRoom");
    public void OnRequestFailed(string request, RoomError error, string message) => Fail(error, "RequestFailed:" + request);

    /// <summary>
    /// The error is part of the logged text, so WaitFor needs kind and error together, joined by a
    /// colon.
    /// </summary>
    private void Fail(RoomError error, string kind)
    {
        LastFailure = (error, kind);
        Events.Add($"{kind}:{error}");
    }

    public async ValueTask DisposeAsync()
    {
        // A disconnect that times out must not keep the client from being disposed.
        try { await Disconnect(); } catch (TimeoutException) { }
        Client.Dispose();
    }
}
