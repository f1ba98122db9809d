/*
 * Keeps rooms, seats and lobby watchers in memory and answers client requests synchronously. A
 * request enters through Handle, which first expires what is due, then wants a hello, then serves
 * lobby and entry requests, and last those that need a seat in a room. Entry goes through Enter
 * and Seat, while leaving and lost connections both end in Drop, which moves the master role and
 * starts or ends the room's empty period. Changes reach other clients through Tell and
 * ListingChanged, which call their push methods while the gate is held.
 */
using System.Security.Cryptography;
using System.Text;
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms.InMemory;

/// <summary>
/// A room service held in memory, for tests of the game: the same requests, rules and
/// notifications as the real server, with time taken from a <see cref="TimeProvider"/> so that
/// time-to-live expiry can be driven by the test. Time-to-live deadlines are checked whenever a
/// client of this service calls Service or makes a request.
/// </summary>
public sealed class InMemoryRoomService(TimeProvider? time = null)
{
    private readonly TimeProvider _time = time ?? TimeProvider.System;
    /// <summary>
    /// Guards the rooms, the lobby and the sessions, members and properties reached from them. The
    /// private methods that touch this state take no lock themselves and must be called with it
    /// held.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// The version is part of the key, so the same name under two game versions is two separate
    /// rooms.
    /// </summary>
    private readonly Dictionary<(string Version, string Name), MemRoom> _rooms = [];
    private readonly HashSet<InMemoryRoomClient> _lobby = [];

    /// <summary>Rooms of a game version that currently exist (for test assertions).</summary>
    public IReadOnlyList<string> RoomNames(string version)
    {
        lock (_gate) return _rooms.Keys.Where(k => k.Version == version).Select(k => k.Name).ToList();
    }

    /// <summary>Cuts a client's connection, as a network failure would.</summary>
    public void Drop(InMemoryRoomClient client) => client.Lose();

    /// <summary>
    /// Expires members and rooms by the clock. Both loops run over copies because the bodies remove
    /// from the collections they walk. An expiring member needs no master change, since Drop moved
    /// that role when the member went inactive.
    /// </summary>
    internal void Tick()
    {
        lock (_gate)
        {
            var now = _time.GetUtcNow();
            foreach (var room in _rooms.Values.ToList())
            {
                foreach (var m in room.Members.Where(m => m.Inactive && now >= m.ExpiresAt).ToList())
                {
                    room.Members.Remove(m);
                    Tell(room.Active, c => c.Gen, (c, g) => c.MemberLeft(g, m.Actor, false));
                    ListingChanged(room);
                }
                // A room can go while inactive members still have time left: with PlayerTtlMs
                // 60000 and EmptyRoomTtlMs 10000, it is removed 10 seconds after its last active
                // member left, and their seats go with it.
                if (room.EmptySince is { } since && now - since >= TimeSpan.FromMilliseconds(room.Options.EmptyRoomTtlMs)) Remove(room);
            }
        }
    }

