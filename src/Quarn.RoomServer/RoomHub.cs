/*
 * Turns client calls into grain calls, keeping per-connection state in a session owned by the
 * gateway. Connecting opens that session, Hello fills in the identity, and the other client
 * requests go through Check, which needs that identity and takes from the session's request
 * budget. Room entries meet in EnterCore, which records the room key, grain reference and actor
 * number under the session's Gate; writes read them back through InRoom, and leaving or
 * disconnecting clears the key. Answers go back as replies, while lobby lists and refused writes
 * are also queued on the gateway as pushes.
 */
using Orleans.Concurrency;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.SignalR;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Gateway;
using Quarn.RoomServer.Grains;

namespace Quarn.RoomServer;

/// <summary>
/// The client-facing hub: checks who is asking and what, then forwards to the grains.
/// Room names and property values are never logged.
/// </summary>
internal sealed class RoomHub(GatewayObserver gateway, IGrainFactory grains, ILogger<RoomHub> log) : Hub
{
    /// <summary>
    /// Up to 8 rooms are requested from the lobby per search, and JoinRandomOrCreateRoom searches
    /// at most 16 times, 250 ms apart: about 4 seconds of waiting, plus the time of the grain
    /// calls.
    /// </summary>
    private const int RandomCandidates = 8;
    private const int RandomWaitSteps = 16;
    private static readonly TimeSpan RandomWaitStep = TimeSpan.FromMilliseconds(250);

    private static readonly Reply NotAuthenticated = new(RoomError.NotAuthenticated, "say hello first");
    private static readonly Reply Invalid = new(RoomError.InvalidRequest, "malformed request");
    private static readonly Reply Limited = new(RoomError.RateLimited, "too many requests");
    private static readonly Reply NotInRoom = new(RoomError.NotInRoom, "not in a room");

    public override Task OnConnectedAsync()
    {
        if (gateway.Draining)
        {
            // This node is shutting down: the client should reach another one.
            Context.Abort();
            return Task.CompletedTask;
        }
        // Context.Abort is handed over as a delegate, so the gateway can drop this connection
        // without going through the hub.
        gateway.Open(Context.ConnectionId, Context.Abort, ClientAddress.Of(Context.GetHttpContext()?.Connection.RemoteIpAddress));
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // Held until the method returns, so the departure covers the awaited grain calls below as
        // well.
        using var departing = gateway.Departing();
        var s = gateway.Close(Context.ConnectionId);
        // No session means there is nothing to undo, as for a connection aborted above before Open
        // was called.
        if (s is null) return;
        string? room;
        int actor;
        // Key and actor are read as a pair, and clearing the key in the same lock makes any later
        // InRoom call see the session as outside a room.
        lock (s.Gate) { room = s.RoomKey; actor = s.Actor; s.RoomKey = null; }
        try
        {
            if (room is not null) await grains.GetGrain<IRoomGrain>(room).ConnectionLost(actor, s.ConnectionId);
            if (s.InLobby) await Lobby(s).Unsubscribe(s.ConnectionId);
        }
        catch (Exception e)
        {
            // Only the exception's type is logged, since its message could carry a room name. The
            // failure ends here; a failed ConnectionLost also skips the lobby step.
            log.LogWarning("cleaning up connection {Connection} failed: {Error}", s.ConnectionId, e.GetType().Name);
        }
    }

    public Reply Hello(HelloRequest? hello)
    {
        var s = Me();
        // The token is taken before the other checks, so repeated or malformed hellos use up the
        // budget too. A missing session gets the same answer.
        if (s is null || !s.Requests.TryTake()) return Limited;
        if (s.Authenticated) return new Reply(RoomError.InvalidRequest, "already said hello");
        if (!Validation.IsHello(hello)) return Invalid;
        s.Version = hello!.GameVersion;
        s.UserId = hello.UserId;
        s.Nickname = hello.Nickname;
        // The session keeps only the hash of the secret, and EnterCore passes that hash to the
        // room with the user id.
        s.SecretHash = SHA256.HashData(Encoding.UTF8.GetBytes(hello.Secret));
        return Reply.Ok;
    }

    public Reply SetNickname(string? nickname) => Told(HubNames.SetNickname, SetNicknameCore(nickname));

