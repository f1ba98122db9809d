/*
 * Checks the shortest useful path through client and server: two clients call JoinOrCreateRoom
 * with the same name, and a property written by one reaches the other.
 */
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

public sealed class SmokeTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Two_clients_meet_in_a_named_room()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        Assert.Equal(Rooms.Protocol.RoomError.None, await a.Enter(c => c.JoinOrCreateRoom("r1", Support.Rooms.Options())));
        // The room exists by now, so the same call joins b to it as actor 2.
        Assert.Equal(Rooms.Protocol.RoomError.None, await b.Enter(c => c.JoinOrCreateRoom("r1", Support.Rooms.Options())));
        await a.WaitFor("Entered:2");
        Assert.Equal(2, a.Room.MemberCount);
        Assert.True(b.Me.SetProperty("Turn", 3));
        await a.Until(() => a.Room.Member(2)!.Properties.ContainsKey("Turn"), "turn");
    }
}
