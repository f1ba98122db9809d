namespace Quarn.RoomServer.Tests.Support;

/// <summary>One server shared by a test class; tests keep apart by using their own game version.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private static int _versions;
    private TestServer? _server;

    internal TestServer Server => _server!;
    public Uri Uri => Server.Uri;

    /// <summary>A game version no other test uses, so rooms and lobbies of tests never meet.</summary>
    public static string NewVersion() => "t" + Interlocked.Increment(ref _versions);

    public async Task InitializeAsync() => _server = await TestServer.Start();

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }
}