    private Reply SetNicknameCore(string? nickname)
    {
        var (s, refused) = Check(false);
        if (s is null) return refused!;
        if (!Validation.IsNickname(nickname)) return Invalid;
        s.Nickname = nickname!;
        return Reply.Ok;
    }

    public async Task<Reply> JoinLobby()
    {
        var (s, refused) = Check(false);
        if (s is null) return refused!;
        if (s.RoomKey is not null) return new Reply(RoomError.AlreadyInRoom, "in a room");
        // Subscribing returns the current list, which is then pushed to the caller as RoomList;
        // the reply itself only says that the request succeeded.
        var list = await Lobby(s).Subscribe(s.ConnectionId, gateway.Reference);
        s.InLobby = true;
        gateway.Enqueue(new Push { ConnectionId = s.ConnectionId, Method = HubNames.RoomList, List = list });
        return Reply.Ok;
    }

    public async Task<Reply> LeaveLobby()
    {
        var (s, refused) = Check(false);
        if (s is null) return refused!;
        // The flag is cleared after the call, so if Unsubscribe throws, InLobby stays true and the
        // disconnect clean-up tries again.
        if (s.InLobby) await Lobby(s).Unsubscribe(s.ConnectionId);
        s.InLobby = false;
        return Reply.Ok;
    }

    public Task<Reply> CreateRoom(string? name, RoomOptions? options)
    {
        // A null or empty name is replaced by a GUID of 32 hex digits, and the request then counts
        // as unnamed, which spares it the named-join budgets in Enter.
        var generated = string.IsNullOrEmpty(name);
        if (!Validation.IsOptions(options) || (!generated && !Validation.IsRoomName(name))) return Task.FromResult(Invalid);
        return Enter(generated ? Guid.NewGuid().ToString("N") : name!, EnterKind.Create, options, null, named: !generated);
    }

    public Task<Reply> JoinRoom(string? name) =>
        Validation.IsRoomName(name) ? Enter(name!, EnterKind.Join, null, null, named: true) : Task.FromResult(Invalid);

    public Task<Reply> JoinOrCreateRoom(string? name, RoomOptions? options) =>
        Validation.IsRoomName(name) && Validation.IsOptions(options)
            ? Enter(name!, EnterKind.JoinOrCreate, options, null, named: true)
            : Task.FromResult(Invalid);

    public Task<Reply> RejoinRoom(string? name) =>
        Validation.IsRoomName(name) ? Enter(name!, EnterKind.Rejoin, null, null, named: true) : Task.FromResult(Invalid);

    public async Task<Reply> JoinRandomRoom(Dictionary<string, PropertyValue>? filter)
    {
        if (!Validation.IsTable(filter, Limits.MaxPropertiesPerWrite)) return Invalid;
        var (s, refused) = Check(false);
        if (s is null) return refused!;
        if (s.RoomKey is not null) return new Reply(RoomError.AlreadyInRoom, "already in a room");
        // An empty filter is sent as null, the same as no filter at all.
        var candidates = await Lobby(s).FindRandom(filter is { Count: > 0 } ? filter : null, RandomCandidates);
        foreach (var name in candidates)
        {
            var reply = await EnterChecked(s, name, EnterKind.Random, null, filter);
            // Only NoMatchingRoom moves on to the next candidate, for instance when a room no
            // longer fits by the time it is asked. Success or any other refusal ends the search.
            // All tries together cost one request token.
            if (reply.Error != RoomError.NoMatchingRoom) return reply;
        }
        return new Reply(RoomError.NoMatchingRoom, "no matching room");
    }

