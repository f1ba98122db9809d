namespace Quarn.RoomServer;

/// <summary>Settings of section "RoomServer".</summary>
public sealed class RoomServerOptions
{
    public const string Section = "RoomServer";

    /// <summary>Requests per second each connection may make on average.</summary>
    public double RequestsPerSecond { get; set; } = 20;
    public int RequestBurst { get; set; } = 40;
    /// <summary>Joins naming a room, per minute and connection: keeps a friend room's name from being guessed.</summary>
    public double NamedJoinsPerMinute { get; set; } = 20;
    public int NamedJoinBurst { get; set; } = 4;
    /// <summary>
    /// Joins naming a room, per minute and client address over every connection and node; a join
    /// into a room someone else made is given back, so only creations and misses count.
    /// </summary>
    public double AddressNamedJoinsPerMinute { get; set; } = 30;
    public int AddressNamedJoinBurst { get; set; } = 10;
    public int RoomListIntervalMs { get; set; } = 1000;
    /// <summary>Queued pushes a connection may fall behind by before it is dropped.</summary>
    public int MaxQueuedPushes { get; set; } = 512;
    /// <summary>How long a shutting-down node waits for its closed connections' rooms to hear of them.</summary>
    public int DrainTimeoutMs { get; set; } = 10_000;
    /// <summary>Maps the bare relay hub the load generator measures against.</summary>
    public bool EnableRelayBaseline { get; set; }
}
