namespace Quarn.Rooms;

public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and authenticated: ready to join a lobby or a room.</summary>
    Connected,
    Joining,
    InRoom,
    Leaving,
    Disconnecting,
}

public enum DisconnectCause
{
    None,
    /// <summary>The caller asked for it.</summary>
    ClientDisconnect,
    /// <summary>The server could not be reached or refused the connection.</summary>
    ConnectFailed,
    /// <summary>The connection dropped: the server went away, the socket broke or timed out.</summary>
    ConnectionLost,
    /// <summary>The background keep-alive was off and Service was not called in time.</summary>
    ServiceTimeout,
}
