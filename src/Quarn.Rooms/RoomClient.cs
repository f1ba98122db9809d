using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms;

/// <summary>
/// The room-service client over SignalR. Everything that arrives from the network is turned
/// into an action on a queue; <see cref="Service"/> runs those actions on the caller's thread,
/// so the room, its members and the listeners are only ever touched there.
/// </summary>
public sealed class RoomClient : IRoomClient, IRoomWriter
{
    private readonly RoomClientSettings _settings;
    private readonly ConcurrentQueue<Action> _inbox = new();
    private readonly List<IRoomListener> _listeners = [];
    private HubConnection? _connection;
    // Bumped whenever a connection ends, so late callbacks of an old connection are ignored.
    private int _generation;
    private DisconnectCause _closeCause;
    private Timer? _watchdog;
    private int _watchFired;
    private bool _keepAlive = true;
    private long _lastService = Stopwatch.GetTimestamp();
    private IReadOnlyList<RoomListEntry> _roomList = [];
    private string _nickname = "";

    public RoomClient(RoomClientSettings settings) => _settings = settings;

    public ClientState State { get; private set; } = ClientState.Disconnected;
    public bool IsConnected => State is ClientState.Connected or ClientState.Joining or ClientState.InRoom or ClientState.Leaving;
    public bool InLobby { get; private set; }
    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;
    public string? GameVersion { get; private set; }
    public AuthValues? Auth { get; set; }
    public bool KeepAliveInBackground
    {
        get => _keepAlive;
        set
        {
            _keepAlive = value;
            // The watchdog only runs while the switch is off.
            if (value) StopWatchdog();
            else if (_connection is { } c) StartWatchdog(c, _generation);
        }
    }
    public Room? CurrentRoom { get; private set; }
    public RoomMember? LocalMember => CurrentRoom?.LocalMember;
    public IReadOnlyList<RoomListEntry> RoomList => _roomList;

    /// <summary>The nickname sent with the next join; an invalid one is refused with an exception.</summary>
    public string Nickname
    {
        get => _nickname;
        set
        {
            if (!Validation.IsNickname(value)) throw new ArgumentException("nickname too long or with control characters", nameof(value));
            if (_nickname == value) return;
            _nickname = value;
            if (IsConnected) Send(HubNames.SetNickname, [value], null);
        }
    }

    public void AddListener(IRoomListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IRoomListener listener) => _listeners.Remove(listener);

    public bool Connect(string gameVersion)
    {
        if (State != ClientState.Disconnected || Auth is null || !Validation.IsGameVersion(gameVersion)) return false;
        var hello = new HelloRequest(gameVersion, Auth.UserId, Auth.Secret, _nickname);
        if (!Validation.IsHello(hello)) return false;
        GameVersion = gameVersion;
        State = ClientState.Connecting;
        _closeCause = DisconnectCause.ConnectionLost;
        var gen = _generation;
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(_settings.ServerUri, HubNames.Path), o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .Build();
        connection.ServerTimeout = _settings.ServerTimeout;
        connection.KeepAliveInterval = _settings.KeepAliveInterval;
        connection.HandshakeTimeout = _settings.ConnectTimeout;
        Subscribe(connection, gen);
        connection.Closed += e =>
        {
            Post(gen, () => Closed(gen, e?.Message));
            return Task.CompletedTask;
        };
        _connection = connection;
        Volatile.Write(ref _lastService, Stopwatch.GetTimestamp());
        if (!_keepAlive) StartWatchdog(connection, gen);
        _ = Start(connection, hello, gen);
        return true;
    }

