/*
 * Runs a room from the Enter that opens it to RemoveRoom. Enter admits new members and hands a
 * rejoin to Return; Leave, ConnectionLost and failed deliveries go through Drop, then
 * AfterDeparture, which settles mastership and the empty-room timer. Methods change the state
 * first, then push it through Notify, or Relay for property writes, and report to the lobby
 * through UpdateListing. Inactive members stay in the member list and hold their seats until they
 * return, expire or the room is removed.
 */
using Orleans.Concurrency;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Gateway;

namespace Quarn.RoomServer.Grains;

/// <summary>
/// One room: its properties, members in join order, the master and the time-to-live timers.
/// Calls are not interleaved, and every notification is handed to the gateways before the
/// call returns, so each connection sees the room's changes in the order they happened.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
// On the node its creator is connected to: that member's pushes skip the observer hop.
[Orleans.Placement.PreferLocalPlacement]
internal sealed class RoomGrain(GatewayObserver localGateway, RoomServerMetrics metrics, ILogger<RoomGrain> log) : Grain, IRoomGrain
{
    private static readonly TimeSpan DeliverTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Appended to on entry and left in place on a rejoin, so the order stays join order, which the
    /// choice of the next master relies on.
    /// </summary>
    private readonly List<Member> _members = [];
    private Dictionary<string, PropertyValue> _properties = new(StringComparer.Ordinal);
    private string _version = "";
    private string _name = "";
    /// <summary>
    /// The grain can be active without a room, before the first Enter or after RemoveRoom; calls
    /// from members are then refused.
    /// </summary>
    private bool _exists;
    private RoomOptions _options = new();
    /// <summary>
    /// Properties under these keys are copied to the lobby, and a random join's filter can match
    /// only these.
    /// </summary>
    private string[] _lobbyKeys = [];
    private bool _open;
    private bool _visible;
    private int _nextActor = 1;
    /// <summary>
    /// Actor number of the master, or 0 when nobody holds the role; actor numbers start at 1.
    /// </summary>
    private int _master;
    private IGrainTimer? _emptyTimer;
    /// <summary>
    /// Whether the lobby was last sent a listing, and so needs a removal when the room is hidden or
    /// goes.
    /// </summary>
    private bool _listed;
    /// <summary>
    /// Raised before each report or removal, because the lobby ignores a listing whose version is
    /// not higher than the one it knows.
    /// </summary>
    private long _listingVersion;