    internal Reply Handle(InMemoryRoomClient from, string method, object?[] a)
    {
        // Expiry comes first, so a request never meets a seat or room whose deadline had already
        // passed at this check.
        Tick();
        lock (_gate)
        {
            var s = from.Session;
            if (method == HubNames.Hello)
            {
                // A session says hello once; the client makes a new Session each time it opens, so
                // reconnecting starts again from here.
                if (s.UserId is not null) return new Reply(RoomError.InvalidRequest, "already said hello");
                if (a[0] is not HelloRequest h || !Validation.IsHello(h)) return new Reply(RoomError.InvalidRequest, "malformed request");
                (s.Version, s.UserId, s.Nickname, s.SecretHash) = (h.GameVersion, h.UserId, h.Nickname, Hash(h.Secret));
                return Reply.Ok;
            }
            // Past this point Version, UserId and SecretHash are set, which the null-forgiving
            // uses below depend on.
            if (s.UserId is null) return new Reply(RoomError.NotAuthenticated, "say hello first");
            // These requests need no seat in a room. A method not named here falls out of the
            // switch to the membership check below.
            switch (method)
            {
                case HubNames.SetNickname: s.Nickname = (string)a[0]!; return Reply.Ok;
                case HubNames.JoinLobby:
                    _lobby.Add(from);
                    // Sends the current list at once, as the next push comes only when some
                    // listing changes.
                    from.ListPushed(from.Gen, List(s.Version!));
                    return Reply.Ok;
                case HubNames.LeaveLobby: _lobby.Remove(from); return Reply.Ok;
                case HubNames.CreateRoom:
                    return Enter(from, a[0] as string is { Length: > 0 } n ? n : Guid.NewGuid().ToString("N"), "create", (RoomOptions)a[1]!, null);
                case HubNames.JoinRoom: return Enter(from, (string)a[0]!, "join", null, null);
                case HubNames.JoinOrCreateRoom: return Enter(from, (string)a[0]!, "joinOrCreate", (RoomOptions)a[1]!, null);
                case HubNames.RejoinRoom: return Enter(from, (string)a[0]!, "rejoin", null, null);
                case HubNames.JoinRandomOrCreateRoom:
                {
                    var filter = a[0] as Dictionary<string, PropertyValue>;
                    if (s.Room is not null) return new Reply(RoomError.AlreadyInRoom, "already in a room");
                    // Members.Count includes inactive members, so a seat held for a rejoin is not
                    // offered to a seeker.
                    var candidates = _rooms.Values.Where(r => r.Version == s.Version && r.Visible && r.Open &&
                                                              r.Members.Count < r.Options.MaxMembers && r.Matches(filter)).ToArray();
                    // The gate stays held from the search through Enter, so the pick cannot fill
                    // or close in between. Enter can still refuse it, for instance when this user
                    // already has a seat there.
                    if (candidates.Length > 0)
                        return Enter(from, candidates[Random.Shared.Next(candidates.Length)].Name, "random", null, filter);
                    // Another seeker's room that is still being set up: come back to it rather than make a second one.
                    if (_rooms.Values.Any(r => r.Version == s.Version && r.Seeking && r.Visible && !r.Open &&
                                               r.Members.Count is > 0 && r.Members.Count < r.Options.MaxMembers && r.Matches(filter)))
                        return new Reply(RoomError.Busy, "a fitting room is being set up");
                    var name = Guid.NewGuid().ToString("N");
                    var made = Enter(from, name, "create", (RoomOptions)a[1]!, null);
                    // Marked only after a successful create, but under the same gate, so no other
                    // seeker can look for the room before the mark is set.
                    if (made.IsOk && _rooms.TryGetValue((s.Version!, name), out var mine)) mine.Seeking = true;
                    return made;
                }
                case HubNames.JoinRandomRoom:
                {
                    var filter = a[0] as Dictionary<string, PropertyValue>;
                    if (s.Room is not null) return new Reply(RoomError.AlreadyInRoom, "already in a room");
                    var candidates = _rooms.Values.Where(r => r.Version == s.Version && r.Visible && r.Open &&
                                                              r.Members.Count < r.Options.MaxMembers && r.Matches(filter)).ToArray();
                    if (candidates.Length == 0) return new Reply(RoomError.NoMatchingRoom, "no matching room");
                    return Enter(from, candidates[Random.Shared.Next(candidates.Length)].Name, "random", null, filter);
                }
            }
            // The session and the seat must agree: the actor exists, is active and belongs to this
            // very client. The requests below can therefore use room and me without further
            // checks.
            if (s.Room is not { } room || room.Member(s.Actor) is not { Inactive: false } me || me.Client != from)
                return new Reply(RoomError.NotInRoom, "not in a room");
            switch (method)
            {
                case HubNames.LeaveRoom:
                    Drop(room, me, (bool)a[0]!);
                    return Reply.Ok;
                case HubNames.SetRoomProperties:
                {
                    if (me.Actor != room.Master) return new Reply(RoomError.NotAllowed, "only the master client writes room properties");
                    var changes = (Dictionary<string, PropertyValue?>)a[0]!;
                    if (!PropertyTable.Apply(room.Properties, changes)) return new Reply(RoomError.TableFull, "too many room properties");
                    // The writer is left out because its own writes are already visible to it. The
                    // 0 marks the room's table, where a member write passes the owner's actor
                    // number; actors start at 1, so the two cannot clash.
                    Tell(room.Active.Where(m => m != me), c => c.Gen, (c, g) => c.RoomProperties(g, new PropertyChange(me.Actor, 0, changes)));
                    // Lists carry only lobby keys, so a change to other properties would send
                    // watchers an identical list.
                    if (changes.Keys.Any(room.LobbyKeys.Contains)) ListingChanged(room);
                    return Reply.Ok;
                }
                case HubNames.SetMemberProperties:
                {
                    if ((int)a[0]! != me.Actor) return new Reply(RoomError.NotAllowed, "a member writes only its own properties");
                    var changes = (Dictionary<string, PropertyValue?>)a[1]!;
                    if (!PropertyTable.Apply(me.Properties, changes)) return new Reply(RoomError.TableFull, "too many member properties");
                    Tell(room.Active.Where(m => m != me), c => c.Gen, (c, g) => c.MemberProperties(g, new PropertyChange(me.Actor, me.Actor, changes)));
                    return Reply.Ok;
                }
                case HubNames.SetRoomFlags:
                {
                    if (me.Actor != room.Master) return new Reply(RoomError.NotAllowed, "only the master client opens, closes or hides the room");
                    // Null leaves a flag as it was: (false, null) closes the room and keeps its
                    // visibility.
                    room.Open = a[0] as bool? ?? room.Open;
                    room.Visible = a[1] as bool? ?? room.Visible;
                    Tell(room.Active.Where(m => m != me), c => c.Gen, (c, g) => c.Flags(g, room.Open, room.Visible));
                    ListingChanged(room);
                    return Reply.Ok;
                }
            }
            return new Reply(RoomError.InvalidRequest, "unknown request");
        }
    }

