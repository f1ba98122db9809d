/*
 * Starts a server of its own with tiny budgets and checks which calls come back as RateLimited.
 * xUnit makes a new instance per test, so InitializeAsync gives each test fresh budgets and
 * DisposeAsync stops the server. RawClient sends the requests one by one, which lets the tests
 * count tokens.
 */
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Per-connection limits, tighter for joins that name a room (a friend room's name holds its password).</summary>
public sealed class RateLimitTests : IAsyncLifetime
{
    private TestServer? _server;

    /// <summary>
    /// Refill is slow enough to ignore during a test: 0.01 per second is one token in 100 seconds,
    /// 0.01 per minute one in 100 minutes. What counts is the burst: 12 requests, 3 named joins.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.Start(new Dictionary<string, string>
    {
        ["RoomServer:RequestsPerSecond"] = "0.01",
        ["RoomServer:RequestBurst"] = "12",
        ["RoomServer:NamedJoinsPerMinute"] = "0.01",
        ["RoomServer:NamedJoinBurst"] = "3",
    });

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    [Fact]
    public async Task Guessing_room_names_is_cut_off_after_the_burst()
    {
        var v = "rl1";
        await using var guesser = await RawClient.Hello(_server!.Uri, v);
        var replies = new List<RoomError>();
        foreach (var guess in new[] { "Private-g-0000", "Private-g-0001", "Private-g-0002", "Private-g-0003", "Private-g-0004" })
            replies.Add((await guesser.Call(HubNames.JoinRoom, guess)).Error);
        Assert.Equal([RoomError.RoomNotFound, RoomError.RoomNotFound, RoomError.RoomNotFound, RoomError.RateLimited, RoomError.RateLimited], replies);

        // Rejoins and join-or-create name a room too; other requests still pass.
        Assert.Equal(RoomError.RateLimited, (await guesser.Call(HubNames.RejoinRoom, "Private-g-0005")).Error);
        Assert.Equal(RoomError.RateLimited, (await guesser.Call(HubNames.JoinOrCreateRoom, "Private-g-0006", Opts.Room())).Error);
        // Hello and eight calls take at most nine of the twelve request tokens, so the refusals
        // above come from the named-join budget of three.
        Assert.Equal(RoomError.NoMatchingRoom, (await guesser.Call(HubNames.JoinRandomRoom, [null])).Error);

        // The limit is per connection: an honest client elsewhere is not affected.
        await using var other = await RawClient.Hello(_server.Uri, v);
        Assert.Equal(RoomError.None, (await other.Call(HubNames.JoinOrCreateRoom, "Private-g-0001", Opts.Room())).Error);
    }

    [Fact]
    public async Task A_connection_flooding_requests_is_refused_past_its_burst()
    {
        await using var flood = await RawClient.Hello(_server!.Uri, "rl2");
        var errors = new List<RoomError>();
        for (var n = 0; n < 15; n++) errors.Add((await flood.Call(HubNames.LeaveLobby)).Error);
        // Hello took one token of twelve.
        Assert.Equal(11, errors.Count(e => e == RoomError.None));
        // Fifteen calls meet eleven remaining tokens, so the last four are refused.
        Assert.All(errors.Skip(11), e => Assert.Equal(RoomError.RateLimited, e));
    }
}