    private async Task Start(HubConnection connection, HelloRequest hello, int gen)
    {
        string? failure;
        try
        {
            using var cts = new CancellationTokenSource(_settings.ConnectTimeout);
            await connection.StartAsync(cts.Token);
            var reply = await connection.InvokeAsync<Reply>(HubNames.Hello, hello, cts.Token);
            if (reply.IsOk)
            {
                Post(gen, () =>
                {
                    if (State != ClientState.Connecting) return;
                    State = ClientState.Connected;
                    Notify(l => l.OnConnected());
                });
                return;
            }
            failure = $"refused: {reply.Error}";
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        Post(gen, () =>
        {
            if (State == ClientState.Connecting) _closeCause = DisconnectCause.ConnectFailed;
            Notify(l => l.OnConnectionFailed(failure));
        });
        try { await connection.StopAsync(); } catch (Exception) { /* already closed */ }
        // A connection that never started raises no Closed event.
        Post(gen, () => Closed(gen, failure));
    }

    private void Subscribe(HubConnection c, int gen)
    {
        c.On<RoomSnapshot>(HubNames.Joined, s => Post(gen, () => Joined(s)));
        c.On<MemberInfo>(HubNames.MemberEntered, m => Post(gen, () => InRoomDo(r =>
        {
            var member = r.Upsert(m);
            Notify(l => l.OnMemberEntered(member));
        })));
        c.On<int, bool>(HubNames.MemberLeft, (actor, inactive) => Post(gen, () => InRoomDo(r =>
        {
            var member = r.Member(actor);
            if (member is null || member.IsLocal) return;
            if (inactive) member.IsInactive = true;
            else
            {
                member.HasLeft = true;
                r.Remove(member);
            }
            Notify(l => l.OnMemberLeft(member));
        })));
        c.On<PropertyChange>(HubNames.RoomPropertiesChanged, ch => Post(gen, () => InRoomDo(r =>
        {
            if (ch?.Changes is null) return;
            r.ApplyRoomProperties(ch.Changes);
            Notify(l => l.OnRoomPropertiesChanged(ch.Changes));
        })));
        c.On<PropertyChange>(HubNames.MemberPropertiesChanged, ch => Post(gen, () => InRoomDo(r =>
        {
            if (ch?.Changes is null || r.Member(ch.Actor) is not { IsLocal: false } member) return;
            member.ApplyProperties(ch.Changes);
            Notify(l => l.OnMemberPropertiesChanged(member, ch.Changes));
        })));
        c.On<int>(HubNames.MasterChanged, actor => Post(gen, () => InRoomDo(r =>
        {
            r.MasterActor = actor;
            if (r.Member(actor) is { } master) Notify(l => l.OnMasterClientSwitched(master));
        })));
        c.On<bool, bool>(HubNames.RoomFlagsChanged, (open, visible) => Post(gen, () => InRoomDo(r =>
        {
            r.IsOpen = open;
            r.IsVisible = visible;
            Notify(l => l.OnRoomFlagsChanged(open, visible));
        })));
        c.On<Reply>(HubNames.Removed, _ => Post(gen, () => InRoomDo(_ => LeftRoom())));
        c.On<RoomListEntry[]>(HubNames.RoomList, list => Post(gen, () =>
        {
            if (!IsConnected) return;
            _roomList = list ?? [];
            Notify(l => l.OnRoomListUpdated(_roomList));
        }));
    }

    public bool Disconnect()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting || _connection is null) return false;
        State = ClientState.Disconnecting;
        _closeCause = DisconnectCause.ClientDisconnect;
        var c = _connection;
        var gen = _generation;
        _ = Task.Run(async () =>
        {
            try { await c.StopAsync(); } catch (Exception) { /* closing anyway */ }
            Post(gen, () => Closed(gen, null));
        });
        return true;
    }

    public bool JoinLobby()
    {
        if (State != ClientState.Connected) return false;
        return Send(HubNames.JoinLobby, [], r =>
        {
            if (!r.IsOk) { Notify(l => l.OnRequestFailed(HubNames.JoinLobby, r.Error, r.Message ?? "")); return; }
            if (State != ClientState.Connected) return;
            InLobby = true;
            Notify(l => l.OnJoinedLobby());
        });
    }

    public bool JoinRandomRoom(IReadOnlyDictionary<string, PropertyValue>? filter = null)
    {
        var copy = filter is null ? null : new Dictionary<string, PropertyValue>(filter, StringComparer.Ordinal);
        if (!Validation.IsTable(copy, Limits.MaxPropertiesPerWrite)) return false;
        return Enter(HubNames.JoinRandomRoom, [copy], (e, m) => Notify(l => l.OnJoinRandomFailed(e, m)));
    }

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

    private bool Enter(string method, object?[] args, Action<RoomError, string> failed)
    {
        if (State != ClientState.Connected) return false;
        State = ClientState.Joining;
        var sent = Send(method, args, r =>
        {
            // Success shows as the Joined push; only a refusal is handled here.
            if (r.IsOk || State != ClientState.Joining) return;
            State = ClientState.Connected;
            failed(r.Error, r.Message ?? "");
        });
        if (!sent) State = ClientState.Connected;
        return sent;
    }

    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (State != ClientState.InRoom) return false;
        State = ClientState.Leaving;
        var sent = Send(HubNames.LeaveRoom, [becomeInactive], _ =>
        {
            if (State == ClientState.Leaving) LeftRoom();
        });
        if (!sent) State = ClientState.InRoom;
        return sent;
    }

    public void Service()
    {
        Volatile.Write(ref _lastService, Stopwatch.GetTimestamp());
        var pending = _inbox.Count;
        while (pending-- > 0 && _inbox.TryDequeue(out var action)) action();
    }

    public void Dispose()
    {
        _watchdog?.Dispose();
        var c = _connection;
        _connection = null;
        _generation++;
        State = ClientState.Disconnected;
        CurrentRoom = null;
        if (c is not null) _ = c.DisposeAsync().AsTask();
    }

    bool IRoomWriter.SendRoomProperties(Room room, Dictionary<string, PropertyValue?> changes) =>
        room == CurrentRoom && InRoom && Send(HubNames.SetRoomProperties, [changes], Failed(HubNames.SetRoomProperties));

    bool IRoomWriter.SendMemberProperties(RoomMember member, Dictionary<string, PropertyValue?> changes) =>
        CurrentRoom is { } r && r.Member(member.Actor) == member && InRoom &&
        Send(HubNames.SetMemberProperties, [member.Actor, changes], Failed(HubNames.SetMemberProperties));

    bool IRoomWriter.SendRoomFlags(Room room, bool? open, bool? visible) =>
        room == CurrentRoom && InRoom && Send(HubNames.SetRoomFlags, [open, visible], Failed(HubNames.SetRoomFlags));

    private Action<Reply> Failed(string request) => r =>
    {
        if (!r.IsOk) Notify(l => l.OnRequestFailed(request, r.Error, r.Message ?? ""));
    };

    /// <summary>Sends a request; the reply (or a local failure as a reply) is handled on the caller's thread.</summary>
    private bool Send(string method, object?[] args, Action<Reply>? onReply)
    {
        var c = _connection;
        if (c is null) return false;
        // Invoked here, on the caller's thread, so requests leave in the order they were made.
        _ = Complete(c.InvokeCoreAsync<Reply>(method, args), onReply, _generation);
        return true;
    }

    private async Task Complete(Task<Reply> call, Action<Reply>? onReply, int gen)
    {
        Reply reply;
        try
        {
            reply = await call ?? new Reply(RoomError.ServerError, "no reply");
        }
        catch (Exception e)
        {
            reply = new Reply(RoomError.NotConnected, e.Message);
        }
        if (onReply is not null) Post(gen, () => onReply(reply));
    }

    private void Joined(RoomSnapshot s)
    {
        if (State != ClientState.Joining || s?.Members is null) return;
        var room = new Room(this, s);
        if (room.LocalMember is null) return;
        CurrentRoom = room;
        InLobby = false;
        State = ClientState.InRoom;
        Notify(l => l.OnJoinedRoom());
    }

    private void InRoomDo(Action<Room> action)
    {
        if (State is ClientState.InRoom && CurrentRoom is { } r) action(r);
    }

    private void LeftRoom()
    {
        CurrentRoom = null;
        State = ClientState.Connected;
        Notify(l => l.OnLeftRoom());
    }

    private void Closed(int gen, string? reason)
    {
        if (gen != _generation) return;
        _generation++;
        StopWatchdog();
        var wasConnecting = State == ClientState.Connecting;
        var cause = _closeCause;
        _connection = null;
        CurrentRoom = null;
        InLobby = false;
        State = ClientState.Disconnected;
        if (wasConnecting && cause == DisconnectCause.ConnectionLost)
        {
            cause = DisconnectCause.ConnectFailed;
            Notify(l => l.OnConnectionFailed(reason ?? "connection closed"));
        }
        Notify(l => l.OnDisconnected(cause));
    }

    private void StartWatchdog(HubConnection c, int gen)
    {
        StopWatchdog();
        _watchFired = 0;
        Volatile.Write(ref _lastService, Stopwatch.GetTimestamp());
        var period = TimeSpan.FromMilliseconds(Math.Clamp(_settings.ServiceTimeout.TotalMilliseconds / 4, 50, 1000));
        _watchdog = new Timer(_ => Watch(c, gen), null, period, period);
    }

    private void StopWatchdog()
    {
        _watchdog?.Dispose();
        _watchdog = null;
    }

    private void Watch(HubConnection c, int gen)
    {
        if (Volatile.Read(ref _keepAlive) || Volatile.Read(ref _generation) != gen) return;
        if (Stopwatch.GetElapsedTime(Volatile.Read(ref _lastService)) < _settings.ServiceTimeout) return;
        if (Interlocked.Exchange(ref _watchFired, 1) == 1) return;
        // Nobody is servicing this client: drop the connection as a silent peer would be dropped.
        _ = Task.Run(async () =>
        {
            try { await c.StopAsync(); } catch (Exception) { /* closing anyway */ }
            Post(gen, () => { _closeCause = DisconnectCause.ServiceTimeout; Closed(gen, "not serviced"); });
        });
    }

    private void Post(int gen, Action action) => _inbox.Enqueue(() =>
    {
        if (gen == _generation) action();
    });

    private void Notify(Action<IRoomListener> call)
    {
        foreach (var l in _listeners.ToArray()) call(l);
    }
}
