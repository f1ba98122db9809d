/*
 * Answers the interface without any network: the connecting, leaving and closing calls set State
 * to Disconnected at once, so a caller waiting for that phase is not held up, and SendMove and the
 * previous-room methods do nothing.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Online;

/// <summary>The online controller of a build without the room service: never connected, nothing to resume.</summary>
public sealed class LocalOnlineController : IOnlineController
{
    public Phase State { get; private set; } = Phase.Disconnected;

    /// <summary>
    /// Only holds what a caller sets; loadPreviousRoom does not touch it.
    /// </summary>
    public bool resumable { get; set; }

    public bool waitJoin => false;

    public byte MyFace { get; set; }

    public void NetConnect(bool room) => State = Phase.Disconnected;

    public void NetDisconnect() => State = Phase.Disconnected;

    public void LeaveRoom(string? message, bool notice) => State = Phase.Disconnected;

    public void SendMove(QuarnMove? move)
    {
    }

    public void ForceClose() => State = Phase.Disconnected;

    public void savePreviousRoom()
    {
    }

    public void loadPreviousRoom()
    {
    }
}
