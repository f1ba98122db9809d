using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Guessing a friend room's name is limited per client address, not per connection or node.</summary>
public sealed class AddressLimitTests
{
    [Fact]
    public async Task Fresh_connections_on_either_node_share_one_budget_of_named_joins()
    {
        var cluster = "guess-" + Guid.NewGuid().ToString("N");
        var tight = new Dictionary<string, string>
        {
            ["RoomServer:AddressNamedJoinsPerMinute"] = "0.01",
            ["RoomServer:AddressNamedJoinBurst"] = "5",
        };
        await using var first = await TestServer.Start(tight, clusterId: cluster, developmentPrimary: true);
        await using var second = await TestServer.Start(tight, primarySiloPort: first.SiloPort, clusterId: cluster);
        const string v = "g1";

        // A friend makes a room (one try), another joins it: entering a room someone made is given back.
        await using var friend = await RawClient.Hello(first.Uri, v);
        Assert.Equal(RoomError.None, (await friend.Call(HubNames.CreateRoom, "Private-1234-pw", Opts.Room(visible: false))).Error);
        await using var mate = await RawClient.Hello(second.Uri, v);
        Assert.Equal(RoomError.None, (await mate.Call(HubNames.JoinRoom, "Private-1234-pw")).Error);

        // Every guess on a new connection, alternating nodes: four more misses use up the budget.
        var replies = new List<RoomError>();
        for (var n = 0; n < 6; n++)
        {
            await using var guesser = await RawClient.Hello(n % 2 == 0 ? first.Uri : second.Uri, v);
            replies.Add((await guesser.Call(HubNames.JoinRoom, $"Private-1234-x{n}")).Error);
        }
        Assert.Equal([RoomError.RoomNotFound, RoomError.RoomNotFound, RoomError.RoomNotFound, RoomError.RoomNotFound,
            RoomError.RateLimited, RoomError.RateLimited], replies);

        // Guesses at once on many connections meet the same budget.
        var burst = await Task.WhenAll(Enumerable.Range(0, 6).Select(async n =>
        {
            await using var g = await RawClient.Hello(n % 2 == 0 ? first.Uri : second.Uri, v);
            return (await g.Call(HubNames.JoinOrCreateRoom, $"Private-9999-{n}", Opts.Room(visible: false))).Error;
        }));
        Assert.All(burst, e => Assert.Equal(RoomError.RateLimited, e));
    }
}
