/*
 * Keeps the client's state, current room, lobby flag and listeners, and leaves the carrying of
 * messages to a subclass through Open, Close and Transmit. Public calls check state and input,
 * send a request and return whether it went out; outcomes reach listeners later. The subclass
 * reports through Opened, Closed, Replied and the Push methods, which queue an action tagged with
 * a generation, and Service runs it if that generation is still current. Nothing progresses unless
 * Service is called regularly, and the public methods belong on the same thread.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms;

/// <summary>
/// What every room client shares, whatever carries its messages: the state machine, the room
/// copy and the queue of notifications. Everything that arrives from the transport is turned into
/// an action on the queue; <see cref="Service"/> runs those actions on the caller's thread, so
/// the room, its members and the listeners are only ever touched there.
/// </summary>
public abstract class RoomClientBase : IRoomClient, IRoomWriter
{
    /// <summary>
    /// Filled from any thread, emptied only by Service.
    /// </summary>
    private readonly ConcurrentQueue<Action> _inbox = new();
    private readonly List<IRoomListener> _listeners = [];
    private IReadOnlyList<RoomListEntry> _roomList = [];
    private string _nickname = "";
    private bool _keepAlive = true;
    /// <summary>
    /// Written by Service and Connect and read by a subclass's timer thread, hence the Volatile
    /// access.
    /// </summary>
    private long _lastService = Stopwatch.GetTimestamp();

    private protected RoomClientBase() { }

    /// <summary>Bumped whenever a connection ends, so late callbacks of an old connection are ignored.</summary>
    private protected int Generation;

    /// <summary>What the next close of the connection is reported as.</summary>
    private protected DisconnectCause CloseCause;

    public ClientState State { get; private protected set; } = ClientState.Disconnected;
    /// <summary>
    /// Covers the states in which hello has been accepted; Connecting and Disconnecting do not
    /// count.
    /// </summary>
    public bool IsConnected => State is ClientState.Connected or ClientState.Joining or ClientState.InRoom or ClientState.Leaving;
    public bool InLobby { get; private set; }
    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;
    public string? GameVersion { get; private set; }
    public AuthValues? Auth { get; set; }
    public Room? CurrentRoom { get; private set; }
    public RoomMember? LocalMember => CurrentRoom?.LocalMember;
    public IReadOnlyList<RoomListEntry> RoomList => _roomList;

    public bool KeepAliveInBackground
    {
        get => Volatile.Read(ref _keepAlive);
        set
        {
            Volatile.Write(ref _keepAlive, value);
            KeepAliveChanged(value);
        }
    }

    /// <summary>The nickname sent with the next join; an invalid one is refused with an exception.</summary>
    public string Nickname
    {
        get => _nickname;
        set
        {
            if (!Validation.IsNickname(value)) throw new ArgumentException("nickname too long or with control characters", nameof(value));
            if (_nickname == value) return;
            _nickname = value;
            // While not connected the name is only stored, and goes out with the next hello.
            if (IsConnected) Send(HubNames.SetNickname, [value], null);
        }
    }

    /// <summary>Time since the caller last called <see cref="Service"/>.</summary>
    private protected TimeSpan SinceService => Stopwatch.GetElapsedTime(Volatile.Read(ref _lastService));

    public void AddListener(IRoomListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IRoomListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// True means only that an attempt has started; OnConnected, or OnConnectionFailed and
    /// OnDisconnected, tell how it ended.
    /// </summary>
    public bool Connect(string gameVersion)
    {
        if (State != ClientState.Disconnected || Auth is null || !Validation.IsGameVersion(gameVersion)) return false;
        var hello = new HelloRequest(gameVersion, Auth.UserId, Auth.Secret, _nickname);
        if (!Validation.IsHello(hello)) return false;
        GameVersion = gameVersion;
        State = ClientState.Connecting;
        // The default for a connection that ends by itself; Disconnect, a failed start or the
        // watchdog replace it.
        CloseCause = DisconnectCause.ConnectionLost;
        // Restarts the service clock, so idle time before connecting does not count towards a
        // service timeout.
        Volatile.Write(ref _lastService, Stopwatch.GetTimestamp());
        Open(hello, Generation);
        return true;
    }

    /// <summary>
    /// The state stays Disconnecting until Service handles the close, so Connect is refused until
    /// then.
    /// </summary>
    public bool Disconnect()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting) return false;
        State = ClientState.Disconnecting;
        CloseCause = DisconnectCause.ClientDisconnect;
        Close(Generation);
        return true;
    }

    public bool JoinLobby()
    {
        if (State != ClientState.Connected) return false;
        return Send(HubNames.JoinLobby, [], r =>
        {
            if (!r.IsOk) { Notify(l => l.OnRequestFailed(HubNames.JoinLobby, r.Error, r.Message ?? "")); return; }
            // The state may have moved on before the reply is handled, for instance when a room
            // join was started right after this call.
            if (State != ClientState.Connected) return;
            InLobby = true;
            Notify(l => l.OnJoinedLobby());
        });
    }

    public bool JoinRandomRoom(IReadOnlyDictionary<string, PropertyValue>? filter = null)
    {
        // The copy fixes the filter at the time of the call; a null filter is passed on as null
        // and is valid.
        var copy = filter is null ? null : new Dictionary<string, PropertyValue>(filter, StringComparer.Ordinal);
        if (!Validation.IsTable(copy, Limits.MaxPropertiesPerWrite)) return false;
        return Enter(HubNames.JoinRandomRoom, [copy], (e, m) => Notify(l => l.OnJoinRandomFailed(e, m)));
    }

    public bool JoinRandomOrCreateRoom(IReadOnlyDictionary<string, PropertyValue>? filter, RoomOptions options)
    {
        var copy = filter is null ? null : new Dictionary<string, PropertyValue>(filter, StringComparer.Ordinal);
        if (!Validation.IsTable(copy, Limits.MaxPropertiesPerWrite) || !Validation.IsOptions(options)) return false;
        return Enter(HubNames.JoinRandomOrCreateRoom, [copy, options], (e, m) => Notify(l => l.OnJoinRandomFailed(e, m)));
    }

    /// <summary>
    /// A null or empty name is allowed and sent as null; any other name must pass IsRoomName.
    /// </summary>
    public bool CreateRoom(string? name, RoomOptions options)
    {
        if ((!string.IsNullOrEmpty(name) && !Validation.IsRoomName(name)) || !Validation.IsOptions(options)) return false;
        return Enter(HubNames.CreateRoom, [string.IsNullOrEmpty(name) ? null : name, options], (e, m) => Notify(l => l.OnCreateRoomFailed(e, m)));
    }

    public bool JoinRoom(string name) =>
        Validation.IsRoomName(name) && Enter(HubNames.JoinRoom, [name], JoinFailed);

    public bool JoinOrCreateRoom(string name, RoomOptions options) =>
        Validation.IsRoomName(name) && Validation.IsOptions(options) && Enter(HubNames.JoinOrCreateRoom, [name, options], JoinFailed);

    public bool RejoinRoom(string name) =>
        Validation.IsRoomName(name) && Enter(HubNames.RejoinRoom, [name], JoinFailed);

    private void JoinFailed(RoomError e, string m) => Notify(l => l.OnJoinRoomFailed(e, m));

    /// <summary>
    /// Shared by every way into a room. Joining is set before sending, which blocks a second
    /// attempt and lets PushJoined accept the snapshot.
    /// </summary>
    private bool Enter(string method, object?[] args, Action<RoomError, string> failed)
    {
        if (State != ClientState.Connected) return false;
        State = ClientState.Joining;
        var sent = Send(method, args, r =>
        {
            // Success shows as the Joined push; only a refusal is handled here.
            if (r.IsOk || State != ClientState.Joining) return;
            // Restored before the listeners are told, so one of them can try another room from
            // within its callback.
            State = ClientState.Connected;
            failed(r.Error, r.Message ?? "");
        });
        // Nothing was sent, so no reply will come to end the Joining state.
        if (!sent) State = ClientState.Connected;
        return sent;
    }

    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (State != ClientState.InRoom) return false;
        State = ClientState.Leaving;
        var sent = Send(HubNames.LeaveRoom, [becomeInactive], _ =>
        {
            // Any reply, even a refusal or a lost call, ends the stay locally; the check skips it
            // if the state has changed meanwhile, such as after Disconnect.
            if (State == ClientState.Leaving) LeftRoom();
        });
        if (!sent) State = ClientState.InRoom;
        return sent;
    }

    public virtual void Service()
    {
        Volatile.Write(ref _lastService, Stopwatch.GetTimestamp());
        // Only the actions queued at this point are run, so those posted during the pass wait for
        // the next call and one call cannot go on forever. If an action throws, the exception
        // reaches the caller and the rest stay queued.
        var pending = _inbox.Count;
        while (pending-- > 0 && _inbox.TryDequeue(out var action)) action();
    }

    public virtual void Dispose()
    {
        // Makes every action still queued a no-op, so no listener gets OnDisconnected after a
        // dispose.
        Generation++;
        State = ClientState.Disconnected;
        CurrentRoom = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Comparing with CurrentRoom refuses writes through a Room object kept from an earlier stay.
    /// </summary>
    bool IRoomWriter.SendRoomProperties(Room room, Dictionary<string, PropertyValue?> changes) =>
        room == CurrentRoom && InRoom && Send(HubNames.SetRoomProperties, [changes], null);

    /// <summary>
    /// The member must be the very object now in the room, so a reference to one that was removed
    /// is refused.
    /// </summary>
    bool IRoomWriter.SendMemberProperties(RoomMember member, Dictionary<string, PropertyValue?> changes) =>
        CurrentRoom is { } r && r.Member(member.Actor) == member && InRoom &&
        Send(HubNames.SetMemberProperties, [member.Actor, changes], null);

    bool IRoomWriter.SendRoomFlags(Room room, bool? open, bool? visible) =>
        room == CurrentRoom && InRoom && Send(HubNames.SetRoomFlags, [open, visible], null);


    // The transport: open and close a connection, and send one request whose reply must come back through Replied.

    /// <summary>Opens the connection and says hello; ends in <see cref="Opened"/> or <see cref="ConnectFailed"/>.</summary>
    private protected abstract void Open(HelloRequest hello, int generation);

    /// <summary>Closes the connection; ends in <see cref="Closed"/>.</summary>
    private protected abstract void Close(int generation);

    /// <summary>
    /// Sends a request in the order of the calls; false when there is no connection to send on.
    /// Without <paramref name="onReply"/> nothing waits for a reply: writes are sent one way, and
    /// the server reports only a refusal, as a RequestFailed push.
    /// </summary>
    private protected abstract bool Transmit(string method, object?[] args, Action<Reply>? onReply, int generation);

    private protected virtual void KeepAliveChanged(bool on) { }

    /// <summary>
    /// Tags the request with the current generation, so a reply that arrives after the connection
    /// has ended is dropped.
    /// </summary>
    private bool Send(string method, object?[] args, Action<Reply>? onReply) => Transmit(method, args, onReply, Generation);

    // What the transport reports, from any thread: each becomes an action run by Service.

    private protected void Replied(int gen, Action<Reply>? onReply, Reply reply)
    {
        if (onReply is not null) Post(gen, () => onReply(reply));
    }

    private protected void Opened(int gen) => Post(gen, () =>
    {
        // Disconnect may have been called while connecting; a late success must not undo that.
        if (State != ClientState.Connecting) return;
        State = ClientState.Connected;
        Notify(l => l.OnConnected());
    });

    private protected void ConnectFailed(int gen, string reason) => Post(gen, () =>
    {
        // After a Disconnect during connecting, the cause stays ClientDisconnect, though the
        // failure is still notified.
        if (State == ClientState.Connecting) CloseCause = DisconnectCause.ConnectFailed;
        Notify(l => l.OnConnectionFailed(reason));
    });

    /// <summary>
    /// A null cause keeps the CloseCause already set; a given one replaces it just before the close
    /// is handled.
    /// </summary>
    private protected void Closed(int gen, string? reason, DisconnectCause? cause = null) => Post(gen, () =>
    {
        if (cause is { } c) CloseCause = c;
        OnClosed(gen, reason);
    });

    private protected void PushJoined(int gen, RoomSnapshot s) => Post(gen, () =>
    {
        // A snapshot is accepted only while a join is pending.
        if (State != ClientState.Joining || s?.Members is null) return;
        var room = new Room(this, s);
        if (room.LocalMember is null) return;
        CurrentRoom = room;
        // Entering a room ends the lobby stay, so JoinLobby has to be called again afterwards.
        InLobby = false;
        State = ClientState.InRoom;
        Notify(l => l.OnJoinedRoom());
    });

    private protected void PushMemberEntered(int gen, MemberInfo m) => Post(gen, () => InRoomDo(r =>
    {
        if (m is null) return;
        // Upsert updates an actor already listed and adds a new one, so OnMemberEntered is raised
        // in both cases.
        var member = r.Upsert(m);
        Notify(l => l.OnMemberEntered(member));
    }));

    private protected void PushMemberLeft(int gen, int actor, bool inactive) => Post(gen, () => InRoomDo(r =>
    {
        var member = r.Member(actor);
        // The local member's own departure is handled by LeaveRoom's reply or PushRemoved instead.
        if (member is null || member.IsLocal) return;
        // An inactive member stays in the list and keeps its place; otherwise it is marked as left
        // and removed.
        if (inactive) member.IsInactive = true;
        else
        {
            member.HasLeft = true;
            r.Remove(member);
        }
        Notify(l => l.OnMemberLeft(member));
    }));

    private protected void PushRoomProperties(int gen, PropertyChange ch) => Post(gen, () => InRoomDo(r =>
    {
        if (ch?.Changes is null) return;
        r.ApplyRoomProperties(ch.Changes);
        Notify(l => l.OnRoomPropertiesChanged(ch.Changes));
    }));

    private protected void PushMemberProperties(int gen, PropertyChange ch) => Post(gen, () => InRoomDo(r =>
    {
        // Skips unknown actors and the local member, whose table is not changed from here.
        if (ch?.Changes is null || r.Member(ch.Actor) is not { IsLocal: false } member) return;
        member.ApplyProperties(ch.Changes);
        Notify(l => l.OnMemberPropertiesChanged(member, ch.Changes));
    }));

    private protected void PushMaster(int gen, int actor) => Post(gen, () => InRoomDo(r =>
    {
        // Stored even when the actor is not listed, but listeners are told only if the member is
        // found.
        r.MasterActor = actor;
        if (r.Member(actor) is { } master) Notify(l => l.OnMasterClientSwitched(master));
    }));

    private protected void PushFlags(int gen, bool open, bool visible) => Post(gen, () => InRoomDo(r =>
    {
        r.IsOpen = open;
        r.IsVisible = visible;
        Notify(l => l.OnRoomFlagsChanged(open, visible));
    }));

    private protected void PushRequestFailed(int gen, string request, Reply reply) => Post(gen, () =>
    {
        // The pattern also rejects a null reply.
        if (reply is { IsOk: false }) Notify(l => l.OnRequestFailed(request ?? "", reply.Error, reply.Message ?? ""));
    });

    private protected void PushRemoved(int gen) => Post(gen, () => InRoomDo(_ => LeftRoom()));

    private protected void PushRoomList(int gen, RoomListEntry[]? list) => Post(gen, () =>
    {
        // Lists are dropped while connecting or closing; an accepted one replaces the previous
        // list whole, and null counts as empty.
        if (!IsConnected) return;
        _roomList = list ?? [];
        Notify(l => l.OnRoomListUpdated(_roomList));
    });

    private void InRoomDo(Action<Room> action)
    {
        // Room pushes that are handled in any other state are dropped, including those that arrive
        // while Leaving.
        if (State is ClientState.InRoom && CurrentRoom is { } r) action(r);
    }

    private void LeftRoom()
    {
        CurrentRoom = null;
        // The connection stays up, and the state is set before notifying so that a listener can
        // join another room at once.
        State = ClientState.Connected;
        Notify(l => l.OnLeftRoom());
    }

    private void OnClosed(int gen, string? reason)
    {
        if (gen != Generation) return;
        // One connection may report its close more than once: if the generation goes from 3 to 4
        // here, a second close tagged 3 is dropped by Post.
        Generation++;
        var wasConnecting = State == ClientState.Connecting;
        // Copied because a listener that calls Connect from its callback resets CloseCause.
        var cause = CloseCause;
        CurrentRoom = null;
        InLobby = false;
        State = ClientState.Disconnected;
        AfterClose();
        // A connection lost before hello was accepted counts as a failed connect. If ConnectFailed
        // ran earlier, the cause has already changed and the listeners are not told twice.
        if (wasConnecting && cause == DisconnectCause.ConnectionLost)
        {
            cause = DisconnectCause.ConnectFailed;
            Notify(l => l.OnConnectionFailed(reason ?? "connection closed"));
        }
        Notify(l => l.OnDisconnected(cause));
    }

    /// <summary>Runs on the caller's thread once a connection has ended.</summary>
    private protected virtual void AfterClose() { }

    private protected void Post(int gen, Action action) => _inbox.Enqueue(() =>
    {
        // Tested when the action runs, not when it is queued, so a close handled earlier in the
        // same pass also cancels the actions behind it.
        if (gen == Generation) action();
    });

    private void Notify(Action<IRoomListener> call)
    {
        // The array copy lets listeners add or remove themselves during a callback; such a change
        // takes effect from the next notification.
        foreach (var l in _listeners.ToArray()) call(l);
    }
}
