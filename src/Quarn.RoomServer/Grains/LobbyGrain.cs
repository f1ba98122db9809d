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
    private static readonly TimeSpan TombstoneAge = TimeSpan.FromMinutes(2);

    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (long Version, DateTime At)> _removed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IGatewayObserver> _subscribers = new(StringComparer.Ordinal);
    private bool _dirty;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var period = TimeSpan.FromMilliseconds(Math.Max(50, options.Value.RoomListIntervalMs));
        this.RegisterGrainTimer(static (g, _) => g.Tick(), this, period, period);
        return Task.CompletedTask;
    }

    public Task Update(RoomListing listing)
    {
        if (_rooms.TryGetValue(listing.Name, out var known) && known.Version >= listing.Version) return Task.CompletedTask;
        if (_removed.TryGetValue(listing.Name, out var gone))
        {
            if (gone.Version >= listing.Version) return Task.CompletedTask;
            _removed.Remove(listing.Name);
        }
        _rooms[listing.Name] = listing;
        _dirty = true;
        return Task.CompletedTask;
    }

    public Task Remove(string name, long version)
    {
        if (_rooms.TryGetValue(name, out var known) && known.Version > version) return Task.CompletedTask;
        _dirty |= _rooms.Remove(name);
        _removed[name] = (version, DateTime.UtcNow);
        return Task.CompletedTask;
    }

    public Task<string[]> FindRandom(Dictionary<string, PropertyValue>? filter, int count)
    {
        var found = _rooms.Values
            .Where(r => r.IsOpen && r.MemberCount < r.MaxMembers && (filter is null || filter.All(kv =>
                r.LobbyProperties.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value))))
            .Select(r => r.Name)
            .ToArray();
        Random.Shared.Shuffle(found);
        return Task.FromResult(found.Take(count).ToArray());
    }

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
        if (!_dirty || _subscribers.Count == 0) return;
        _dirty = false;
        var list = List();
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
