using Quarn.Rooms.Protocol;

namespace Quarn.Rooms.InMemory;

/// <summary>
/// A room client of an <see cref="InMemoryRoomService"/>: the same state machine and the same
/// queued notifications as <see cref="RoomClient"/>, with no network in between. There is no
/// background connection to keep alive, so <see cref="RoomClientBase.KeepAliveInBackground"/> changes nothing here;
/// <see cref="InMemoryRoomService.Drop"/> stands in for a lost connection.
/// </summary>
public sealed class InMemoryRoomClient(InMemoryRoomService service) : RoomClientBase
{
    private bool _open;

    internal InMemoryRoomService.Session Session { get; private set; } = new();
    internal int Gen => Generation;

    public override void Service()
    {
        service.Tick();
        base.Service();
    }

    private protected override void Open(HelloRequest hello, int gen)
    {
        Session = new InMemoryRoomService.Session();
        _open = true;
        var reply = service.Handle(this, HubNames.Hello, [hello]);
        if (reply.IsOk)
        {
            Opened(gen);
            return;
        }
        _open = false;
        ConnectFailed(gen, $"refused: {reply.Error}");
        Closed(gen, "refused");
    }

    private protected override void Close(int gen)
    {
        if (_open)
        {
            _open = false;
            service.ConnectionLost(this);
        }
        Closed(gen, null);
    }

    /// <summary>The connection drops without the caller asking (see <see cref="InMemoryRoomService.Drop"/>).</summary>
    internal void Lose()
    {
        if (!_open) return;
        _open = false;
        service.ConnectionLost(this);
        Closed(Generation, "connection lost", DisconnectCause.ConnectionLost);
    }

    private protected override bool Transmit(string method, object?[] args, Action<Reply>? onReply, int gen)
    {
        if (!_open) return false;
        var reply = service.Handle(this, method, Copy(args));
        if (onReply is not null) Replied(gen, onReply, reply);
        else if (!reply.IsOk) PushRequestFailed(gen, method, reply);
        return true;
    }

    // The service keeps what it is given: hand it copies, as the wire would.
    private static object?[] Copy(object?[] args) => args.Select(a => a switch
    {
        Dictionary<string, PropertyValue?> d => new Dictionary<string, PropertyValue?>(d, StringComparer.Ordinal),
        RoomOptions o => o with { InitialProperties = o.InitialProperties is null ? null : new(o.InitialProperties), LobbyPropertyKeys = o.LobbyPropertyKeys?.ToArray() },
        _ => a,
    }).ToArray();

    public override void Dispose()
    {
        if (_open)
        {
            _open = false;
            service.ConnectionLost(this);
        }
        base.Dispose();
    }

    internal void Joined(int gen, RoomSnapshot s) => PushJoined(gen, s);
    internal void MemberEntered(int gen, MemberInfo m) => PushMemberEntered(gen, m);
    internal void MemberLeft(int gen, int actor, bool inactive) => PushMemberLeft(gen, actor, inactive);
    internal void RoomProperties(int gen, PropertyChange c) => PushRoomProperties(gen, c);
    internal void MemberProperties(int gen, PropertyChange c) => PushMemberProperties(gen, c);
    internal void Master(int gen, int actor) => PushMaster(gen, actor);
    internal void Flags(int gen, bool open, bool visible) => PushFlags(gen, open, visible);
    internal void Removed(int gen) => PushRemoved(gen);
    internal void ListPushed(int gen, RoomListEntry[] list) => PushRoomList(gen, list);
}