    internal void ConnectionLost(InMemoryRoomClient client)
    {
        lock (_gate)
        {
            _lobby.Remove(client);
            var s = client.Session;
            // The client check matters after a takeover by rejoin: the seat then belongs to
            // another client, and losing the old connection must not empty it. A lost connection
            // asks for an inactive seat, which Drop grants only if the room has a player
            // time-to-live.
            if (s.Room is { } room && room.Member(s.Actor) is { Inactive: false } me && me.Client == client) Drop(room, me, true);
            s.Room = null;
        }
    }

    /// <summary>
    /// Finds or makes the room, applies the rules of the given kind and seats the client. "create"
    /// needs a free name, "join", "rejoin" and "random" need an existing room, and "joinOrCreate"
    /// takes either. Options may be null except for the two kinds that can create.
    /// </summary>
    private Reply Enter(InMemoryRoomClient from, string name, string kind, RoomOptions? options, Dictionary<string, PropertyValue>? filter)
    {
        var s = from.Session;
        if (s.Room is not null) return new Reply(RoomError.AlreadyInRoom, "already in a room");
        var key = (s.Version!, name);
        if (!_rooms.TryGetValue(key, out var room))
        {
            if (kind is "join" or "rejoin") return new Reply(RoomError.RoomNotFound, "no such room");
            if (kind == "random") return new Reply(RoomError.NoMatchingRoom, "no matching room");
            // A new room skips the open and full checks below, so a room created closed still
            // admits its creator.
            room = new MemRoom(s.Version!, name, options!);
            _rooms[key] = room;
        }
        else
        {
            if (kind == "create") return new Reply(RoomError.RoomExists, "a room of that name exists");
            // Matches inactive members too, so a user with a held seat gets UserAlreadyInRoom from
            // a plain join and has to rejoin.
            var existing = room.Members.FirstOrDefault(m => m.UserId == s.UserId);
            if (kind == "rejoin")
            {
                // The user id alone is not enough: the secret hash must equal the one stored when
                // the seat was first taken.
                if (existing is null || !CryptographicOperations.FixedTimeEquals(existing.SecretHash, s.SecretHash))
                    return new Reply(RoomError.RejoinRefused, "not a member of this room");
                if (!existing.Inactive && existing.Client is { } old && old != from)
                {
                    // The seat is still held by another live client of the same user, so that
                    // client is put out first and its session no longer points at the room.
                    old.Session.Room = null;
                    old.Removed(old.Gen);
                }
                // Read before the flag is cleared. In a takeover the others never saw the member
                // leave, so they must not be told that it entered.
                var wasInactive = existing.Inactive;
                existing.Inactive = false;
                existing.Client = from;
                existing.Nickname = s.Nickname;
                room.EmptySince = null;
                var masterless = room.Master == 0;
                if (masterless) room.Master = existing.Actor;
                var others = room.Active.Where(m => m != existing).ToList();
                if (wasInactive) Tell(others, c => c.Gen, (c, g) => c.MemberEntered(g, existing.Info(room.Options.PublishUserIds)));
                if (masterless) Tell(others, c => c.Gen, (c, g) => c.Master(g, room.Master));
                Seat(from, room, existing);
                return Reply.Ok;
            }
            if (existing is not null) return new Reply(RoomError.UserAlreadyInRoom, "that user is already in the room");
            var full = room.Members.Count >= room.Options.MaxMembers;
            // A random join reports each misfit as NoMatchingRoom, while a named join learns
            // whether the room is closed or full, closed being tested first.
            if (kind == "random" && (!room.Open || !room.Visible || full || !room.Matches(filter))) return new Reply(RoomError.NoMatchingRoom, "no matching room");
            if (!room.Open) return new Reply(RoomError.RoomClosed, "the room is closed");
            if (full) return new Reply(RoomError.RoomFull, "the room is full");
        }
        // Numbers start at 1 and are not reused within a room, which leaves 0 free to mean that
        // there is no master.
        var member = new MemMember(room.NextActor++, s.UserId!, s.SecretHash!, s.Nickname, from);
        room.Members.Add(member);
        room.EmptySince = null;
        if (room.Master == 0) room.Master = member.Actor;
        Tell(room.Active.Where(m => m != member), c => c.Gen, (c, g) => c.MemberEntered(g, member.Info(room.Options.PublishUserIds)));
        Seat(from, room, member);
        return Reply.Ok;
    }

