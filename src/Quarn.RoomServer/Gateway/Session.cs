namespace Quarn.RoomServer.Gateway;

/// <summary>What the gateway knows of one client connection.</summary>
internal sealed class Session(string connectionId, Action abort, RoomServerOptions options, string address = "")
{
    public string ConnectionId { get; } = connectionId;
    public Action Abort { get; } = abort;
    /// <summary>The client's address as <see cref="ClientAddress"/> keys it.</summary>
    public string Address { get; } = address;
    public Lock Gate { get; } = new();
    public string? Version { get; set; }
    public string? UserId { get; set; }
    public byte[]? SecretHash { get; set; }
    public string Nickname { get; set; } = "";
    /// <summary>Key of the room this connection is an active member of, with its actor number.</summary>
    public string? RoomKey { get; set; }
    /// <summary>The grain of <see cref="RoomKey"/>, kept so that a write does not resolve it again.</summary>
    public Grains.IRoomGrain? Room { get; set; }
    public int Actor { get; set; }
    public bool InLobby { get; set; }
    public TokenBucket Requests { get; } = new(options.RequestsPerSecond, options.RequestBurst);
    public TokenBucket NamedJoins { get; } = new(options.NamedJoinsPerMinute / 60.0, options.NamedJoinBurst);
    public bool Authenticated => UserId is not null;
}
