namespace Quarn.Rooms.Protocol;

/// <summary>Hub method and push names shared by client and server.</summary>
public static class HubNames
{
    public const string Path = "/rooms";

    // client -> server
    public const string Hello = "Hello";
    public const string SetNickname = "SetNickname";
    public const string JoinLobby = "JoinLobby";
    public const string LeaveLobby = "LeaveLobby";
    public const string CreateRoom = "CreateRoom";
    public const string JoinRoom = "JoinRoom";
    public const string JoinOrCreateRoom = "JoinOrCreateRoom";
    public const string RejoinRoom = "RejoinRoom";
    public const string JoinRandomRoom = "JoinRandomRoom";
    public const string JoinRandomOrCreateRoom = "JoinRandomOrCreateRoom";
    public const string LeaveRoom = "LeaveRoom";
    public const string SetRoomProperties = "SetRoomProperties";
    public const string SetMemberProperties = "SetMemberProperties";
    public const string SetRoomFlags = "SetRoomFlags";

    // server -> client
    public const string Joined = "Joined";
    public const string MemberEntered = "MemberEntered";
    public const string MemberLeft = "MemberLeft";
    public const string RoomPropertiesChanged = "RoomPropertiesChanged";
    public const string MemberPropertiesChanged = "MemberPropertiesChanged";
    public const string MasterChanged = "MasterChanged";
    public const string RoomFlagsChanged = "RoomFlagsChanged";
    public const string Removed = "Removed";
    public const string RoomList = "RoomList";
    /// <summary>A write sent without waiting for its reply was refused: (request name, reply).</summary>
    public const string RequestFailed = "RequestFailed";
}

/// <summary>First call on a new connection: who is speaking, and for which game version.</summary>
public sealed record HelloRequest(string GameVersion, string UserId, string Secret, string Nickname);

/// <summary>Answer to every request.</summary>
public sealed record Reply(RoomError Error, string? Message = null)
{
    public static readonly Reply Ok = new(RoomError.None);
    public bool IsOk => Error == RoomError.None;
}

/// <summary>Options of a new room.</summary>
public sealed record RoomOptions
{
    public int MaxMembers { get; init; } = 2;
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public bool PublishUserIds { get; init; }
    /// <summary>How long a member that lost its connection stays, inactive (ms; 0: removed at once).</summary>
    public int PlayerTtlMs { get; init; }
    /// <summary>How long a room without active members is kept (ms).</summary>
    public int EmptyRoomTtlMs { get; init; }
    public Dictionary<string, PropertyValue>? InitialProperties { get; init; }
    /// <summary>Room property keys shown in room lists and usable as a random-join filter.</summary>
    public string[]? LobbyPropertyKeys { get; init; }
}

/// <summary>A member as the other members see it.</summary>
public sealed record MemberInfo(int Actor, string? UserId, string Nickname, bool Inactive, Dictionary<string, PropertyValue> Properties);

/// <summary>The whole room, sent to a member when it enters.</summary>
public sealed record RoomSnapshot(
    string Name,
    int MaxMembers,
    bool IsOpen,
    bool IsVisible,
    bool PublishUserIds,
    int PlayerTtlMs,
    int EmptyRoomTtlMs,
    string[] LobbyPropertyKeys,
    Dictionary<string, PropertyValue> Properties,
    MemberInfo[] Members,
    int MasterActor,
    int YourActor);

/// <summary>One room as a room list shows it.</summary>
public sealed record RoomListEntry(string Name, bool IsOpen, int MemberCount, int MaxMembers, Dictionary<string, PropertyValue> Properties);

/// <summary>A property write relayed to the other members: null deletes a key.</summary>
public sealed record PropertyChange(int Sender, int Actor, Dictionary<string, PropertyValue?> Changes);
