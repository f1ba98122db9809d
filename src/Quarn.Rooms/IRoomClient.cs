using Quarn.Rooms.Protocol;

namespace Quarn.Rooms;

/// <summary>
/// A client of the real-time room service. Requests return false when they cannot be made in
/// the current state (nothing is sent then); their outcome arrives as a notification.
/// Notifications are queued and delivered only by <see cref="Service"/>, on the caller's thread.
/// A member's own writes are visible to its own reads at once.
/// </summary>
public interface IRoomClient : IDisposable
{
    ClientState State { get; }
    bool IsConnected { get; }
    bool InLobby { get; }
    bool InRoom { get; }
    string? GameVersion { get; }
    AuthValues? Auth { get; set; }
    string Nickname { get; set; }
    /// <summary>
    /// When false, a connection whose owner stops calling <see cref="Service"/> for longer than the
    /// configured service timeout is closed, as if nothing kept it alive in the background.
    /// </summary>
    bool KeepAliveInBackground { get; set; }
    Room? CurrentRoom { get; }
    RoomMember? LocalMember { get; }
    IReadOnlyList<RoomListEntry> RoomList { get; }

    void AddListener(IRoomListener listener);
    void RemoveListener(IRoomListener listener);

    bool Connect(string gameVersion);
    bool Disconnect();
    bool JoinLobby();
    bool JoinRandomRoom(IReadOnlyDictionary<string, PropertyValue>? filter = null);
    /// <summary>
    /// Join a fitting open room, or create a room with a service-chosen name when there is none,
    /// decided by the service in one place so that two seekers arriving together meet. A failure
    /// is reported as a failed random join.
    /// </summary>
    bool JoinRandomOrCreateRoom(IReadOnlyDictionary<string, PropertyValue>? filter, RoomOptions options);
    /// <summary>Create a room; a null or empty name lets the service choose a unique one.</summary>
    bool CreateRoom(string? name, RoomOptions options);
    bool JoinRoom(string name);
    bool JoinOrCreateRoom(string name, RoomOptions options);
    bool RejoinRoom(string name);
    /// <summary>Leave the current room, staying in it as an inactive member when asked (and the room keeps inactive members).</summary>
    bool LeaveRoom(bool becomeInactive = true);

    /// <summary>Deliver the queued notifications; call once per frame.</summary>
    void Service();
}
