using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Online;

/// <summary>
/// What the app controller asks of the online controller: connecting and leaving rooms, the
/// user's moves and face, and its own previous-room record saved and loaded with the match.
/// </summary>
public interface IOnlineController
{
    /// <summary>Phase of the connection; the controller's cleanup waits for <see cref="Phase.Disconnected"/>.</summary>
    Phase State { get; }

    /// <summary>Whether the remote match of the previous run can be resumed.</summary>
    bool resumable { get; set; }

    /// <summary>True while waiting for the opponent to join the room.</summary>
    bool waitJoin { get; }

    /// <summary>The face (emote) the user shows the opponent.</summary>
    byte MyFace { get; set; }

    /// <summary>Connects, then enters the room the preferences describe (<paramref name="room"/> true) or the lobby.</summary>
    void NetConnect(bool room);

    void NetDisconnect();

    /// <summary>Leaves the room and shows <paramref name="message"/> when it is not null.</summary>
    void LeaveRoom(string? message, bool notice);

    /// <summary>Publishes the user's moves (null: only checks the match and publishes the turn counter).</summary>
    void SendMove(QuarnMove? move);

    /// <summary>
    /// Drops the connection at once without waiting for the service; afterwards
    /// <see cref="State"/> is <see cref="Phase.Disconnected"/>. Used when a leave does not finish in time.
    /// </summary>
    void ForceClose();

    void savePreviousRoom();

    void loadPreviousRoom();
}