    public async Task<Reply> JoinRandomOrCreateRoom(Dictionary<string, PropertyValue>? filter, RoomOptions? options)
    {
        if (!Validation.IsTable(filter, Limits.MaxPropertiesPerWrite) || !Validation.IsOptions(options)) return Invalid;
        var (s, refused) = Check(false);
        if (s is null) return refused!;
        if (s.RoomKey is not null) return new Reply(RoomError.AlreadyInRoom, "already in a room");
        // Only initial properties named in LobbyPropertyKeys go to the lobby: keys [map] with
        // properties map=1 and seed=7 give map=1. With no keys the table is empty.
        var keys = options!.LobbyPropertyKeys ?? [];
        var shown = (options.InitialProperties ?? []).Where(kv => keys.Contains(kv.Key))
            .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        // Chosen once, before the loop, so every attempt asks the lobby about the same name, and
        // Create and Release below refer to that reservation.
        var name = Guid.NewGuid().ToString("N");
        // A seeker's room that is still being set up opens within a few seconds: wait for it here.
        for (int attempt = 0; attempt < RandomWaitSteps; attempt++)
        {
            // One lobby call either offers rooms to join, grants this caller the right to create,
            // or does neither, in which case the loop waits and asks again. Offered rooms are
            // tried before the grant is used.
            var decision = await Lobby(s).FindOrReserve(filter is { Count: > 0 } ? filter : null, RandomCandidates, name, shown);
            foreach (var candidate in decision.Join)
            {
                var reply = await EnterChecked(s, candidate, EnterKind.Random, null, filter);
                if (reply.Error != RoomError.NoMatchingRoom) return reply;
            }
            if (decision.Create)
            {
                var made = await EnterChecked(s, name, EnterKind.Create, options, null);
                // A refused creation gives the reserved name back, so the lobby does not go on
                // holding a room that was not made.
                if (!made.IsOk) await Lobby(s).Release(name);
                return made;
            }
            await Task.Delay(RandomWaitStep);
        }
        return new Reply(RoomError.Busy, "a fitting room is being set up");
    }

    public async Task<Reply> LeaveRoom(bool becomeInactive)
    {
        var (s, refused) = Check(false);
        if (s is null) return refused!;
        var (room, actor) = InRoom(s);
        if (room is null) return new Reply(RoomError.NotInRoom, "not in a room");
        var reply = await room.Leave(actor, s.ConnectionId, becomeInactive);
        // The key is cleared whatever the room replied, but only if the session still holds the
        // grain reference that was asked to leave.
        lock (s.Gate) if (ReferenceEquals(s.Room, room)) s.RoomKey = null;
        // A room that no longer knows the member has already reached the state the caller wanted,
        // so this counts as success.
        return reply.Error == RoomError.NotInRoom ? Reply.Ok : reply;
    }

    // The writes are the hot path: one state machine each, and the room's grain reference kept by the session.
    public async Task<Reply> SetRoomProperties(Dictionary<string, PropertyValue?>? changes)
    {
        // Shape is checked before Check runs, so a malformed write is refused without taking a
        // request token.
        if (!Validation.IsWrite(changes)) return Told(HubNames.SetRoomProperties, Invalid);
        var (s, refused) = Check(false);
        if (s is null) return Told(HubNames.SetRoomProperties, refused!);
        var (room, actor) = InRoom(s);
        if (room is null) return Told(HubNames.SetRoomProperties, NotInRoom);
        // AsImmutable lets Orleans pass the dictionary without a defensive copy, so it must not be
        // changed after this call.
        return Told(HubNames.SetRoomProperties, await room.SetRoomProperties(actor, s.ConnectionId, changes!.AsImmutable()));
    }

    public async Task<Reply> SetMemberProperties(int actor, Dictionary<string, PropertyValue?>? changes)
    {
        if (!Validation.IsWrite(changes)) return Told(HubNames.SetMemberProperties, Invalid);
        var (s, refused) = Check(false);
        if (s is null) return Told(HubNames.SetMemberProperties, refused!);
        // Here own is the caller's number and actor the member whose properties are to change; the
        // room receives both, and the hub does not compare them.
        var (room, own) = InRoom(s);
        if (room is null) return Told(HubNames.SetMemberProperties, NotInRoom);
        return Told(HubNames.SetMemberProperties, await room.SetMemberProperties(own, s.ConnectionId, actor, changes!.AsImmutable()));
    }

    public async Task<Reply> SetRoomFlags(bool? open, bool? visible)
    {
        var (s, refused) = Check(false);
        if (s is null) return Told(HubNames.SetRoomFlags, refused!);
        var (room, actor) = InRoom(s);
        if (room is null) return Told(HubNames.SetRoomFlags, NotInRoom);
        return Told(HubNames.SetRoomFlags, await room.SetFlags(actor, s.ConnectionId, open, visible));
    }

