namespace Quarn.Rooms;

public sealed class RoomClientSettings
{
    /// <summary>The server's base address; the hub lies under /rooms.</summary>
    public Uri ServerUri { get; init; } = new("http://127.0.0.1:5055");
    /// <summary>How long the server may stay silent before the connection counts as lost.</summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(30);
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>With the background keep-alive off, how long the caller may go without calling Service.</summary>
    public TimeSpan ServiceTimeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Speak the MessagePack hub protocol instead of JSON: smaller messages, less work on both ends.</summary>
    public bool UseMessagePack { get; init; }
}
