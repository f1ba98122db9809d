/*
 * Carried by Reply to tell the caller the outcome, with None as the success value that Reply.IsOk
 * compares against; the others are refusals.
 */
namespace Quarn.Rooms.Protocol;

/// <summary>Why a request was refused.</summary>
public enum RoomError
{
    None = 0,
    NotConnected = 1,
    InvalidRequest = 2,
    RateLimited = 3,
    NotAuthenticated = 4,
    RoomNotFound = 10,
    RoomFull = 11,
    RoomClosed = 12,
    RoomExists = 13,
    NoMatchingRoom = 14,
    UserAlreadyInRoom = 15,
    RejoinRefused = 16,
    AlreadyInRoom = 17,
    NotInRoom = 18,
    NotAllowed = 19,
    TableFull = 20,
    Busy = 21,
    ServerError = 30,
}
