using Quarn.Rooms.Protocol;

namespace Quarn.Rooms;

/// <summary>
/// Notifications of a room client, delivered only from <see cref="IRoomClient.Service"/> on the
/// caller's thread. Every method has an empty default, so a listener implements what it needs.
/// </summary>
public interface IRoomListener
{
    /// <summary>Connected and authenticated: ready for matchmaking.</summary>
    void OnConnected() { }
    void OnConnectionFailed(string reason) { }
    void OnDisconnected(DisconnectCause cause) { }
    void OnJoinedLobby() { }
    void OnRoomListUpdated(IReadOnlyList<RoomListEntry> rooms) { }
    void OnJoinedRoom() { }
    void OnCreateRoomFailed(RoomError error, string message) { }
    /// <summary>A join, join-or-create or rejoin by name failed.</summary>
    void OnJoinRoomFailed(RoomError error, string message) { }
    void OnJoinRandomFailed(RoomError error, string message) { }
    /// <summary>Another member entered, or an inactive one came back.</summary>
    void OnMemberEntered(RoomMember member) { }
    /// <summary>Another member left (<see cref="RoomMember.HasLeft"/>) or became inactive (<see cref="RoomMember.IsInactive"/>).</summary>
    void OnMemberLeft(RoomMember member) { }
    void OnMasterClientSwitched(RoomMember newMaster) { }
    void OnRoomPropertiesChanged(IReadOnlyDictionary<string, PropertyValue?> changes) { }
    void OnMemberPropertiesChanged(RoomMember member, IReadOnlyDictionary<string, PropertyValue?> changes) { }
    void OnRoomFlagsChanged(bool isOpen, bool isVisible) { }
    void OnLeftRoom() { }
    /// <summary>The server refused a write or another request that has no failure notification of its own.</summary>
    void OnRequestFailed(string request, RoomError error, string message) { }
}
