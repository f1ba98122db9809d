using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Tests.Support;

internal static class Opts
{
    /// <summary>Options as the game makes them, with time-to-live values short enough for tests.</summary>
    public static RoomOptions Room(bool open = true, bool visible = true, int max = 2, int playerTtl = 0, int emptyTtl = 0,
        Dictionary<string, PropertyValue>? props = null, string[]? lobbyKeys = null) => new()
    {
        MaxMembers = max,
        IsOpen = open,
        IsVisible = visible,
        PublishUserIds = true,
        PlayerTtlMs = playerTtl,
        EmptyRoomTtlMs = emptyTtl,
        InitialProperties = props,
        LobbyPropertyKeys = lobbyKeys,
    };
}
