using Orleans.Concurrency;
using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Grains;

/// <summary>How a connection asks to enter a room.</summary>
public enum EnterKind
{
    Create = 0,
    Join = 1,
    JoinOrCreate = 2,
    Rejoin = 3,
    Random = 4,
}

/// <summary>Who is entering, and where notifications for it must go.</summary>
[GenerateSerializer, Immutable]
public sealed record EnterRequest(
    [property: Id(0)] EnterKind Kind,
    [property: Id(1)] RoomOptions? Options,
    [property: Id(2)] string UserId,
    [property: Id(3)] byte[] SecretHash,
    [property: Id(4)] string Nickname,
    [property: Id(5)] string ConnectionId,
    [property: Id(6)] IGatewayObserver Gateway,
    [property: Id(7)] Dictionary<string, PropertyValue>? Filter);

/// <param name="Created">The request made the room, rather than entering one that was there.</param>
[GenerateSerializer, Immutable]
public sealed record EnterResult([property: Id(0)] Reply Reply, [property: Id(1)] int Actor, [property: Id(2)] bool Created = false);

/// <summary>What a room tells its lobby about itself; <see cref="Version"/> orders one-way updates.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomListing(
    [property: Id(0)] string Name,
    [property: Id(1)] bool IsOpen,
    [property: Id(2)] int MemberCount,
    [property: Id(3)] int MaxMembers,
    [property: Id(4)] Dictionary<string, PropertyValue> LobbyProperties,
    [property: Id(5)] long Version);

/// <summary>
/// What a random join-or-create is to do: try the rooms named in <see cref="Join"/>, else create
/// the reserved room when <see cref="Create"/>, else come back (another seeker's room is being set up).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RandomDecision([property: Id(0)] string[] Join, [property: Id(1)] bool Create);

/// <summary>One message for one client connection, carried from a grain to the gateway that holds it.</summary>
[GenerateSerializer, Immutable]
public sealed record Push
{
    [Id(0)] public required string ConnectionId { get; init; }
    [Id(1)] public required string Method { get; init; }
    [Id(2)] public RoomSnapshot? Snapshot { get; init; }
    [Id(3)] public MemberInfo? Member { get; init; }
    [Id(4)] public PropertyChange? Change { get; init; }
    [Id(5)] public int Actor { get; init; }
    /// <summary>For <see cref="HubNames.MemberLeft"/>: the member only went inactive and may come back.</summary>
    [Id(6)] public bool Inactive { get; init; }
    /// <summary>For <see cref="HubNames.RoomFlagsChanged"/>: the room takes new members.</summary>
    [Id(7)] public bool IsOpen { get; init; }
    [Id(8)] public RoomListEntry[]? List { get; init; }
    /// <summary>The room key, for pushes that end a connection's membership.</summary>
    [Id(9)] public string? RoomKey { get; init; }
    [Id(10)] public Reply? Reason { get; init; }
    /// <summary>The refused request, for <see cref="HubNames.RequestFailed"/>.</summary>
    [Id(11)] public string? Request { get; init; }
    /// <summary>For <see cref="HubNames.RoomFlagsChanged"/>: the room is shown in the room list.</summary>
    [Id(12)] public bool IsVisible { get; init; }
}

/// <summary>One per gateway: queues pushes for the connections it holds.</summary>
public interface IGatewayObserver : IGrainObserver
{
    Task Deliver(Push[] pushes);
}

/// <summary>One room, keyed "gameVersion/roomName".</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<EnterResult> Enter(EnterRequest request);
    Task<Reply> Leave(int actor, string connectionId, bool becomeInactive);
    Task ConnectionLost(int actor, string connectionId);
    Task<Reply> SetRoomProperties(int actor, string connectionId, Immutable<Dictionary<string, PropertyValue?>> changes);
    Task<Reply> SetMemberProperties(int actor, string connectionId, int target, Immutable<Dictionary<string, PropertyValue?>> changes);
    Task<Reply> SetFlags(int actor, string connectionId, bool? open, bool? visible);
}

/// <summary>One per game version: the visible rooms, for random joins and room lists.</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    Task Update(RoomListing listing);
    Task Remove(string name, long version);
    Task<string[]> FindRandom(Dictionary<string, PropertyValue>? filter, int count);
    /// <summary>The last listing version the lobby has seen for a room of this name, removals included.</summary>
    Task<long> ListingVersion(string name);
    /// <summary>
    /// Open fitting rooms to join, or, when there are none and no other seeker's room is being set
    /// up, a reservation of <paramref name="name"/> (with its lobby properties) for the caller to create.
    /// </summary>
    Task<RandomDecision> FindOrReserve(Dictionary<string, PropertyValue>? filter, int count, string name, Dictionary<string, PropertyValue> lobbyProperties);
    /// <summary>Drops a reservation whose room could not be made.</summary>
    Task Release(string name);
    Task<RoomListEntry[]> Subscribe(string connectionId, IGatewayObserver gateway);
    Task Unsubscribe(string connectionId);
}

internal static class RoomKeys
{
    public static string Of(string version, string name) => version + "/" + name;

    public static (string Version, string Name) Split(string key)
    {
        var slash = key.IndexOf('/');
        return (key[..slash], key[(slash + 1)..]);
    }
}