    /// <summary>
    /// The key is split at its first slash, so "1.0/a/b" gives version "1.0" and name "a/b".
    /// </summary>
    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        (_version, _name) = RoomKeys.Split(this.GetPrimaryKeyString());
        return Task.CompletedTask;
    }

    /// <summary>
    /// RemoveRoom has already cleared the flag for a room that ended normally, so the metric counts
    /// each closing once.
    /// </summary>
    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        // A room taken down with its node still counts as gone.
        if (_exists) metrics.RoomClosed();
        _exists = false;
        return Task.CompletedTask;
    }

    private ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(_version);

    /// <summary>
    /// Evaluated anew at each enumeration, so a member marked inactive or removed beforehand is
    /// already left out.
    /// </summary>
    private IEnumerable<Member> Active => _members.Where(m => !m.Inactive);

    private static EnterResult Fail(RoomError error, string message) => new(new Reply(error, message), 0);

    public async Task<EnterResult> Enter(EnterRequest r)
    {
        // Taken before Open sets the flag; the result tells the caller whether this request made
        // the room.
        var created = !_exists;
        if (!_exists)
        {
            // Create and JoinOrCreate pass the switch and open the room, so they must bring
            // options.
            switch (r.Kind)
            {
                case EnterKind.Random: return Fail(RoomError.NoMatchingRoom, "no matching room");
                case EnterKind.Join:
                case EnterKind.Rejoin: return Fail(RoomError.RoomNotFound, "no such room");
            }
            await Open(r.Options!);
        }
        else
        {
            if (r.Kind == EnterKind.Create) return Fail(RoomError.RoomExists, "a room of that name exists");
            var existing = _members.FirstOrDefault(m => m.UserId == r.UserId);
            if (r.Kind == EnterKind.Rejoin)
            {
                // Knowing the user id is not enough: the hash must equal the one stored at the
                // first join. The comparison's time does not reveal where two hashes differ, and
                // unequal lengths simply fail.
                if (existing is null || !CryptographicOperations.FixedTimeEquals(existing.SecretHash, r.SecretHash))
                    return Fail(RoomError.RejoinRefused, "not a member of this room");
                return new(Reply.Ok, await Return(existing, r));
            }
            // Inactive members count too: a user whose seat is being kept has to come back with
            // Rejoin, not with a plain join.
            if (existing is not null) return Fail(RoomError.UserAlreadyInRoom, "that user is already in the room");
            // Kept seats count as taken: with MaxMembers 4, three active members and one inactive
            // make a full room.
            var full = _members.Count >= _options.MaxMembers;
            if (r.Kind == EnterKind.Random)
            {
                // The lobby's answer may be out of date by now, so all its conditions are tested
                // again against the room itself.
                if (!_open || !_visible || full || !Matches(r.Filter))
                    return Fail(RoomError.NoMatchingRoom, "no matching room");
            }
            else if (!_open) return Fail(RoomError.RoomClosed, "the room is closed");
            else if (full) return Fail(RoomError.RoomFull, "the room is full");
        }

        // Numbers are not reused while the room lives: if member 2 leaves for good, the next to
        // enter is still 3 or higher.
        var member = new Member
        {
            Actor = _nextActor++,
            UserId = r.UserId,
            SecretHash = r.SecretHash,
            Nickname = r.Nickname,
            ConnectionId = r.ConnectionId,
            Gateway = r.Gateway,
        };
        _members.Add(member);
        StopEmptyTimer();
        if (_master == 0) _master = member.Actor;
        // The lobby first: by the time anyone hears of the entry, the listing shows it.
        await UpdateListing();
        // The others hear first and the newcomer last; its snapshot already contains itself and
        // the current master, so it needs no further push to start.
        await Notify(Others(member), m => Push(m, HubNames.MemberEntered, p => p with { Member = member.Info(_options.PublishUserIds) }));
        await Notify([member], m => Push(m, HubNames.Joined, p => p with { Snapshot = Snapshot(member) }));
        return new(Reply.Ok, member.Actor, created);
    }

    /// <summary>
    /// Has to run before the first member is added, since it resets the actor numbering and the
    /// master.
    /// </summary>
    private async Task Open(RoomOptions o)
    {
        _exists = true;
        _options = o;
        _open = o.IsOpen;
        _visible = o.IsVisible;
        // Without keys the lobby gets no properties, and any filter that names one fails to match.
        _lobbyKeys = o.LobbyPropertyKeys?.Distinct().ToArray() ?? [];
        _properties = o.InitialProperties is null
            ? new(StringComparer.Ordinal)
            : new(o.InitialProperties, StringComparer.Ordinal);
        _nextActor = 1;
        _master = 0;
        // An earlier room of this name may have left its removal in the lobby: count on from there,
        // or the lobby would take this room's reports for old ones and not list it.
        _listingVersion = await Lobby.ListingVersion(_name);
        metrics.RoomOpened();
        log.LogDebug("room opened, {Count} properties", _properties.Count);
    }

    /// <summary>
    /// Gives a kept or still connected member its seat on the new connection; actor number,
    /// properties and place in join order stay.
    /// </summary>
    private async Task<int> Return(Member member, EnterRequest r)
    {
        // Sent before the fields below are overwritten, since Notify addresses the old connection
        // through them. The room key lets the gateway clear that session's membership.
        if (!member.Inactive && member.ConnectionId != r.ConnectionId)
        {
            // The same installation came back on a new connection before the old one was noticed as gone.
            await Notify([member], m => new Push
            {
                ConnectionId = m.ConnectionId!, Method = HubNames.Removed, RoomKey = this.GetPrimaryKeyString(),
                Reason = new Reply(RoomError.UserAlreadyInRoom, "rejoined from another connection"),
            });
        }
        // Read only now, because a failed delivery of the push above can itself turn the member
        // inactive through Drop.
        var wasInactive = member.Inactive;
        member.TtlTimer?.Dispose();
        member.TtlTimer = null;
        member.Inactive = false;
        member.ConnectionId = r.ConnectionId;
        member.Gateway = r.Gateway;
        member.Nickname = r.Nickname;
        StopEmptyTimer();
        var masterChanged = _master == 0;
        if (masterChanged) _master = member.Actor;
        // A member that only changed connections was never reported as gone, so the others need no
        // new entry.
        if (wasInactive)
            await Notify(Others(member), m => Push(m, HubNames.MemberEntered, p => p with { Member = member.Info(_options.PublishUserIds) }));
        if (masterChanged)
            await Notify(Others(member), m => Push(m, HubNames.MasterChanged, p => p with { Actor = _master }));
        await UpdateListing();
        await Notify([member], m => Push(m, HubNames.Joined, p => p with { Snapshot = Snapshot(member) }));
        return member.Actor;
    }

    public async Task<Reply> Leave(int actor, string connectionId, bool becomeInactive)
    {
        var m = Caller(actor, connectionId);
        if (m is null) return new Reply(RoomError.NotInRoom, "not in this room");
        await Drop(m, becomeInactive);
        return Reply.Ok;
    }

    /// <summary>
    /// Asks for an inactive seat; Drop still removes the member at once when the room has no player
    /// time-to-live.
    /// </summary>
    public async Task ConnectionLost(int actor, string connectionId)
    {
        var m = Caller(actor, connectionId);
        if (m is not null) await Drop(m, true);
    }

    /// <summary>
    /// Shared by all writes that finish without waiting, so they need no new task for the reply.
    /// </summary>
    private static readonly Task<Reply> Done = Task.FromResult(Reply.Ok);

    /// <summary>
    /// Applies the change, relays it and only then refreshes the listing. The writer gets no push,
    /// so the reply is its confirmation.
    /// </summary>
    public Task<Reply> SetRoomProperties(int actor, string connectionId, Immutable<Dictionary<string, PropertyValue?>> write)
    {
        var changes = write.Value;
        var m = Caller(actor, connectionId);
        if (m is null) return Task.FromResult(new Reply(RoomError.NotInRoom, "not in this room"));
        if (m.Actor != _master) return Task.FromResult(new Reply(RoomError.NotAllowed, "only the master client writes room properties"));
        if (!PropertyTable.Apply(_properties, changes)) return Task.FromResult(new Reply(RoomError.TableFull, "too many room properties"));
        metrics.WriteRelayed();
        // The zero stands where a member write passes its actor number; no member has that number.
        var relayed = Relay(m, HubNames.RoomPropertiesChanged, new PropertyChange(actor, 0, changes));
        var listed = false;
        foreach (var k in changes.Keys) listed |= Array.IndexOf(_lobbyKeys, k) >= 0;
        // With lobby key "map", a write to "score" seen only by members on this node returns at
        // once; a write to "map" also waits for the lobby.
        return relayed.IsCompletedSuccessfully && !listed ? Done : Finish(relayed, listed);

        async Task<Reply> Finish(Task relaying, bool update)
        {
            await relaying;
            if (update) await UpdateListing();
            return Reply.Ok;
        }
    }

    public Task<Reply> SetMemberProperties(int actor, string connectionId, int target, Immutable<Dictionary<string, PropertyValue?>> write)
    {
        var changes = write.Value;
        var m = Caller(actor, connectionId);
        if (m is null) return Task.FromResult(new Reply(RoomError.NotInRoom, "not in this room"));
        if (target != actor) return Task.FromResult(new Reply(RoomError.NotAllowed, "a member writes only its own properties"));
        if (!PropertyTable.Apply(m.Properties, changes)) return Task.FromResult(new Reply(RoomError.TableFull, "too many member properties"));
        metrics.WriteRelayed();
        var relayed = Relay(m, HubNames.MemberPropertiesChanged, new PropertyChange(actor, actor, changes));
        return relayed.IsCompletedSuccessfully ? Done : Finish(relayed);

        static async Task<Reply> Finish(Task relaying)
        {
            await relaying;
            return Reply.Ok;
        }
    }

    /// <summary>
    /// A property change to every other active member: the path every write takes, so it makes one push
    /// per member and nothing more, and completes at once when all of them are held by this node.
    /// </summary>
    private Task Relay(Member from, string method, PropertyChange change)
    {
        // Null until a connection has made the gateway's reference; every member then takes the
        // remote path.
        var local = localGateway.LocalId;
        List<Member>? remote = null;
        foreach (var m in _members)
        {
            if (m == from || m.Inactive || m.Gateway is null || m.ConnectionId is null) continue;
            if (local is { } id && m.Gateway.GetGrainId() == id)
                localGateway.Enqueue(new Push { ConnectionId = m.ConnectionId, Method = method, Change = change });
            else (remote ??= []).Add(m);
        }
        // The list exists only if someone is on another node, and Notify then handles timeouts and
        // failed gateways.
        return remote is null ? Task.CompletedTask : Notify(remote, o => new Push { ConnectionId = o.ConnectionId!, Method = method, Change = change });
    }

    public async Task<Reply> SetFlags(int actor, string connectionId, bool? open, bool? visible)
    {
        var m = Caller(actor, connectionId);
        if (m is null) return new Reply(RoomError.NotInRoom, "not in this room");
        if (m.Actor != _master) return new Reply(RoomError.NotAllowed, "only the master client opens, closes or hides the room");
        // Null leaves a flag as it is: (false, null) closes the room and keeps its visibility. The
        // push carries both resulting values.
        _open = open ?? _open;
        _visible = visible ?? _visible;
        await Notify(Others(m), o => Push(o, HubNames.RoomFlagsChanged, p => p with { IsOpen = _open, IsVisible = _visible }));
        await UpdateListing();
        return Reply.Ok;
    }

    /// <summary>
    /// Both actor and connection must match, so a late call from a replaced connection finds
    /// nobody: once member 3 has rejoined on B, a call for 3 from A yields null.
    /// </summary>
    private Member? Caller(int actor, string connectionId) =>
        _exists ? _members.FirstOrDefault(m => m.Actor == actor && !m.Inactive && m.ConnectionId == connectionId) : null;

    /// <summary>
    /// A filter key the room does not publish fails even if the property exists, in line with the
    /// lobby, which sees only published ones.
    /// </summary>
    private bool Matches(Dictionary<string, PropertyValue>? filter) =>
        filter is null || filter.All(kv => _lobbyKeys.Contains(kv.Key) &&
                                           _properties.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value));

    /// <summary>
    /// Keeps the seat for PlayerTtlMs or removes the member for good. The state changes before
    /// Notify, so the member is no longer among those told, and a nested Drop for another member
    /// sees the new state.
    /// </summary>
    private async Task Drop(Member m, bool becomeInactive)
    {
        if (becomeInactive && _options.PlayerTtlMs > 0)
        {
            m.Inactive = true;
            m.ConnectionId = null;
            m.Gateway = null;
            // Fires once and carries only the actor number; Expire looks the member up again.
            m.TtlTimer = this.RegisterGrainTimer(static (s, _) => s.Grain.Expire(s.Actor), (Grain: this, m.Actor),
                TimeSpan.FromMilliseconds(_options.PlayerTtlMs), Timeout.InfiniteTimeSpan);
            await Notify(Active, o => Push(o, HubNames.MemberLeft, p => p with { Actor = m.Actor, Inactive = true }));
        }
        else
        {
            _members.Remove(m);
            m.TtlTimer?.Dispose();
            await Notify(Active, o => Push(o, HubNames.MemberLeft, p => p with { Actor = m.Actor, Inactive = false }));
        }
        await AfterDeparture(m.Actor);
    }

    private async Task Expire(int actor)
    {
        // Finds nobody if the member has returned or is already gone, which makes a late timer
        // harmless.
        var m = _members.FirstOrDefault(x => x.Actor == actor && x.Inactive);
        if (m is null) return;
        _members.Remove(m);
        m.TtlTimer?.Dispose();
        await Notify(Active, o => Push(o, HubNames.MemberLeft, p => p with { Actor = actor, Inactive = false }));
        // Mastership and the empty-room timer were settled when the member went inactive, so only
        // the member count in the listing is left to update.
        await UpdateListing();
    }

    private async Task AfterDeparture(int actor)
    {
        // With members 1, 2 (inactive) and 3, the departure of master 1 makes 3 the master; with
        // nobody active it becomes 0.
        if (_master == actor)
        {
            // Mastership passes to the next active member in join order.
            _master = Active.FirstOrDefault()?.Actor ?? 0;
            if (_master != 0) await Notify(Active, o => Push(o, HubNames.MasterChanged, p => p with { Actor = _master }));
        }
        // Checked after the pushes, since a failed delivery may have dropped further members.
        if (!Active.Any())
        {
            // RemoveRoom informs the lobby itself, hence the return before UpdateListing.
            if (_options.EmptyRoomTtlMs <= 0) { await RemoveRoom(); return; }
            // A timer already started by a nested departure keeps running. It runs independently
            // of kept seats: with 10000 ms here and a PlayerTtlMs of 60000, the room and its seats
            // go after ten seconds.
            _emptyTimer ??= this.RegisterGrainTimer(static (g, _) => g.RemoveRoom(), this,
                TimeSpan.FromMilliseconds(_options.EmptyRoomTtlMs), Timeout.InfiniteTimeSpan);
        }
        await UpdateListing();
    }

    private void StopEmptyTimer()
    {
        _emptyTimer?.Dispose();
        _emptyTimer = null;
    }

    private async Task RemoveRoom()
    {
        // The timer and a departure can both lead here; the second finds the room already gone.
        if (!_exists) return;
        StopEmptyTimer();
        foreach (var m in _members) m.TtlTimer?.Dispose();
        _members.Clear();
        _exists = false;
        metrics.RoomClosed();
        // If the last listing was version 7, the removal is 8; a later room of this name reads 8
        // in Open and lists itself as 9.
        if (_listed) await Lobby.Remove(_name, ++_listingVersion);
        _listed = false;
        _properties = new(StringComparer.Ordinal);
        // The class is exempt from idle collection, so the activation has to ask for its own end.
        DeactivateOnIdle();
    }

    /// <summary>Awaited, so a room is drawable at random by the time the call that changed it returns.</summary>
    private async Task UpdateListing()
    {
        // A failed push can drop the last member and remove the room before the outer call gets
        // here; reporting then would list it again.
        if (!_exists) return;
        if (_visible)
        {
            var lobbyProps = _properties.Where(kv => _lobbyKeys.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);
            // The count includes inactive members, so the lobby's test for free seats agrees with
            // the one in Enter.
            await Lobby.Update(new RoomListing(_name, _open, _members.Count, _options.MaxMembers, lobbyProps, ++_listingVersion));
            _listed = true;
        }
        else if (_listed)
        {
            // Invisible rooms are unknown to the lobby: never listed, never drawn at random.
            await Lobby.Remove(_name, ++_listingVersion);
            _listed = false;
        }
    }

    /// <summary>
    /// Each member sees its own user id; those of others appear only when the room publishes them.
    /// Properties are copied, so later writes leave the snapshot unchanged.
    /// </summary>
    private RoomSnapshot Snapshot(Member you) => new(
        _name, _options.MaxMembers, _open, _visible, _options.PublishUserIds, _options.PlayerTtlMs, _options.EmptyRoomTtlMs,
        _lobbyKeys, new Dictionary<string, PropertyValue>(_properties),
        _members.Select(m => m.Info(_options.PublishUserIds || m == you)).ToArray(), _master, you.Actor);

    private IEnumerable<Member> Others(Member m) => Active.Where(o => o != m);

    private static Push Push(Member to, string method, Func<Push, Push> fill) =>
        fill(new Push { ConnectionId = to.ConnectionId!, Method = method });

    /// <summary>Hands one push per member to the members' gateways; a gateway that fails loses its members' connections.</summary>
    private async Task Notify(IEnumerable<Member> to, Func<Member, Push> make)
    {
        // Fixes the recipients now: the sequence is usually a lazy view of the member list, which
        // the drops below change.
        var targets = to.Where(m => m.Gateway is not null && m.ConnectionId is not null).ToList();
        if (targets.Count == 0) return;
        // Connections held by this very process skip the observer round trip: the gateway's
        // outbox takes the push at once, in order. Other gateways are reached through their observers.
        var local = localGateway.LocalId;
        var remote = new List<Member>(targets.Count);
        foreach (var m in targets)
        {
            if (local is { } id && m.Gateway!.GetGrainId() == id) localGateway.Enqueue(make(m));
            else remote.Add(m);
        }
        if (remote.Count == 0) return;
        var failed = new List<Member>();
        var sends = remote.GroupBy(m => m.Gateway!).Select(async g =>
        {
            try
            {
                // One call per gateway carries all its pushes; the timeout limits how long an
                // unresponsive node holds up the room.
                await g.Key.Deliver(g.Select(make).ToArray()).WaitAsync(DeliverTimeout);
            }
            catch (Exception e)
            {
                log.LogWarning("gateway unreachable, {Count} connections dropped: {Error}", g.Count(), e.GetType().Name);
                lock (failed) failed.AddRange(g);
            }
        });
        await Task.WhenAll(sends);
        // Waits until all sends have ended, because Drop notifies in turn and may drop others;
        // hence the fresh check of each member. The recursion ends, as every Drop leaves one
        // active member fewer.
        foreach (var m in failed)
            if (_members.Contains(m) && !m.Inactive) await Drop(m, true);
    }
}