    /// <summary>
    /// Expects the member to be in room.Members already, so that the snapshot includes it. Leaving
    /// the lobby before ListingChanged keeps the newcomer from getting a list push for its own
    /// arrival.
    /// </summary>
    private void Seat(InMemoryRoomClient client, MemRoom room, MemMember member)
    {
        client.Session.Room = room;
        client.Session.Actor = member.Actor;
        _lobby.Remove(client);
        client.Joined(client.Gen, room.Snapshot(member));
        ListingChanged(room);
    }

    /// <summary>
    /// Ends a member's active time, either holding the seat until ExpiresAt or removing it. The
    /// member is detached and out of Active before anyone is told, so the leaver gets no push about
    /// itself.
    /// </summary>
    private void Drop(MemRoom room, MemMember m, bool becomeInactive)
    {
        if (m.Client is { } c && c.Session.Room == room) c.Session.Room = null;
        m.Client = null;
        if (becomeInactive && room.Options.PlayerTtlMs > 0)
        {
            m.Inactive = true;
            m.ExpiresAt = _time.GetUtcNow() + TimeSpan.FromMilliseconds(room.Options.PlayerTtlMs);
            Tell(room.Active, x => x.Gen, (x, g) => x.MemberLeft(g, m.Actor, true));
        }
        else
        {
            room.Members.Remove(m);
            Tell(room.Active, x => x.Gen, (x, g) => x.MemberLeft(g, m.Actor, false));
        }
        if (room.Master == m.Actor)
        {
            // Active keeps seating order, so the longest-seated active member takes over: if actor
            // 1 leaves 2 and 3 behind, 2 becomes master. With nobody active it is 0, and the next
            // to enter or rejoin takes the role.
            room.Master = room.Active.FirstOrDefault()?.Actor ?? 0;
            if (room.Master != 0) Tell(room.Active, x => x.Gen, (x, g) => x.Master(g, room.Master));
        }
        if (!room.Active.Any())
        {
            if (room.Options.EmptyRoomTtlMs <= 0) { Remove(room); return; }
            room.EmptySince ??= _time.GetUtcNow();
        }
        ListingChanged(room);
    }

    private void Remove(MemRoom room)
    {
        _rooms.Remove((room.Version, room.Name));
        // Drops the held seats as well, so a later rejoin under this name finds no room.
        room.Members.Clear();
        room.Gone = true;
        ListingChanged(room);
    }

    private void ListingChanged(MemRoom room)
    {
        // Built once and sent whole to each watcher of the version, so a removed or hidden room
        // disappears simply by being absent.
        var list = List(room.Version);
        foreach (var c in _lobby.Where(c => c.Session.Version == room.Version)) c.ListPushed(c.Gen, list);
    }

