/*
 * Keeps the listings rooms report, answers random searches from them and pushes the list to
 * subscribed connections. Update and Remove change the listings under a version check and mark the
 * list dirty; the timer's Tick forgets old removals and sends a dirty list in one batch per
 * gateway. FindOrReserve builds on FindRandom: when no room fits, it reserves a name for one
 * seeker to create, and matching seekers are told to come back meanwhile.
 */
using Microsoft.Extensions.Options;
using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Grains;

/// <summary>
/// The visible rooms of one game version. Rooms report themselves with one-way calls;
/// each report carries the room's own counter so a late, older report is ignored.
/// Subscribers get the whole list again at most once per interval, and only when it changed.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
internal sealed class LobbyGrain(IOptions<RoomServerOptions> options, ILogger<LobbyGrain> log) : Grain, ILobbyGrain
{
    /// <summary>
    /// How long a removal's version is remembered, so that a delayed older report does not bring
    /// the room back.
    /// </summary>
    private static readonly TimeSpan TombstoneAge = TimeSpan.FromMinutes(2);
    // A reserved room that has not opened by then is taken as never made.
    private static readonly TimeSpan ReservationAge = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (long Version, DateTime At)> _removed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IGatewayObserver> _subscribers = new(StringComparer.Ordinal);
    // Rooms a random join-or-create decided to make, until they open, fill, go away or time out.
    private readonly Dictionary<string, (Dictionary<string, PropertyValue> Properties, DateTime At)> _reserved = new(StringComparer.Ordinal);
    private bool _dirty;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // The floor keeps a zero or tiny setting from making the timer spin: 10 becomes 50 ms.
        var period = TimeSpan.FromMilliseconds(Math.Max(50, options.Value.RoomListIntervalMs));
        this.RegisterGrainTimer(static (g, _) => g.Tick(), this, period, period);
        return Task.CompletedTask;
    }

    public Task Update(RoomListing listing)
    {
        // With version 5 known, reports 4 and 5 are dropped and 6 replaces the listing.
        if (_rooms.TryGetValue(listing.Name, out var known) && known.Version >= listing.Version) return Task.CompletedTask;
        if (_removed.TryGetValue(listing.Name, out var gone))
        {
            // Only a report newer than the removal lists the name again, as when a room is remade
            // or shown again.
            if (gone.Version >= listing.Version) return Task.CompletedTask;
            _removed.Remove(listing.Name);
        }
        _rooms[listing.Name] = listing;
        // A closed room with members and free seats still counts as being set up, so its
        // reservation stays and other seekers wait for it instead of making their own.
        if (listing.IsOpen || listing.MemberCount >= listing.MaxMembers || listing.MemberCount == 0) _reserved.Remove(listing.Name);
        _dirty = true;
        return Task.CompletedTask;
    }

    public Task Remove(string name, long version)
    {
        if (_rooms.TryGetValue(name, out var known) && known.Version > version) return Task.CompletedTask;
        // The |= keeps an earlier unsent change pending when this name was not listed.
        _dirty |= _rooms.Remove(name);
        _reserved.Remove(name);
        _removed[name] = (version, DateTime.UtcNow);
        return Task.CompletedTask;
    }

    public Task<long> ListingVersion(string name)
    {
        // Zero for a name with no record, so such a room's first report carries version 1.
        long last = 0;
        if (_rooms.TryGetValue(name, out var known)) last = known.Version;
        if (_removed.TryGetValue(name, out var gone)) last = Math.Max(last, gone.Version);
        return Task.FromResult(last);
    }

    public Task<string[]> FindRandom(Dictionary<string, PropertyValue>? filter, int count)
    {
        var found = _rooms.Values
            .Where(r => r.IsOpen && r.MemberCount < r.MaxMembers && (filter is null || filter.All(kv =>
                r.LobbyProperties.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value))))
            .Select(r => r.Name)
            .ToArray();
        // Shuffled before the cut to count, so that seekers spread over all fitting rooms and not
        // just the first ones.
        Random.Shared.Shuffle(found);
        return Task.FromResult(found.Take(count).ToArray());
    }

    public Task<RandomDecision> FindOrReserve(Dictionary<string, PropertyValue>? filter, int count, string name, Dictionary<string, PropertyValue> lobbyProperties)
    {
        // Does not block: FindRandom returns a task that is already complete.
        var open = FindRandom(filter, count).Result;
        if (open.Length > 0) return Task.FromResult(new RandomDecision(open, false));
        var now = DateTime.UtcNow;
        foreach (var old in _reserved.Where(kv => now - kv.Value.At > ReservationAge).Select(kv => kv.Key).ToList())
            _reserved.Remove(old);
        // If a reservation has map=A and the filter asks for map=A, the answer is neither join nor
        // create, and the caller has to ask again.
        if (_reserved.Values.Any(r => Fits(r.Properties, filter))) return Task.FromResult(new RandomDecision([], false));
        _reserved[name] = (new Dictionary<string, PropertyValue>(lobbyProperties ?? [], StringComparer.Ordinal), now);
        return Task.FromResult(new RandomDecision([], true));
    }

    public Task Release(string name)
    {
        _reserved.Remove(name);
        return Task.CompletedTask;
    }

    private static bool Fits(Dictionary<string, PropertyValue> properties, Dictionary<string, PropertyValue>? filter) =>
        filter is null || filter.All(kv => properties.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value));

    public Task<RoomListEntry[]> Subscribe(string connectionId, IGatewayObserver gateway)
    {
        _subscribers[connectionId] = gateway;
        return Task.FromResult(List());
    }

    public Task Unsubscribe(string connectionId)
    {
        _subscribers.Remove(connectionId);
        return Task.CompletedTask;
    }

    private RoomListEntry[] List() => _rooms.Values
        .Take(Limits.MaxRoomListEntries)
        .Select(r => new RoomListEntry(r.Name, r.IsOpen, r.MemberCount, r.MaxMembers, r.LobbyProperties))
        .ToArray();

    private async Task Tick()
    {
        var now = DateTime.UtcNow;
        foreach (var old in _removed.Where(kv => now - kv.Value.At > TombstoneAge).Select(kv => kv.Key).ToList())
            _removed.Remove(old);
        // Without subscribers the flag stays set, so the change goes out on the first tick after
        // someone subscribes.
        if (!_dirty || _subscribers.Count == 0) return;
        _dirty = false;
        var list = List();
        // GroupBy buffers the pairs and ToList starts every send, so a failing gateway does not
        // delay the others, and removing subscribers below does not disturb the enumeration.
        var sends = _subscribers.GroupBy(kv => kv.Value).Select(async g =>
        {
            try
            {
                var pushes = g.Select(kv => new Push { ConnectionId = kv.Key, Method = HubNames.RoomList, List = list }).ToArray();
                await g.Key.Deliver(pushes).WaitAsync(TimeSpan.FromSeconds(5));
            }
            catch (Exception e)
            {
                log.LogWarning("gateway unreachable, dropping its {Count} lobby subscribers: {Error}", g.Count(), e.GetType().Name);
                foreach (var kv in g) _subscribers.Remove(kv.Key);
            }
        }).ToList();
        await Task.WhenAll(sends);
    }
}