    private async Task<Reply> Enter(string name, EnterKind kind, RoomOptions? options, Dictionary<string, PropertyValue>? filter, bool named)
    {
        // A named entry needs a token from the session's NamedJoins as well as a request token,
        // and then one from the address's guard.
        var (s, refused) = Check(named);
        if (s is null) return refused!;
        if (!named) return await EnterChecked(s, name, kind, options, filter);
        // The address's budget is shared by all its connections on every node, so reconnecting does not renew it.
        var guard = grains.GetGrain<IAddressGuardGrain>(s.Address);
        if (!await guard.TryNamedJoin()) return Limited;
        var result = await EnterCore(s, name, kind, options, filter);
        // Only entering a room that already existed returns the address's token; creations and
        // failed entries keep it spent. The refund is not awaited, so the reply does not wait for
        // it.
        if (result.Reply.IsOk && !result.Created) _ = guard.Refund();
        return result.Reply;
    }

    private async Task<Reply> EnterChecked(Session s, string name, EnterKind kind, RoomOptions? options, Dictionary<string, PropertyValue>? filter) =>
        (await EnterCore(s, name, kind, options, filter)).Reply;

    /// <summary>
    /// Expects a session that passed Check, since version, user id and secret hash are used as
    /// non-null. On refusal the session is left unchanged.
    /// </summary>
    private async Task<EnterResult> EnterCore(Session s, string name, EnterKind kind, RoomOptions? options, Dictionary<string, PropertyValue>? filter)
    {
        if (s.RoomKey is not null) return new EnterResult(new Reply(RoomError.AlreadyInRoom, "already in a room"), 0);
        // The key combines game version and room name, so the version takes part in choosing which
        // room grain is reached.
        var key = RoomKeys.Of(s.Version!, name);
        var room = grains.GetGrain<IRoomGrain>(key);
        var result = await room.Enter(new EnterRequest(
            kind, options, s.UserId!, s.SecretHash!, s.Nickname, s.ConnectionId, gateway.Reference, filter));
        if (!result.Reply.IsOk) return result;
        // Set together under the lock so InRoom cannot pair one room with another room's actor
        // number.
        lock (s.Gate) { s.RoomKey = key; s.Room = room; s.Actor = result.Actor; }
        // A session in a room is not kept in the lobby; JoinLobby enforces the same rule from the
        // other side.
        if (s.InLobby)
        {
            s.InLobby = false;
            await Lobby(s).Unsubscribe(s.ConnectionId);
        }
        return result;
    }

    /// <summary>
    /// Writes may be sent one way (no reply awaited), so a refusal is also pushed to the caller;
    /// a caller that invoked the write gets it as the reply as well.
    /// </summary>
    private Reply Told(string request, Reply reply)
    {
        // Success pushes nothing. The push names the request, so a sender that awaited no reply
        // can tell which write was refused.
        if (!reply.IsOk)
            gateway.Enqueue(new Push { ConnectionId = Context.ConnectionId, Method = HubNames.RequestFailed, Request = request, Reason = reply });
        return reply;
    }

    /// <summary>
    /// Stands in for a write sent one way whose arguments could not be read: there is no reply to
    /// carry the error, so the sender is told by a push instead of losing its write without a word.
    /// </summary>
    public Reply UnreadableWrite(string request)
    {
        if (Me() is not { } s || !s.Requests.TryTake()) return Limited;
        // The name is cut to 64 characters before it is echoed back, so a 70-character one loses
        // its last 6.
        return Told(request.Length <= 64 ? request : request[..64], Invalid);
    }

    private Session? Me() => gateway.Find(Context.ConnectionId);

    /// <summary>The caller's session when it may make this request, else the reply refusing it.</summary>
    private (Session? Session, Reply? Refused) Check(bool namedJoin)
    {
        var s = Me();
        if (s is null) return (null, Invalid);
        if (!s.Authenticated) return (null, NotAuthenticated);
        // The request token goes first and is not returned if the named-join token is then
        // refused. Callers that have not said hello are turned away above without spending either.
        if (!s.Requests.TryTake() || (namedJoin && !s.NamedJoins.TryTake())) return (null, Limited);
        return (s, null);
    }

    private static (IRoomGrain? Room, int Actor) InRoom(Session s)
    {
        // RoomKey alone decides membership: leaving does not clear Room or Actor, so the actor
        // number means something only when the returned room is not null.
        lock (s.Gate) return (s.RoomKey is null ? null : s.Room, s.Actor);
    }

    /// <summary>
    /// One lobby grain per game version, so clients of different versions do not share a room list.
    /// Needs the version set by Hello.
    /// </summary>
    private ILobbyGrain Lobby(Session s) => grains.GetGrain<ILobbyGrain>(s.Version!);
}