    /// <summary>
    /// Closed rooms stay listed as long as they are visible, and the member count includes inactive
    /// seats.
    /// </summary>
    private RoomListEntry[] List(string version) => _rooms.Values
        .Where(r => r.Version == version && r.Visible)
        .Take(Limits.MaxRoomListEntries)
        .Select(r => new RoomListEntry(r.Name, r.Open, r.Members.Count, r.Options.MaxMembers,
            r.Properties.Where(kv => r.LobbyKeys.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value)))
        .ToArray();

    private static void Tell(IEnumerable<MemMember> to, Func<InMemoryRoomClient, int> gen, Action<InMemoryRoomClient, int> push)
    {
        // The copy fixes the receivers before the first push, since callers pass lazy queries over
        // Members. Seats without a client are skipped.
        foreach (var m in to.ToList())
            if (m.Client is { } c) push(c, gen(c));
    }

    /// <summary>
    /// Always gives 32 bytes, so the comparison on rejoin works on equal lengths whatever the
    /// secret's length.
    /// </summary>
    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    internal sealed class Session
    {
        public string? Version, UserId;
        public string Nickname = "";
        public byte[]? SecretHash;
        public MemRoom? Room;
        /// <summary>
        /// Meaningful only while Room is set; it keeps its old number after leaving.
        /// </summary>
        public int Actor;
    }

    internal sealed class MemMember(int actor, string userId, byte[] secretHash, string nickname, InMemoryRoomClient client)
    {
        public int Actor { get; } = actor;
        public string UserId { get; } = userId;
        public byte[] SecretHash { get; } = secretHash;
        public string Nickname { get; set; } = nickname;
        public InMemoryRoomClient? Client { get; set; } = client;
        public bool Inactive { get; set; }
        public DateTimeOffset ExpiresAt { get; set; }
        public Dictionary<string, PropertyValue> Properties { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Copies the properties, so information already handed out does not change with later
        /// writes.
        /// </summary>
        public MemberInfo Info(bool withUserId) => new(Actor, withUserId ? UserId : null, Nickname, Inactive, new(Properties));
    }

    internal sealed class MemRoom(string version, string name, RoomOptions options)
    {
        public string Version { get; } = version;
        public string Name { get; } = name;
        public RoomOptions Options { get; } = options;
        public bool Open { get; set; } = options.IsOpen;
        public bool Visible { get; set; } = options.IsVisible;
        public string[] LobbyKeys { get; } = options.LobbyPropertyKeys?.Distinct().ToArray() ?? [];
        public Dictionary<string, PropertyValue> Properties { get; } = options.InitialProperties is { } p ? new(p, StringComparer.Ordinal) : new(StringComparer.Ordinal);
        public List<MemMember> Members { get; } = [];
        /// <summary>
        /// Evaluated anew on each enumeration, so it reflects a change to Inactive or Members made
        /// just before.
        /// </summary>
        public IEnumerable<MemMember> Active => Members.Where(m => !m.Inactive);
        public int NextActor { get; set; } = 1;
        public int Master { get; set; }
        public DateTimeOffset? EmptySince { get; set; }
        public bool Gone { get; set; }
        /// <summary>Made by a random join that found no room: other seekers wait for it to open.</summary>
        public bool Seeking { get; set; }

        public MemMember? Member(int actor) => Members.FirstOrDefault(m => m.Actor == actor);

        /// <summary>
        /// A filter can match only on lobby keys: {mode: 2} misses a room whose mode is 2 if "mode"
        /// is not among them. A null or empty filter matches any room.
        /// </summary>
        public bool Matches(Dictionary<string, PropertyValue>? filter) =>
            filter is null || filter.All(kv => LobbyKeys.Contains(kv.Key) && Properties.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value));

        /// <summary>
        /// Members see their own user id even when the room does not publish ids.
        /// </summary>
        public RoomSnapshot Snapshot(MemMember you) => new(Name, Options.MaxMembers, Open, Visible, Options.PublishUserIds,
            Options.PlayerTtlMs, Options.EmptyRoomTtlMs, LobbyKeys, new(Properties),
            Members.Select(m => m.Info(Options.PublishUserIds || m == you)).ToArray(), Master, you.Actor);
    }
}
