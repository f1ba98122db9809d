using Microsoft.Extensions.Configuration;
using Quarn.Rooms;

namespace Quarn.Online;

/// <summary>Where the room service is: the setting "Rooms:Server", by default the local server.</summary>
public static class RoomServiceSettings
{
    public const string ServerKey = "Rooms:Server";
    public const string DefaultServer = "http://127.0.0.1:5055/rooms";

    /// <summary>The hub's address as given, and the client settings for it; a bad address falls back to the default.</summary>
    public static (string Address, RoomClientSettings Client) Read(IConfiguration settings)
    {
        var text = settings[ServerKey];
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) ||
            uri.Scheme is not ("http" or "https"))
            uri = new Uri(DefaultServer);
        // The client adds the hub's path itself.
        var path = uri.AbsolutePath.TrimEnd('/');
        if (path.EndsWith("/rooms", StringComparison.OrdinalIgnoreCase)) path = path[..^"/rooms".Length];
        var server = new UriBuilder(uri) { Path = path + "/", Query = "", Fragment = "" }.Uri;
        return (new Uri(server, "rooms").ToString(), new RoomClientSettings { ServerUri = server });
    }
}
